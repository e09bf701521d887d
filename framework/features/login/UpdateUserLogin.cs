namespace tevro;

/// <summary>The core handler's login boot step; until the progression features come it has nothing to do.</summary>
public class UpdateUserLogin : BootStep
{
    protected override void OnStep() => Complete();

    public override string ToString() => "Update User Login";
}
