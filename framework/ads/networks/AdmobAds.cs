using System.Globalization;
using tevro.engine;
using tevro.platform;
using tevro.tracking;

namespace tevro.ads;

public delegate void AdsPaidListener(AdsValue value);

/// <summary>
/// The ad plugin's replies: messages to the object "Tevro_NativeAdmob", each naming an operation and carrying one
/// text. A reply is parsed where it arrives and its event raised from the main-thread queue; one that does not
/// parse is dropped with a warning. The hubs and the instance belong to the running game.
/// </summary>
public sealed class NativeAdmob : SingletonComponent<NativeAdmob>, IPluginMessageReceiver
{
    public const string admobAdsHelperClassName = "com.vuzuvo.admob.AdmobAdsHelper";
    public const string ReceiverName = "Tevro_NativeAdmob";
    public const string NativeDelayRefreshKey = "native_delay_refresh";
    public const char Separator = '_';

    public NativeAdsConfig Config { get; private set; } = new();

    public event Action OnInitialized = static () => { };

    protected override void Start()
    {
        base.Start();
        SceneObject.Name = ReceiverName;
    }

    public void Initialize(NativeAdsConfig nativeConfig)
    {
        Config = nativeConfig ?? new NativeAdsConfig();
        AndroidUtil.CallJavaStaticMethod(admobAdsHelperClassName, "Init", !Config.noDelayRefresh, Config.delayRefreshSeconds);
    }

    public static void SetDelayRefresh(int seconds) => AndroidUtil.CallJavaStaticMethod(admobAdsHelperClassName, "SetDelayRefresh", seconds);

    // ---- hubs: joined for the whole run, never left

    private sealed class Hubs
    {
        public Action<string> nativeLoaded = static _ => { }, appOpenShowed = static _ => { }, appOpenLoaded = static _ => { }, appOpenLoadFailed = static _ => { };
        public Action<string, string> nativeLoadFailed = static (_, _) => { };
        public Action<string, int> rewarded = static (_, _) => { };
        public AdsPaidListener nativePaid = static _ => { }, appOpenPaid = static _ => { }, rewardInterPaid = static _ => { };
        public Action riLoaded = static () => { }, riFailedToLoad = static () => { }, riFailedToPresent = static () => { },
            riPresented = static () => { }, riDismissed = static () => { }, riImpression = static () => { };
    }

    private static Hubs H => GameServices.Current.GetOrAdd(static _ => new Hubs());

    public static class NativeAdsEvent
    {
        public static event Action<string> OnAdLoaded { add => H.nativeLoaded += value; remove { } }
        public static event Action<string, string> OnAdLoadedFailed { add => H.nativeLoadFailed += value; remove { } }
        public static event AdsPaidListener onAdsPaidEvent { add => H.nativePaid += value; remove { } }
    }

    public static class AppOpenAdEvent
    {
        public static event Action<string> OnAdShowed { add => H.appOpenShowed += value; remove { } }
        public static event Action<string> OnAdLoaded { add => H.appOpenLoaded += value; remove { } }
        public static event Action<string> OnAdLoadedFailed { add => H.appOpenLoadFailed += value; remove { } }
        public static event AdsPaidListener onAdsPaidEvent { add => H.appOpenPaid += value; remove { } }
    }

    public static class RewardedInterstitialEvent
    {
        public static event Action OnAdsLoaded { add => H.riLoaded += value; remove { } }
        public static event Action OnAdsFailedToLoad { add => H.riFailedToLoad += value; remove { } }
        public static event Action OnAdsFailedToPresentFullScreenContent { add => H.riFailedToPresent += value; remove { } }
        public static event Action OnAdsDidPresentFullScreenContent { add => H.riPresented += value; remove { } }
        public static event Action OnAdsDidDismissFullScreenContent { add => H.riDismissed += value; remove { } }
        public static event Action OnAdsImpression { add => H.riImpression += value; remove { } }
        public static event Action<string, int> OnAdsRewarded { add => H.rewarded += value; remove { } }
        public static event AdsPaidListener OnAdsPaidEvent { add => H.rewardInterPaid += value; remove { } }
    }

    // ---- replies

