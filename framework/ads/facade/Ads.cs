using System.Collections;
using tevro.engine;

namespace tevro.ads;

/// <summary>A network's name and the displayer's primary ad unit.</summary>
public delegate void AdsEvent(string adsNetwork, string adPlacement);
public delegate void AdsEventError(string adsNetwork, string adPlacement, int code, string message);

/// <summary>
/// The ads facade: the one way the game asks for ads. <see cref="Init"/> builds the networks and one controller per
/// configured format; requests then pass the display gate (ads on in the global configuration, displayable, a
/// controller of the format that is displayable) and go to that controller. It keeps one completion callback per
/// format, raises the ad events, notifies observers by format and pauses the game while a full-screen ad shows.
/// Its state belongs to the running game.
/// </summary>
public sealed class Ads : SingletonComponent<Ads>, IObservable
{
    public const string DefaultAction = "default";

    private sealed class State
    {
        public Action<bool> bannerVisibility = static _ => { };
        public AdsEvent rewardedLoaded = Empty, rewardedShowed = Empty, rewardedShowFailed = Empty, rewardedClicked = Empty,
            rewardedCompleted = Empty, rewardedCanceled = Empty, interLoaded = Empty, interShowed = Empty, interClicked = Empty;
        public AdsEventError rewardedLoadFailed = EmptyError, interLoadFailed = EmptyError;
        public Action<bool>? applicationPause;
        public float interAdSkipDuration;
        public bool interAdSkipEnabled, appOpenAdSkipEnabled, forceShowInterstitial, debugMode;
        public AdsConfig? adsConfig;
        public string customAction = DefaultAction;
        public float currentTimeScale;
        public int pauses;
        public readonly Dictionary<AdsType, Action<bool>?> showAdsCallbacks = new();
        public bool adsDisplayable = true;
        public readonly ObserverProvider<Ads> observerProvider = new();
        public Ads? instance;
    }

    private static readonly AdsEvent Empty = static (_, _) => { };
    private static readonly AdsEventError EmptyError = static (_, _, _, _) => { };
    private static readonly string[] Scopes = Enum.GetNames<AdsType>();

    private static State? S => Game.Current?.Services.GetOrAdd(static _ => new State());

    private readonly Dictionary<AdsNetworkID, AdsNetwork> adsNetworks = new();
    private readonly Dictionary<AdsType, AdsController> adsControllers = new();

    private static Ads? Live => S?.instance is { IsAlive: true } live ? live : null;

    private static bool AdsEnabled => GlobalConfig.Ins is { adsEnabled: true };

    // ---- events

    /// <summary>Raised true when a banner goes on screen and false when it is hidden.</summary>
    public static event Action<bool> onBannerVisibilityChanged
    {
        add { if (S is { } s) s.bannerVisibility += value; }
        remove { if (S is { } s) s.bannerVisibility = (s.bannerVisibility - value) ?? (static _ => { }); }
    }

