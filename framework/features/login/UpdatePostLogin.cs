namespace tevro;

/// <summary>The last boot step (sound settings, invite rewards, update check); until they come it has nothing to do.</summary>
public class UpdatePostLogin : BootStep
{
    protected override void OnStep() => Complete();

    public override string ToString() => "Update Post Login";
}
