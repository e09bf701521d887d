namespace tevro;

/// <summary>The one door to remote configuration values; every read passes to the installed provider.</summary>
public static class RemoteConfig
{
    /// <summary>The provider in use; none until <see cref="Init"/>.</summary>
    public static RemoteConfigProvider? configProvider
    {
        get => Installed.Provider;
        set => Installed.Provider = value;
    }

    private sealed class Slot { public RemoteConfigProvider? Provider; }
    private static Slot Installed => tevro.engine.GameServices.Current.GetOrAdd(static _ => new Slot());

    /// <summary>Installs the backend's provider and starts it: the fetch follows the backend's start.</summary>
    public static void Init()
    {
        configProvider = new FirebaseConfigProvider();
        configProvider.Init();
    }

    private static RemoteConfigProvider Provider =>
        configProvider ?? throw new InvalidOperationException("RemoteConfig: read before RemoteConfig.Init");

    public static int GetInt(string key, int defaultValue) => Provider.GetInt(key, defaultValue);
    public static long GetLong(string key, long defaultValue) => Provider.GetLong(key, defaultValue);
    public static double GetDouble(string key, double defaultValue) => Provider.GetDouble(key, defaultValue);
    public static string GetString(string key, string defaultValue) => Provider.GetString(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue) => Provider.GetBool(key, defaultValue);
    public static T Get<T>(string key, T defaultValue) => Provider.Get(key, defaultValue);
    public static T GetObject<T>(string key, T defaultValue) => Provider.Get(key, defaultValue);
}