    public static event AdsEvent OnRewardedAdLoaded { add => On(s => s.rewardedLoaded += value); remove => On(s => s.rewardedLoaded = (s.rewardedLoaded - value) ?? Empty); }
    public static event AdsEvent OnRewardedAdShowed { add => On(s => s.rewardedShowed += value); remove => On(s => s.rewardedShowed = (s.rewardedShowed - value) ?? Empty); }
    public static event AdsEvent OnRewardedAdShowFailed { add => On(s => s.rewardedShowFailed += value); remove => On(s => s.rewardedShowFailed = (s.rewardedShowFailed - value) ?? Empty); }
    public static event AdsEvent OnRewardedAdClicked { add => On(s => s.rewardedClicked += value); remove => On(s => s.rewardedClicked = (s.rewardedClicked - value) ?? Empty); }
    public static event AdsEvent OnRewardedAdCompleted { add => On(s => s.rewardedCompleted += value); remove => On(s => s.rewardedCompleted = (s.rewardedCompleted - value) ?? Empty); }
    public static event AdsEvent OnRewardedAdCanceled { add => On(s => s.rewardedCanceled += value); remove => On(s => s.rewardedCanceled = (s.rewardedCanceled - value) ?? Empty); }
    public static event AdsEventError OnRewardedAdLoadFailed { add => On(s => s.rewardedLoadFailed += value); remove => On(s => s.rewardedLoadFailed = (s.rewardedLoadFailed - value) ?? EmptyError); }
    public static event AdsEvent OnInterAdLoaded { add => On(s => s.interLoaded += value); remove => On(s => s.interLoaded = (s.interLoaded - value) ?? Empty); }
    public static event AdsEvent OnInterAdShowed { add => On(s => s.interShowed += value); remove => On(s => s.interShowed = (s.interShowed - value) ?? Empty); }
    public static event AdsEvent OnInterAdClicked { add => On(s => s.interClicked += value); remove => On(s => s.interClicked = (s.interClicked - value) ?? Empty); }
    public static event AdsEventError OnInterAdLoadFailed { add => On(s => s.interLoadFailed += value); remove => On(s => s.interLoadFailed = (s.interLoadFailed - value) ?? EmptyError); }

    /// <summary>Raised true when the application pauses and false when it resumes; adapters join it.</summary>
    public static event Action<bool> onApplicationPause { add => On(s => s.applicationPause += value); remove => On(s => s.applicationPause -= value); }

    private static void On(Action<State> change)
    {
        if (S is { } s) change(s);
    }

    internal static void RaiseBannerVisibility(bool visible) => S?.bannerVisibility(visible);

    public static void NotifyRewardedAdLoaded(string network, string placement) => S?.rewardedLoaded(network, placement);
    public static void NotifyRewardedAdShowed(string network, string placement) => S?.rewardedShowed(network, placement);
    public static void NotifyRewardedAdShowFailed(string network, string placement) => S?.rewardedShowFailed(network, placement);
    public static void NotifyRewardedAdClicked(string network, string placement) => S?.rewardedClicked(network, placement);
    public static void NotifyRewardedAdCompleted(string network, string placement) => S?.rewardedCompleted(network, placement);
    public static void NotifyRewardedAdCanceled(string network, string placement) => S?.rewardedCanceled(network, placement);
    public static void NotifyRewardedAdLoadFailed(string network, string placement, int code, string message) => S?.rewardedLoadFailed(network, placement, code, message);
    public static void NotifyInterAdLoaded(string network, string placement) => S?.interLoaded(network, placement);
    public static void NotifyInterAdShowed(string network, string placement) => S?.interShowed(network, placement);
    public static void NotifyInterAdClicked(string network, string placement) => S?.interClicked(network, placement);
    public static void NotifyInterAdLoadFailed(string network, string placement, int code, string message) => S?.interLoadFailed(network, placement, code, message);

    // ---- settings

    /// <summary>Seconds of the interstitial cool-down; a change takes effect at its next restart.</summary>
    public static float InterAdSkipDuration
    {
        get => S?.interAdSkipDuration ?? 0;
        set => On(s => s.interAdSkipDuration = value);
    }

    /// <summary>The interstitial cool-down applies.</summary>
    public static bool InterAdSkipEnabled
    {
        get => S?.interAdSkipEnabled ?? false;
        set => On(s => s.interAdSkipEnabled = value);
    }

    /// <summary>App-open ads refresh their timer around full-screen ads.</summary>
    public static bool AppOpenAdSkipEnabled
    {
        get => S?.appOpenAdSkipEnabled ?? false;
        set => On(s => s.appOpenAdSkipEnabled = value);
    }

    /// <summary>The next interstitial request ignores the cool-down once.</summary>
    public static bool ForceShowInterstitial
    {
        get => S?.forceShowInterstitial ?? false;
        set => On(s => s.forceShowInterstitial = value);
    }

    /// <summary>Adapters switch their SDK diagnostics on.</summary>
    public static bool DebugMode => S?.debugMode ?? false;

