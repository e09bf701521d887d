using tevro.engine;
using tevro.platform;

namespace tevro.tracking;

/// <summary>
/// The cloud platform's analytics: events wait until the platform reports ready, then go in arrival order after the
/// "store" property and the visit time-out; later events go at once. A platform whose start failed takes none: the
/// waiting events are dropped and so is every later one. At most <see cref="MaxPendingEvents"/> wait; past that the
/// oldest gives way.
/// </summary>
public sealed class FirebaseTrackingVendor : TrackingVendor
{
    public const string Store = "gplay";
    public const int MaxPendingEvents = 4000;
    public static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    public bool firebaseInitialized;
    public readonly Queue<TrackingEvent> pendingEvents = new();
    private bool _stopped;
    private ICloudAnalytics _analytics = null!;

    public override void Init()
    {
        _analytics = GameServices.Current.Get<ICloudAnalytics>();
        firebaseInitialized = false;
        if (FirebaseManager.InitializeFailed) _stopped = true;
        else if (FirebaseManager.Initialized) OnFirebaseReady();
        else
        {
            FirebaseManager.onInitialized += OnFirebaseReady;
            FirebaseManager.onInitializeFailed += OnFirebaseFailed;
        }
    }

    public override void OnEvent(TrackingEvent trackingEvent)
    {
        if (_stopped) return;
        if (!firebaseInitialized)
        {
            if (pendingEvents.Count >= MaxPendingEvents) pendingEvents.Dequeue();
            pendingEvents.Enqueue(trackingEvent);
            return;
        }
        if (trackingEvent.value is { } value) _analytics.LogEvent(trackingEvent.Name, "value", value);
        else if (trackingEvent.contents.Count == 0) _analytics.LogEvent(trackingEvent.Name);
        else _analytics.LogEvent(trackingEvent.Name, Parameters(trackingEvent.contents));
    }

    /// <summary>One parameter per value: doubles as doubles, integers as 64-bit integers, anything else as its text; none for a missing value.</summary>
    public static List<AnalyticsParameter> Parameters(OrderedDictionary<string, object> contents)
    {
        var list = new List<AnalyticsParameter>(contents.Count);
        foreach (var (key, value) in contents)
        {
            switch (value)
            {
                case null: break;
                case double d: list.Add(AnalyticsParameter.Double(key, d)); break;
                case long l: list.Add(AnalyticsParameter.Long(key, l)); break;
                case int i: list.Add(AnalyticsParameter.Long(key, i)); break;
                default: list.Add(AnalyticsParameter.Text(key, TrackingEvent.TextOf(value))); break;
            }
        }
        return list;
    }

    private void OnFirebaseReady()
    {
        _analytics.SetUserProperty("store", Store);
        _analytics.SetSessionTimeoutDuration(SessionTimeout);
        firebaseInitialized = true;
        while (pendingEvents.TryDequeue(out var waiting)) OnEvent(waiting);
    }

    private void OnFirebaseFailed()
    {
        _stopped = true;
        pendingEvents.Clear();
    }
}

/// <summary>The attribution SDK's in-app events: two names and nine keys in its own words, every value as text.</summary>
public sealed class AppFlyerTrackingVendor : TrackingVendor
{
    // By the name itself rather than its hash, so two names of one hash are never taken for each other.
    public readonly Dictionary<string, string> eventNameMap = new(StringComparer.Ordinal)
    {
        ["in_app_purchase"] = "af_purchase",
        ["tutorial_complete"] = "af_tutorial_completion",
    };

    public readonly Dictionary<string, string> keyMap = new(StringComparer.Ordinal)
    {
        ["revenue"] = "af_revenue",
        ["currency"] = "af_currency",
        ["quantity"] = "af_quantity",
        ["content_id"] = "af_content_id",
        ["order_id"] = "af_order_id",
        ["receipt_id"] = "af_receipt_id",
        ["success"] = "af_success",
        ["tutorial_id"] = "af_tutorial_id",
        ["content"] = "af_content",
    };

    public override void Init() => AppsFlyerTracking.Init();

    public override void OnEvent(TrackingEvent trackingEvent)
    {
        var name = eventNameMap.GetValueOrDefault(trackingEvent.Name, trackingEvent.Name);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in trackingEvent.contents)
        {
            // A missing value has no text form; it is left out, as the cloud analytics leave it out.
            if (value is null) continue;
            values[keyMap.GetValueOrDefault(key, key)] = TrackingEvent.TextOf(value);
        }
        AppsFlyerTracking.Sdk?.SendEvent(name, values);
    }

    public override void OnUserLogin(string authId) => AppsFlyerTracking.Sdk?.SendEvent("user_login", new Dictionary<string, string>());
}

/// <summary>The social network's app events; lost while its SDK is not up, but a sign-in is logged once it comes up.</summary>
public sealed class FBTrackingVendor : TrackingVendor
{
    private static readonly Action LogUserLogin = static () => LogAppEvent("user_login", null, null);

    public override void Init() { }

    public override void OnEvent(TrackingEvent trackingEvent)
    {
        if (!FBManager.Initialized) return;
        if (trackingEvent.value is { } value) LogAppEvent(trackingEvent.Name, value, null);
        else LogAppEvent(trackingEvent.Name, null, trackingEvent.contents.Count > 0 ? trackingEvent.contents : null);
    }

    public override void OnAppQuit()
    {
        if (FBManager.Initialized) LogAppEvent("End Game", null, null);
    }

    public override void OnUserLogin(string authId)
    {
        if (FBManager.Initialized) LogUserLogin();
        else FBManager.OnInitialized += LogUserLogin;
    }

    private static void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        FBManager.Sdk.LogAppEvent(name, valueToSum, parameters);
}

/// <summary>A slot for an attribution service the game does not use: it takes its configuration and its events and does nothing.</summary>
public sealed class AdjustTrackingVendor : TrackingVendor
{
    public override void Init() => AdjustTracking.Init();

    public override void OnEvent(TrackingEvent trackingEvent) { }
}

/// <summary>A slot for a game analytics service the game does not use.</summary>
public sealed class GATrackingVendor : TrackingVendor
{
    public override void Init() { }

    public override void OnEvent(TrackingEvent trackingEvent) { }
}

/// <summary>A slot for an analytics service the game does not use.</summary>
public sealed class DozaTrackingVendor : TrackingVendor
{
    public override void Init() { }

    public override void OnEvent(TrackingEvent trackingEvent) { }
}

/// <summary>The start of the attribution service the game does not use: nothing to start.</summary>
public sealed class AdjustTracking : Component
{
    public static void Init() { }
}
