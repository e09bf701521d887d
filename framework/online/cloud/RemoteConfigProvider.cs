namespace tevro;

/// <summary>Where remote configuration values come from; every read takes the caller's default for when it cannot answer.</summary>
public abstract class RemoteConfigProvider
{
    public abstract void Init();
    public abstract void SetDefault(string key, object defaultValue);
    public abstract int GetInt(string key, int defaultValue);
    public abstract long GetLong(string key, long defaultValue);
    public abstract double GetDouble(string key, double defaultValue);
    public abstract string GetString(string key, string defaultValue);
    public abstract bool GetBool(string key, bool defaultValue);
    public abstract T Get<T>(string key, T defaultValue);
}
