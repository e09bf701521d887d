namespace tevro;

/// <summary>The sign-in boot step; until the accounts service comes it has nothing to do.</summary>
public class AuthenticateUser : BootStep
{
    protected override void OnStep() => Complete();

    public override string ToString() => "Authenticate User";
}
