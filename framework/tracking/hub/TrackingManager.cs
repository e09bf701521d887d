using tevro.engine;
using tevro.platform;

namespace tevro.tracking;

/// <summary>
/// The analytics hub: the one door through which every part reports what happens. Until the vendors come,
/// events go to the platform's analytics sink. Events sent before <see cref="Init"/> wait for it (the
/// first boot step is reported before the hub starts), up to <see cref="MaxPendingEvents"/> of them.
/// </summary>
public sealed class TrackingManager : SingletonComponent<TrackingManager>
{
    public const int MaxPendingEvents = 256;

    private sealed class PendingEvents : List<TrackingEvent> { }
    private static PendingEvents Pending => GameServices.Current.GetOrAdd(static _ => new PendingEvents());

    /// <summary>Where delivered events go, registered on the game.</summary>
    public static IAnalyticsSink Sink
    {
        get => GameServices.Current.Get<IAnalyticsSink>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>The configuration in use; none until <see cref="Init"/>.</summary>
    public TrackingConfig? trackingConfig;

    public static void Init()
    {
        if (Ins is not { } hub) return;
        hub.trackingConfig = ThirdPartyConfig.Ins?.trackingConfig ?? new TrackingConfig();
        var waiting = Pending.ToArray();
        Pending.Clear();
        foreach (var e in waiting) Deliver(e);
    }

    public static void SendEvent(TrackingEvent trackingEvent)
    {
        if (Ins is not { } hub) return;
        if (hub.trackingConfig is null)
        {
            if (Pending.Count < MaxPendingEvents) Pending.Add(trackingEvent);
            return;
        }
        Deliver(trackingEvent);
    }

    private static void Deliver(TrackingEvent e) => Sink.Record(e.Name, e.contents.ToList());

    public static void SendEvent(string eventName) => SendEvent(TrackingEvent.Create(eventName));

    /// <summary>Sends an event whose parameters are the items read as alternating keys and values.</summary>
    public static void SendEvent(string eventName, params object?[] contents) => SendEvent(TrackingEvent.Create(eventName, contents));

    /// <summary>The boot loader before each boot step, with the step's number from 1.</summary>
    public static void OnBootStep(int step) => SendEvent(TrackingConstants.kBootStep, TrackingConstants.kStep, step);

    public static void OnBootCompleted() => SendEvent(TrackingConstants.kBootCompleted);

    /// <summary>The sign-in boot step asks the player to sign in.</summary>
    public static void OnAuthRequired() => SendEvent(TrackingConstants.kAuthRequired);

    public static void OnAuthSuccess() => SendEvent(TrackingConstants.kAuthSuccess);

    public static void OnAuthFailed() => SendEvent(TrackingConstants.kAuthFailed);

    /// <summary>A player signed in with this id; the analytics sink has no vendors to hand it to, so it goes nowhere.</summary>
    public static void OnUserLogin(string authId) { }

    /// <summary>A level has started; no score leaves its pair out.</summary>
    public static void OnLevelStart(int level, string levelMode, int attemptNum, int? score = null) =>
        SendEvent(TrackingConstants.kLevelStart, TrackingConstants.kLevel, level, TrackingConstants.kLevelMode, levelMode,
            TrackingConstants.kAttemptNum, attemptNum, TrackingConstants.kLevelScore, score);

    /// <summary>A view of the interface has started showing.</summary>
    public static void OnEnterView(string view) => SendEvent(TrackingConstants.kEnterView, TrackingConstants.kView, view);

    /// <summary>The wallet after every gain, with the whole amount gained.</summary>
    public static void OnEarnCurrency(long value, string currencyName, string source) =>
        SendEvent(TrackingConstants.kEarnVirtualCurrency, TrackingConstants.kValue, value, TrackingConstants.kVirtualCurrencyName, currencyName, TrackingConstants.kSource, source);

    /// <summary>The wallet after every use, with the whole change (negative).</summary>
    public static void OnSpendCurrency(long value, string currencyName, string itemName) =>
        SendEvent(TrackingConstants.kSpendVirtualCurrency, TrackingConstants.kValue, value, TrackingConstants.kVirtualCurrencyName, currencyName, TrackingConstants.kItemName, itemName);

    /// <summary>
    /// Each new-day login: counts it in the preferences at once and reports days 2 to 30 as "day_play";
    /// the first day and those after the thirtieth are counted silently.
    /// </summary>
    public static void OnFirstLoginDay()
    {
        var played = Preferences.GetInt(TrackingConstants.kPlayedDayKey);
        Preferences.SetInt(TrackingConstants.kPlayedDayKey, played + 1);
        if (played is >= 1 and <= 29) SendEvent(TrackingConstants.kDayPlayed, TrackingConstants.kDay, played + 1);
    }

    public static void OnButtonClick(string category, string name) =>
        SendEvent(TrackingConstants.kBtnClick, TrackingConstants.kCategory, category, TrackingConstants.kName, name);

    public static void OnTutorialBegin(string trackingId) =>
        SendEvent(TrackingConstants.kTutorialBegin, TrackingConstants.kTutorialId, trackingId);

    public static void OnTutorialCompleted(string trackingId) =>
        SendEvent(TrackingConstants.kTutorialComplete, TrackingConstants.kTutorialId, trackingId);

    public static void OnTutorialSkipped(string trackingId) =>
        SendEvent(TrackingConstants.kTutorialSkip, TrackingConstants.kTutorialId, trackingId);

    /// <summary>A tutorial step closed; <paramref name="step"/> counts the steps of this run from 1.</summary>
    public static void OnTutorialStepCompleted(string trackingId, int step) =>
        SendEvent(TrackingConstants.kTutorialStep, TrackingConstants.kTutorialId, trackingId, TrackingConstants.kStep, step);
}
