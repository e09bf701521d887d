using System.Globalization;
using Newtonsoft.Json;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Values from the backend's remote configuration service. The fetch waits for the backend's start; a typed
/// read that cannot convert the value registers the caller's default for the key and returns it.
/// </summary>
public sealed class FirebaseConfigProvider : RemoteConfigProvider
{
    /// <summary>The remote configuration service on the game; the backend's, looked up on first use, unless one is registered.</summary>
    public static IRemoteConfigService Instance => GameServices.Current.Find<IRemoteConfigService>() ?? Remember(FirebaseManager.Backend.RemoteConfig);

    private static IRemoteConfigService Remember(IRemoteConfigService service)
    {
        GameServices.Current.Set(service);
        return service;
    }

    public override void Init()
    {
        // Init runs in the frame the backend is started, before its answer can be in.
        if (FirebaseManager.Initialized)
        {
            _ = Fetch();
            return;
        }
        FirebaseManager.onInitialized += () => _ = Fetch();
        FirebaseManager.onInitializeFailed += () => FirebaseManager.NotifyRemoteConfigFetchedCompleted(false);
    }

    private static async Task Fetch()
    {
        bool fetched;
        try { fetched = await Instance.FetchAndActivateAsync(); }
        catch (Exception ex)
        {
            Log.Warning($"FirebaseConfigProvider - fetch failed: {ex.Message}");
            fetched = false;
        }
        FirebaseManager.NotifyRemoteConfigFetchedCompleted(fetched);
    }

    public override void SetDefault(string key, object defaultValue) =>
        Instance.SetDefaults(new Dictionary<string, object>(StringComparer.Ordinal) { [key] = defaultValue });

    // The low 32 bits of the 64-bit value remain.
    public override int GetInt(string key, int defaultValue) =>
        TryLong(key, out var value) ? unchecked((int)value) : Fallback(key, defaultValue);

    public override long GetLong(string key, long defaultValue) =>
        TryLong(key, out var value) ? value : Fallback(key, defaultValue);

    public override double GetDouble(string key, double defaultValue) =>
        TryText(key, out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value : Fallback(key, defaultValue);

    public override string GetString(string key, string defaultValue) =>
        TryText(key, out var text) ? text : Fallback(key, defaultValue);

    public override bool GetBool(string key, bool defaultValue)
    {
        if (TryText(key, out var text))
        {
            if (bool.TryParse(text, out var value)) return value;
            if (text == "1") return true;
            if (text == "0") return false;
        }
        return Fallback(key, defaultValue);
    }

    /// <summary>The default object with the fields that the key's JSON names replaced; the default itself when the key is empty.</summary>
    public override T Get<T>(string key, T defaultValue)
    {
        if (defaultValue is null) throw new NullReferenceException("defaultValue must not null!");
        if (!TryText(key, out var text) || text.Length == 0) return defaultValue;
        try
        {
            if (defaultValue.GetType().IsValueType) return JsonConvert.DeserializeObject<T>(text, Assets.ConfigSettings) ?? defaultValue;
            JsonConvert.PopulateObject(text, defaultValue, Assets.ConfigSettings);
        }
        catch (JsonException) { }
        return defaultValue;
    }

    private static bool TryLong(string key, out long value)
    {
        value = 0;
        return TryText(key, out var text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryText(string key, out string text)
    {
        try
        {
            text = Instance.GetValue(key);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            text = "";
            return false;
        }
    }

    private T Fallback<T>(string key, T defaultValue) where T : notnull
    {
        SetDefault(key, defaultValue);
        return defaultValue;
    }
}