    /// <summary>The configuration read at <see cref="Init"/>; none before.</summary>
    public static AdsConfig? adsConfig => S?.adsConfig;

    /// <summary>Seconds after which a displayer retries a failed load.</summary>
    public static float ReloadInterval => (S?.adsConfig ?? new AdsConfig()).adsReloadInterval;

    /// <summary>The action name of the latest show request, carried into its analytics.</summary>
    public static string CustomAction
    {
        get => S?.customAction ?? DefaultAction;
        set => On(s => s.customAction = value ?? DefaultAction);
    }

    // ---- start

    /// <summary>Builds the networks and the controllers of the configured formats; with ads off, nothing, and ads stay off.</summary>
    public static void Init()
    {
        if (S is not { } s) return;
        if (!AdsEnabled)
        {
            s.adsDisplayable = false;
            return;
        }
        if (Ins is not { } ads) return;
        s.instance = ads;
        s.debugMode = GlobalConfig.Ins!.DebugLog;
        s.adsConfig = ThirdPartyConfig.Ins?.adsConfig ?? new AdsConfig();
        s.interAdSkipDuration = s.adsConfig.skipAdsDuration;
        s.interAdSkipEnabled = s.appOpenAdSkipEnabled = s.adsConfig.skipAds;
        s.adsConfig.WarnFormatOrder();
        ads.Build(s.adsConfig);
    }

    private void Build(AdsConfig config)
    {
        foreach (var network in config.networks)
        {
            if (network is not { enabled: true } || adsNetworks.ContainsKey(network.id)) continue;
            if (Made(network.id.ToString(), () => AdsFactory.CreateAdsNetwork(network)) is { } made) adsNetworks[network.id] = made;
        }
        foreach (var network in adsNetworks.Values)
        {
            try { network.Init(); }
            catch (Exception ex) { Log.Exception(ex, $"Ads - {network} could not start"); }
        }
        foreach (var format in config.AdsPlatform?.formats ?? new List<AdsFormatConfig>())
        {
            if (format is null) continue;
            if (!adsControllers.TryGetValue(format.type, out var controller))
            {
                if (Made(format.type.ToString(), () => AdsFactory.CreateAdsController(format.type)) is not { } made) continue;
                adsControllers[format.type] = controller = made;
            }
            foreach (var display in format.displays ?? new List<DisplayConfig>())
            {
                if (display is null || !adsNetworks.TryGetValue(display.networkId, out var network)) continue;
                try { controller.AddDisplayer(network.RegisterDisplayer(format.type, display)); }
                catch (Exception ex) { Log.Error($"Ads - {ex.Message}"); }
            }
        }
    }

    private static T? Made<T>(string what, Func<T> make) where T : class
    {
        try { return make(); }
        catch (KeyNotFoundException ex) { Log.Warning($"Ads - {ex.Message}"); }
        catch (InvalidCastException ex) { Log.Error($"Ads - {ex.Message}"); }
        catch (Exception ex) { Log.Exception(ex, $"Ads - {what} could not be made"); }
        return null;
    }

    // ---- requests

    public static void ShowBanner() => ShowAds(AdsType.BANNER, null);

    public static void HideBanner() => HideAds(AdsType.BANNER);

    public static void ShowInterstitial() => ShowInterstitial(DefaultAction, null);

    public static void ShowInterstitial(Action<bool>? onDone) => ShowInterstitial(DefaultAction, onDone);

    /// <summary>An interstitial for the action; <paramref name="onDone"/> hears false at once when it may not show.</summary>
    public static void ShowInterstitial(string action, Action<bool>? onDone)
    {
        if (S is not { } s)
        {
            onDone?.Invoke(false);
            return;
        }
        s.customAction = action ?? DefaultAction;
        if (!MayShow(AdsType.INTERSTITIAL, out var controller))
        {
            Call(onDone, false, AdsType.INTERSTITIAL);
            return;
        }
        s.showAdsCallbacks[AdsType.INTERSTITIAL] = onDone;
        var inter = controller as InterstitialController;
        if (inter is not null) inter.forceShow = s.forceShowInterstitial;
        try { controller.ShowAds(); }
        finally
        {
            s.forceShowInterstitial = false;
            if (inter is not null) inter.forceShow = false;
        }
    }

