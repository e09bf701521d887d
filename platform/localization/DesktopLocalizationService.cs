namespace tevro.platform;

/// <summary>Translations ship with the game on a desktop; there is no online source to update from.</summary>
public sealed class DesktopLocalizationService : ILocalizationService
{
    public bool IsStarted { get; private set; }
    public int Starts { get; private set; }
    public Func<string, bool>? AllowSyncFromSource { get; set; }

    public void Start()
    {
        Starts++;
        IsStarted = true;
    }
}
