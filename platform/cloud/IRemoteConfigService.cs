namespace tevro.platform;

/// <summary>Remote configuration values by key, as text.</summary>
public interface IRemoteConfigService
{
    /// <summary>Fetches and activates the latest values; true when fetched values were activated.</summary>
    Task<bool> FetchAndActivateAsync();
    /// <summary>The active value of a key, else its default, else the empty text.</summary>
    string GetValue(string key);
    /// <summary>Adds defaults for the keys given; other keys keep theirs.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);
}