    public static void ShowRewardAds(Action<bool>? onCompleted) => ShowRewardAds(DefaultAction, onCompleted);

    /// <summary>
    /// A rewarded ad for the action: <paramref name="onCompleted"/> hears once whether the reward was earned, and false
    /// at once when the ad may not show or none is ready.
    /// </summary>
    public static void ShowRewardAds(string action, Action<bool>? onCompleted)
    {
        CustomAction = action;
        ShowAds(AdsType.REWARDED, onCompleted);
    }

    public static void ShowRewardInter(Action<bool>? onCompleted) => ShowRewardInter(DefaultAction, onCompleted);

    public static void ShowRewardInter(string action, Action<bool>? onCompleted)
    {
        CustomAction = action;
        ShowAds(AdsType.RWD_INTER, onCompleted);
    }

    /// <summary>The show request of a banner, a rewarded ad or a rewarded interstitial.</summary>
    public static void ShowAds(AdsType type, Action<bool>? callback)
    {
        var rewarded = type is AdsType.REWARDED or AdsType.RWD_INTER;
        if (S is not { } s || !MayShow(type, out var controller))
        {
            // A caller waiting for its reward stops waiting.
            if (rewarded) Call(callback, false, type);
            return;
        }
        s.showAdsCallbacks[type] = callback;
        controller.ShowAds();
        // No ad was ready: nothing will ever complete this request.
        if (rewarded && !controller.IsShowing && s.showAdsCallbacks.TryGetValue(type, out var pending) && ReferenceEquals(pending, callback))
            UpdateShowAdsComplete(type, false);
    }

    public static void HideAds(AdsType type)
    {
        if (GetAdsController(type) is { } controller) controller.HideAds();
    }

    public static void ShowNative(NativeAdsData data)
    {
        if (MayShow(AdsType.NATIVE, out var controller) && controller is NativeAdsController native) native.ShowAds(data);
    }

    public static void HideNative(NativeAdsData data)
    {
        if (GetAdsController(AdsType.NATIVE) is NativeAdsController native) native.HideAds(data);
    }

    public static bool IsNativeAdsReady(NativeAdsType type) => GetAdsController(AdsType.NATIVE) is NativeAdsController native && native.IsAdReady(type);

    /// <summary>The display gate of every show request.</summary>
    private static bool MayShow(AdsType type, out AdsController controller)
    {
        controller = null!;
        if (!AdsEnabled || S is not { adsDisplayable: true } || GetAdsController(type) is not { Displayable: true } found) return false;
        controller = found;
        return true;
    }

    // ---- queries and switches

    public static void SetDisplayable(bool displayable)
    {
        if (!AdsEnabled || S is not { } s) return;
        s.adsDisplayable = displayable;
        Notify();
    }

    public static void SetDisplayable(AdsType type, bool displayable)
    {
        if (!AdsEnabled || GetAdsController(type) is not { } controller) return;
        controller.Displayable = displayable;
        Notify(type);
    }

    public static bool IsDisplayable() => S?.adsDisplayable ?? false;

    public static bool IsDisplayable(AdsType type) => GetAdsController(type)?.Displayable ?? false;

    /// <summary>Height in screen pixels of the banner on screen; 0 without one.</summary>
    public static float BannerSize => GetAdsController(AdsType.BANNER)?.DisplaySize.Y ?? 0;

    public static bool IsAvailable(AdsType type) => GetAdsController(type)?.AdsAvailable ?? false;

    public static bool IsShowing(AdsType type) => GetAdsController(type)?.IsShowing ?? false;

    public static AdsNetworkConfig? GetAdsNetworkConfig(AdsNetworkID id) => S?.adsConfig?.FindAdsNetwork(id);