    void IPluginMessageReceiver.OnPluginMessage(string method, string argument)
    {
        var hubs = H;
        Action? raise;
        try { raise = Parse(hubs, method, argument ?? ""); }
        catch (FormatException ex)
        {
            Log.Warning($"NativeAdmob - {method} dropped: {ex.Message}");
            return;
        }
        if (raise is null)
        {
            Log.Warning($"NativeAdmob - the ad plugin sent {method}, which is not a reply of its");
            return;
        }
        MainThreadDispatcher.Enqueue(raise);
    }

    /// <summary>The reply's event with its parsed values; none for a name the plugin does not send.</summary>
    /// <exception cref="FormatException">The payload does not parse.</exception>
    private Action? Parse(Hubs h, string method, string payload)
    {
        switch (method)
        {
            case "OnInit": return () => OnInitialized();
            case "AppOpenAd_onAdLoaded": return () => h.appOpenLoaded(payload);
            case "AppOpenAd_onAdLoadFailed": return () => h.appOpenLoadFailed(payload);
            case "AppOpenAd_onAdShowed": return () => h.appOpenShowed(payload);
            case "AppOpenAd_onPaidEvent": { var v = ParsePaid(payload, "app_open"); return () => h.appOpenPaid(v); }
            case "OnNativeAdLoaded": return () => h.nativeLoaded(payload);
            case "OnNativeLoadedAdFailed":
            {
                var (key, placement) = Pair(payload);
                return () => h.nativeLoadFailed(key, placement);
            }
            case "OnNativeAdPaid": { var v = ParsePaid(payload, "native"); return () => h.nativePaid(v); }
            case "RewardedInterstitial_onPaidEvent": { var v = ParsePaid(payload, "reward_inter"); return () => h.rewardInterPaid(v); }
            case "RewardedInterstitial_OnRewarded":
            {
                var (type, amountText) = Pair(payload);
                if (!int.TryParse(amountText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
                    throw new FormatException($"the reward amount '{amountText}' is not a number");
                return () => h.rewarded(type, amount);
            }
            case "RewardedInterstitial_onAdLoaded": return () => h.riLoaded();
            case "RewardedInterstitial_OnAdFailedToLoad": return () => h.riFailedToLoad();
            case "RewardedInterstitial_onAdShowed": return () => h.riPresented();
            case "RewardedInterstitial_onAdFailedToShow": return () => h.riFailedToPresent();
            case "RewardedInterstitial_onAdImpression": return () => h.riImpression();
            case "RewardedInterstitial_OnDismissed": return () => h.riDismissed();
            default: return null;
        }
    }

    private static (string, string) Pair(string payload)
    {
        var fields = payload.Split(Separator);
        if (fields.Length < 2) throw new FormatException($"'{payload}' has fewer than two fields");
        return (fields[0], fields[1]);
    }

    /// <summary>
    /// A paid payload: unit, source, value in micros, currency, precision. A source name may hold the separator, so
    /// the last three fields are counted from the end and what lies between the unit and them is the source.
    /// </summary>
    /// <exception cref="FormatException">Fewer than five fields, or a value or precision that is not a number.</exception>
    public static AdsValue ParsePaid(string payload, string format)
    {
        var f = (payload ?? "").Split(Separator);
        if (f.Length < 5) throw new FormatException($"the paid payload '{payload}' has {f.Length} fields, not 5");
        var n = f.Length;
        var valueText = f[n - 3].Replace(',', '.');
        if (!double.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var micros) || !double.IsFinite(micros))
            throw new FormatException($"the paid value '{f[n - 3]}' is not a number");
        if (!int.TryParse(f[n - 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var precision))
            throw new FormatException($"the precision '{f[n - 1]}' is not a number");
        var source = string.Join(Separator, f, 1, n - 4);
        return new AdsValue(f[0], format, source, micros / 1_000_000d, f[n - 2], precision);
    }

    /// <summary>"#" and the red, green and blue channels as two uppercase hexadecimal digits each.</summary>
    public static string ColorText(Color color)
    {
        static int Channel(float c) => (int)MathF.Round(Math.Clamp(float.IsNaN(c) ? 0 : c, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"#{Channel(color.r):X2}{Channel(color.g):X2}{Channel(color.b):X2}");
    }
}

/// <summary>
/// The network of the maker's own ad plugin, for native ads, rewarded interstitials and app-open ads. Its displayers
/// wait uninitialised until the plugin reports that it has started; those made afterwards start at once.
/// </summary>
public sealed class AdmobAds : AdsNetwork
{
    public const string MissingCreator = "USE_GOOGLE_MOBILE_ADS not defined. Can not find creators of";

    private static readonly Dictionary<AdsType, Func<AdmobAds, DisplayConfig, AdsDisplayer>> adsDisplayerCreators = new()
    {
        [AdsType.RWD_INTER] = static (n, c) => new AdmobRewardInter(n, c),
        [AdsType.NATIVE] = static (n, c) => new AdmobNative(n, c),
        [AdsType.APP_OPEN] = static (n, c) => new AppOpenAd(n, c),
    };

    private readonly List<AdsDisplayer> created = new();

    public AdmobAds(AdsNetworkConfig config) : base(config) { }

    public bool PendingDisplayerInit { get; private set; }
    public NativeAdsConfig NativeAdsConfig { get; private set; } = new();

    public override void Init()
    {
        PendingDisplayerInit = true;
        NativeAdsConfig = Ads.adsConfig?.nativeAds ?? new NativeAdsConfig { noDelayRefresh = false, delayRefreshSeconds = 30 };
        var receiver = NativeAdmob.Ins ?? throw new InvalidOperationException("NativeAdmob - no receiver can be made while the game quits");
        receiver.OnInitialized += OnPluginInitialized;
        receiver.Initialize(NativeAdsConfig);
        FirebaseManager.OnRemoteConfigFetchedCompleted += OnRemoteConfigFetchedCompleted;
    }

    private void OnRemoteConfigFetchedCompleted(bool _)
    {
        FirebaseManager.OnRemoteConfigFetchedCompleted -= OnRemoteConfigFetchedCompleted;
        var fallback = NativeAdsConfig.delayRefreshSeconds;
        // Remote values that were never started cannot be read: the configured delay stands.
        var seconds = RemoteConfig.configProvider is null ? fallback : RemoteConfig.GetInt(NativeAdmob.NativeDelayRefreshKey, fallback);
        NativeAdmob.SetDelayRefresh(seconds);
    }

    // The plugin may report its start more than once; the displayers start only the first time.
    private void OnPluginInitialized()
    {
        if (!PendingDisplayerInit) return;
        PendingDisplayerInit = false;
        foreach (var displayer in created) displayer.Init();
    }

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config)
    {
        if (!adsDisplayerCreators.TryGetValue(type, out var create)) throw new NotSupportedException(MissingCreator + " " + type);
        var displayer = create(this, config);
        created.Add(displayer);
        if (!PendingDisplayerInit) displayer.Init();
        return displayer;
    }

    internal static void Call(string method, params object?[] args) => AndroidUtil.CallJavaStaticMethod(NativeAdmob.admobAdsHelperClassName, method, args);

    public override string ToString() => "admob";
}

/// <summary>Native layouts drawn by the plugin over the game; it loads and refreshes them by itself.</summary>
public sealed class AdmobNative : NativeAdsDisplayer
{
    /// <summary>The published sample unit of native ads, used while the configuration simulates test ads.</summary>
    public const string SampleNativeUnit = "ca-app-pub-3940256099942544/2247696110";

    public AdmobNative(AdsNetwork network, DisplayConfig config) : base(network, config) { }

    public override void Init()
    {
        NativeAdmob.NativeAdsEvent.OnAdLoaded += OnAdLoaded;
        NativeAdmob.NativeAdsEvent.OnAdLoadedFailed += OnAdLoadedFailed;
        NativeAdmob.NativeAdsEvent.onAdsPaidEvent += OnPaidEvent;
        var sample = Ads.adsConfig is { simulateAdsTest: true };
        AdmobAds.Call("InitNativeAds", sample ? new[] { SampleNativeUnit } : Placements, sample ? new[] { SampleNativeUnit } : Placement2nds);
    }

    private void OnAdLoaded(string key)
    {
        _ = KeyOf(key);
        RaiseAdsLoaded();
    }

    private void OnAdLoadedFailed(string key, string placement)
    {
        _ = KeyOf(key);
        TrackingManager.OnNativeLoadFailed(AdsNetwork.ToString() ?? "", placement);
    }

    private static int KeyOf(string key) => int.Parse(key, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private void OnPaidEvent(AdsValue value) => TrackingManager.OnAdmobAdRevenue(value);

    public override bool IsAdsReady(NativeAdsType type) =>
        AndroidUtil.CallJavaStaticMethod<bool>(NativeAdmob.admobAdsHelperClassName, "IsNativeAdsReady", (int)type);

    public override void Load() { }
    public override void Load(NativeAdsType type) { }

    public override void Show()
    {
        TrackingManager.OnNativeShow();
        var r = adsData.rect;
        AdmobAds.Call("ShowNativeAds", (int)adsData.type, Floor(r.top), Floor(r.left), Floor(r.width), Floor(r.height),
            NativeAdmob.ColorText(adsData.textColor), NativeAdmob.ColorText(adsData.actionColor));
    }

    private static int Floor(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v), int.MinValue, int.MaxValue) : 0;

    public override void Hide() => AdmobAds.Call("HideNativeAds", (int)adsData.type);
}

/// <summary>Rewarded interstitials of the plugin: every show ends in one hide and one completion.</summary>
public sealed class AdmobRewardInter : AutoHideDisplayer
{
    private bool isRewarded;

    public AdmobRewardInter(AdsNetwork network, DisplayConfig config) : base(AdsType.RWD_INTER, network, config) { }

    public override void Init()
    {
        NativeAdmob.RewardedInterstitialEvent.OnAdsLoaded += OnAdsLoaded;
        NativeAdmob.RewardedInterstitialEvent.OnAdsDidDismissFullScreenContent += OnAdDidDismiss;
        NativeAdmob.RewardedInterstitialEvent.OnAdsDidPresentFullScreenContent += OnAdDidPresent;
        NativeAdmob.RewardedInterstitialEvent.OnAdsFailedToPresentFullScreenContent += OnAdFailedToPresent;
        NativeAdmob.RewardedInterstitialEvent.OnAdsFailedToLoad += OnAdFailedToLoad;
        NativeAdmob.RewardedInterstitialEvent.OnAdsRewarded += OnAdRewarded;
        NativeAdmob.RewardedInterstitialEvent.OnAdsPaidEvent += OnPaidEvent;
        Load();
    }

    public override void Load() => AdmobAds.Call("LoadRewardedInterstitial", Placement);
    public override void Show() => AdmobAds.Call("ShowRewardedInterstitial");

    private void OnAdsLoaded()
    {
        IsAdReady = true;
        RaiseAdsLoaded();
    }

    private void OnAdFailedToLoad() => Ads.CallDelay(Ads.ReloadInterval, Load);

    private void OnAdDidPresent()
    {
        isRewarded = false;
        RaiseAdsShow();
        Ads.PauseGame();
    }

    private void OnAdRewarded(string type, int amount) => isRewarded = true;

    private void OnAdDidDismiss()
    {
        Ads.ResumeGame();
        Ads.UpdateShowAdsComplete(AdsType.RWD_INTER, isRewarded);
        if (isRewarded) RaiseAdsShowCompleted();
        else RaiseAdsCancel();
        RaiseAdsHide();
        IsAdReady = false;
        Load();
    }

    private void OnAdFailedToPresent()
    {
        IsAdReady = false;
        RaiseAdsHide();
        Ads.UpdateShowAdsComplete(AdsType.RWD_INTER, false);
        Load();
    }

    private void OnPaidEvent(AdsValue value) => TrackingManager.OnAdmobAdRevenue(value);
}

/// <summary>App-open ads, loaded and shown by the plugin on its own; the game only switches them and restarts their timer.</summary>
public sealed class AppOpenAd : AdsDisplayer
{
    public static int delayForSeconds = 90;

    public AppOpenAd(AdsNetwork network, DisplayConfig config) : base(AdsType.APP_OPEN, network, config) { }

    public override void Init()
    {
        NativeAdmob.AppOpenAdEvent.OnAdShowed += static _ => TrackingManager.OnAppOpenAdShow();
        NativeAdmob.AppOpenAdEvent.OnAdLoadedFailed += static unit => TrackingManager.OnAppOpenAdNoFill("Admob", unit);
        NativeAdmob.AppOpenAdEvent.onAdsPaidEvent += static value => TrackingManager.OnAdmobAdRevenue(value);
        AdmobAds.Call("InitAppOpenAd", Placement, delayForSeconds);
    }

    public override void Load() { }
    public override void Show() { }
    public override void Hide() { }

    public static void SetDisplayable(bool displayable) => AdmobAds.Call("SetAppOpenAdsDisplayable", displayable ? 1 : 0);

    public static void UpdateNextShowTime() => AdmobAds.Call("UpdateAppOpenAdsTime");
}
