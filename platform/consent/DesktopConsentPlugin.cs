namespace tevro.platform;

/// <summary>A desktop has no consent form: it answers at once, with every purpose refused.</summary>
public sealed class DesktopConsentPlugin : IConsentPlugin
{
    /// <summary>Ten purposes, none granted.</summary>
    public const string EveryPurposeRefused = "0000000000";

    public int Requests { get; private set; }

    public void UpdateConsentInfo(Action<string> onCompleted)
    {
        Requests++;
        onCompleted(EveryPurposeRefused);
    }
}