    public static AdsNetwork? GetAdsNetwork(AdsNetworkID id) => Live is { } ads && ads.adsNetworks.TryGetValue(id, out var n) ? n : null;

    public static AdsController? GetAdsController(AdsType type) => Live is { } ads && ads.adsControllers.TryGetValue(type, out var c) ? c : null;

    // ---- observers

    /// <summary>Joins the unscoped channel, which hears global changes; <paramref name="notifyInstant"/> notifies it at once.</summary>
    public static void Subscribe(Action<Ads> handler, bool notifyInstant = false) => Join("", handler, notifyInstant);

    /// <summary>Joins the format's scope; <paramref name="notifyInstant"/> notifies that scope at once.</summary>
    public static void Subscribe(AdsType type, Action<Ads> handler, bool notifyInstant = false) => Join(Scope(type), handler, notifyInstant);

    public static void Unsubscribe(Action<Ads> handler) => S?.observerProvider.Unsubscribe("", handler);

    public static void Unsubscribe(AdsType type, Action<Ads> handler) => S?.observerProvider.Unsubscribe(Scope(type), handler);

    private static void Join(string scope, Action<Ads> handler, bool notifyInstant)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (S is not { } s) return;
        s.observerProvider.Subcribe(scope, handler);
        if (notifyInstant) NotifyScope(scope);
    }

    /// <summary>Tells the format's observers.</summary>
    public static void Notify(AdsType type) => NotifyScope(Scope(type));

    private static void Notify() => NotifyScope("");

    // Only while the facade's component is there: none is made for it, and none while the game quits.
    private static void NotifyScope(string scope)
    {
        if (S is not { } s || Live is not { } ads) return;
        if (scope.Length == 0) s.observerProvider.Notify(ads);
        else s.observerProvider.Notify(ads, scope);
    }

    private static string Scope(AdsType type) => (int)type < Scopes.Length ? Scopes[(int)type] : type.ToString();

    // ---- services of the controllers and displayers

    /// <summary>
    /// The end of a show of the format: its pending callback hears the result. The callback is taken off before it
    /// runs, so a second report of the same show grants nothing.
    /// </summary>
    public static void UpdateShowAdsComplete(AdsType type, bool result)
    {
        if (S is not { } s || !s.showAdsCallbacks.Remove(type, out var callback)) return;
        Call(callback, result, type);
    }

    private static void Call(Action<bool>? callback, bool result, AdsType type)
    {
        if (callback is null) return;
        try { callback(result); }
        catch (Exception ex) { Log.Exception(ex, $"Ads - the completion of a {type} ad failed"); }
    }

    /// <summary>
    /// Stops game time and sound while a full-screen ad shows; safe from any thread. Pauses nest: the first saves
    /// the time scale, the last <see cref="ResumeGame"/> gives it back.
    /// </summary>
    public static void PauseGame() => MainThreadDispatcher.Enqueue(static () =>
    {
        if (S is not { } s || s.pauses++ > 0) return;
        s.currentTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        Audio.Paused = true;
    });

    /// <summary>Restarts game time and sound once the last pause has been matched; a resume without a pause does nothing.</summary>
    public static void ResumeGame() => MainThreadDispatcher.Enqueue(static () =>
    {
        if (S is not { pauses: > 0 } s || --s.pauses > 0) return;
        Time.TimeScale = s.currentTimeScale;
        Audio.Paused = false;
    });

    /// <summary>Runs the callback once after that many seconds of real time, which a paused game does not stop.</summary>
    public static Routine? CallDelay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Ins?.StartRoutine(Delayed(seconds, callback));
    }

    private static IEnumerator Delayed(float seconds, Action callback)
    {
        yield return Wait.RealSeconds(seconds);
        callback();
    }

    // ---- component

    protected override void Awake()
    {
        base.Awake();
        if (AdoptForWholeRun() && S is { } s) s.instance = this;
    }

    protected override void OnApplicationPause(bool paused) => S?.applicationPause?.Invoke(paused);
}
