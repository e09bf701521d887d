namespace tevro;

/// <summary>The boot step that binds player records to the cloud document; until that layer comes it has nothing to do.</summary>
public class SyncRemoteData : BootStep
{
    protected override void OnStep() => Complete();

    public override string ToString() => "Sync Remote Data";
}
