using System.Globalization;
using Newtonsoft.Json;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Values from the backend's remote configuration service. The fetch waits for the backend's start and is reported
/// once, within <see cref="FetchTimeout"/> seconds of real time whatever the service does; a typed read that cannot
/// convert the value registers the caller's default for the key and returns it.
/// </summary>
public sealed class FirebaseConfigProvider : RemoteConfigProvider
{
    /// <summary>Seconds of real time a fetch may take before it is reported as not fetched.</summary>
    public const double FetchTimeout = 10;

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
            Fetch();
            return;
        }
        FirebaseManager.onInitialized += Fetch;
        FirebaseManager.onInitializeFailed += () => FirebaseManager.NotifyRemoteConfigFetchedCompleted(false);
    }

    private static void Fetch()
    {
        var reported = false;
        DelayedCall? watchdog = null;
        void Report(bool fetched)
        {
            if (reported) return;
            reported = true;
            watchdog?.Cancel();
            FirebaseManager.NotifyRemoteConfigFetchedCompleted(fetched);
        }

        var fetch = TaskExt.Begin(() => Instance.FetchAndActivateAsync());
        if (!fetch.IsCompleted && Game.Current is { } game)
        {
            watchdog = game.Scheduler.After(FetchTimeout, () =>
            {
                Log.Warning($"FirebaseConfigProvider - no answer from the remote configuration within {FetchTimeout} s; the defaults stand");
                Report(false);
            }, realTime: true);
        }
        // The answer may come on any thread; the report is raised on the main thread.
        fetch.ContinueWith(t => MainThreadDispatcher.Enqueue(() =>
        {
            if (!t.IsCompletedSuccessfully)
                Log.Warning($"FirebaseConfigProvider - fetch failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            Report(t.IsCompletedSuccessfully && t.Result);
        }), TaskContinuationOptions.ExecuteSynchronously);
    }

    public override void SetDefault(string key, object defaultValue) =>
        Instance.SetDefaults(new Dictionary<string, object>(StringComparer.Ordinal) { [key] = defaultValue });

    // A value beyond the range of int is one the caller cannot have meant: its default answers.
    public override int GetInt(string key, int defaultValue) =>
        TryLong(key, out var value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : Fallback(key, defaultValue);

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

    /// <summary>
    /// A copy of the default with the fields that the key's JSON names replaced; the default itself, untouched,
    /// when the key has no value or its value does not apply.
    /// </summary>
    public override T Get<T>(string key, T defaultValue)
    {
        if (defaultValue is null) throw new NullReferenceException("defaultValue must not null!");
        if (!TryText(key, out var text) || text.Length == 0) return defaultValue;
        try
        {
            // A boxed value is a copy already.
            var copy = defaultValue.GetType().IsValueType ? defaultValue : JsonCopy.Copy(defaultValue);
            JsonConvert.PopulateObject(text, copy, Assets.ConfigSettings);
            return (T)copy;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return defaultValue;
        }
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
