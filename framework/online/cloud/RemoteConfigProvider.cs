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

/// <summary>A provider without a service: every read answers the caller's default.</summary>
public sealed class EngineConfigProvider : RemoteConfigProvider
{
    public override void Init() { }
    public override void SetDefault(string key, object defaultValue) { }
    public override int GetInt(string key, int defaultValue) => defaultValue;
    public override long GetLong(string key, long defaultValue) => defaultValue;
    public override double GetDouble(string key, double defaultValue) => defaultValue;
    public override string GetString(string key, string defaultValue) => defaultValue;
    public override bool GetBool(string key, bool defaultValue) => defaultValue;
    public override T Get<T>(string key, T defaultValue) => defaultValue;
}
