namespace tevro.platform;

/// <summary>The service behind the translation tables: started once, optionally updated from an online source.</summary>
public interface ILocalizationService
{
    bool IsStarted { get; }
    /// <summary>Asked with a source's name before that source is updated online; none means never.</summary>
    Func<string, bool>? AllowSyncFromSource { get; set; }
    void Start();
}
