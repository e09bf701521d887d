/*
 * Adapts a mediation SDK's banners, interstitials and rewarded ads to the game's displayers. The
 * network object subscribes to the SDK's start event when built, Init starts the SDK, and the
 * start handler initialises the displayers held by then; later ones are initialised as they are
 * created. A displayer's Init joins the SDK's shared callbacks first and requests its ad
 * afterwards. From then on the callbacks drive it: they raise its events, pause and resume the
 * game around full-screen ads and send revenue. Full-screen displayers request the next ad when
 * the SDK reports one hidden or failed to display.
 */
using System.Numerics;
using tevro.engine;
using tevro.platform;

namespace tevro.ads;

/// <summary>
/// The first mediation SDK's adapter: banners, interstitials and rewarded ads. Displayers made before the SDK has
/// started wait (<see cref="PendingInit"/>) and are initialised when it reports that it has.
/// </summary>
public sealed class AppLovinAds : MediationNetwork<IMaxSdk>
{
    public const string AdPlatform = "AppLovin";

    /// <summary>
    /// The base constructor has already looked up the SDK and built the creator table when this
    /// body runs. The text is a prefix: a format outside the table throws it with the format's name
    /// appended.
    /// </summary>
    public AppLovinAds(AdsNetworkConfig config) : base(config, "USE_MAX_SDK not defined. Can not find creators of")
    {
        if (Sdk is not null) Sdk.OnSdkInitialized += OnSDKInitialized;
    }

    /// <summary>From <see cref="Init"/> until the SDK reports that it has started.</summary>
    public bool PendingInit { get; private set; }

    protected override Dictionary<AdsType, Func<DisplayConfig, AdsDisplayer>> Creators() => new()
    {
        [AdsType.BANNER] = c => new AppLovinBanner(this, c),
        [AdsType.INTERSTITIAL] = c => new AppLovinInterstitial(this, c),
        [AdsType.REWARDED] = c => new AppLovinRewardAds(this, c),
    };

    /// <summary>
    /// CreateAdsDisplayer reads this right after building a displayer: while the SDK is starting it
    /// skips Init, and OnSDKInitialized runs it instead.
    /// </summary>
    protected override bool InitAtCreation => !PendingInit;

    public override void Init()
    {
        if (Sdk is not { } sdk)
        {
            Log.Warning($"Ads - {this}: no mediation SDK is registered, so it has no ads");
            return;
        }
        // Set before InitializeSdk: if the SDK reported from inside that call, setting it
        // afterwards would leave it true, and later displayers would not be initialised.
        PendingInit = true;
        sdk.SetSdkKey(PlatformConfig.sdkKey ?? "");
        sdk.InitializeSdk();
    }

    private void OnSDKInitialized(object? sdkConfiguration)
    {
        // A second report would run each displayer's Init again and join its callbacks twice. Sdk
        // is not null here, as the handler is attached only when an SDK was found.
        Sdk!.OnSdkInitialized -= OnSDKInitialized;
        PendingInit = false;
        // The flag is already down, so a displayer created during this loop is initialised by its
        // creation; looping over a copy keeps such an addition from breaking the enumeration.
        foreach (var displayer in displayers.Values.ToList()) displayer.Init();
        if (Ads.DebugMode && Ads.adsConfig is { maxSDKDebug: true }) Sdk.ShowMediationDebugger();
    }

    internal void SendRevenue(MaxAdInfo info) => SendRevenue(AdPlatform, info.NetworkName, info.AdUnitIdentifier, info.AdFormat, info.Revenue);

    /// <summary>
    /// Goes into each revenue record beside AdPlatform and names the network in controller events,
    /// so changing it changes the reported data.
    /// </summary>
    public override string ToString() => "applovin";
}

/// <summary>
/// A full-screen unit of the first SDK: its callbacks are shared by every unit of the format, so each displayer
/// hears only its own units'.
/// </summary>
public abstract class AppLovinFullScreen : AutoHideDisplayer
{
    protected AppLovinFullScreen(AdsType type, AppLovinAds network, DisplayConfig config) : base(type, network, config) => Network = network;

    protected AppLovinAds Network { get; }
    protected IMaxSdk Sdk => Network.RequireSdk();

    protected abstract MaxAdCallbacks Callbacks { get; }

    protected virtual bool Mine(string unit) => unit == Placement;

    /// <summary>
    /// Call once per displayer: handlers are added and not removed, so a second call would double
    /// every event, revenue included. Reading Callbacks throws when no SDK is registered.
    /// </summary>
    protected void Join()
    {
        var c = Callbacks;
        c.Loaded += (unit, _) => { if (Mine(unit)) RaiseAdsLoaded(); };
        c.LoadFailed += (unit, error) =>
        {
            if (!Mine(unit)) return;
            RaiseAdsLoadFailed(error.Code, error.Message);
            // Each further failure schedules another try. Load requests all the displayer's units,
            // so for an interstitial with two, one failed unit requests both again.
            Ads.CallDelay(Ads.ReloadInterval, Load);
        };
        c.Clicked += (unit, _) => { if (Mine(unit)) RaiseAdsClicked(); };
        c.RevenuePaid += (unit, info) => { if (Mine(unit)) Network.SendRevenue(info); };
        c.Displayed += (unit, _) => { if (Mine(unit)) Displayed(); };
        c.DisplayFailed += (unit, _, _) => { if (Mine(unit)) DisplayFailed(); };
        c.Hidden += (unit, _) => { if (Mine(unit)) Hidden(); };
    }

    protected abstract void Displayed();
    protected abstract void DisplayFailed();
    protected abstract void Hidden();
}

/// <summary>Interstitials from a primary unit and, when set, a secondary one shown when the primary has nothing.</summary>
public sealed class AppLovinInterstitial : AppLovinFullScreen
{
    public AppLovinInterstitial(AppLovinAds network, DisplayConfig config) : base(AdsType.INTERSTITIAL, network, config) { }

    protected override MaxAdCallbacks Callbacks => Sdk.Interstitial;

    private bool HasSecond => !string.IsNullOrEmpty(Placement2nd);

    /// <summary>
    /// With units "a" and "b", callbacks for either pass and those for "c" are ignored. The
    /// HasSecond check keeps an unset second placement from matching.
    /// </summary>
    protected override bool Mine(string unit) => unit == Placement || (HasSecond && unit == Placement2nd);

    public override bool Available => Sdk.IsInterstitialReady(Placement) || (HasSecond && Sdk.IsInterstitialReady(Placement2nd));

    public override void Init()
    {
        Join();
        Load();
    }

    public override void Load()
    {
        Sdk.LoadInterstitial(Placement);
        if (HasSecond) Sdk.LoadInterstitial(Placement2nd);
    }

    public override void Show()
    {
        // Readiness is asked again at show time, and the primary wins when both units are ready.
        if (Sdk.IsInterstitialReady(Placement)) Sdk.ShowInterstitial(Placement);
        else if (HasSecond && Sdk.IsInterstitialReady(Placement2nd)) Sdk.ShowInterstitial(Placement2nd);
        else
        {
            // Its controller is waiting for the show to end: every show ends with one hide.
            RaiseAdsShowFailed();
            RaiseAdsHide();
            Ads.UpdateShowAdsComplete(AdsType.INTERSTITIAL, false);
        }
    }

    protected override void Displayed()
    {
        RaiseAdsShow();
        Ads.PauseGame();
    }

    /// <summary>
    /// Nothing is resumed here, because the game is paused only in Displayed. The result goes out
    /// last, after the hide and the new request.
    /// </summary>
    protected override void DisplayFailed()
    {
        RaiseAdsShowFailed();
        RaiseAdsHide();
        Load();
        Ads.UpdateShowAdsComplete(AdsType.INTERSTITIAL, false);
    }

    protected override void Hidden()
    {
        Load();
        RaiseAdsHide();
        Ads.ResumeGame();
        // For an interstitial, closing alone counts as a completed show. It is reported after
        // ResumeGame, so whoever receives the result finds the game already resumed.
        Ads.UpdateShowAdsComplete(AdsType.INTERSTITIAL, true);
    }
}

/// <summary>Rewarded ads: the show completes with whether the reward callback came before the ad closed.</summary>
public sealed class AppLovinRewardAds : AppLovinFullScreen
{
    private bool videoCompleted;

    public AppLovinRewardAds(AppLovinAds network, DisplayConfig config) : base(AdsType.REWARDED, network, config) { }

    protected override MaxAdCallbacks Callbacks => Sdk.Rewarded;

    /// <summary>
    /// A development build answers true without asking the SDK, so true does not prove there that
    /// an ad is loaded.
    /// </summary>
    public override bool Available => AppLovinAds.DevelopmentBuild || Sdk.IsRewardedAdReady(Placement);

    public override void Init()
    {
        Join();
        Callbacks.ReceivedReward += (unit, _, _) => { if (Mine(unit)) videoCompleted = true; };
        Load();
    }

    public override void Load() => Sdk.LoadRewardedAd(Placement);

    public override void Show() => Sdk.ShowRewardedAd(Placement);

    protected override void Displayed()
    {
        // Cleared at each display, so a reward earned in one show cannot count for the next.
        videoCompleted = false;
        RaiseAdsShow();
        Ads.PauseGame();
    }

    protected override void DisplayFailed()
    {
        RaiseAdsShowFailed();
        RaiseAdsHide();
        Ads.UpdateShowAdsComplete(AdsType.REWARDED, false);
        Load();
    }

    protected override void Hidden()
    {
        // The flag settles both the event and the result: reward then close gives ShowCompleted
        // and true, while closing without a reward gives Cancel and false.
        if (videoCompleted) RaiseAdsShowCompleted();
        else RaiseAdsCancel();
        RaiseAdsHide();
        Ads.ResumeGame();
        Ads.UpdateShowAdsComplete(AdsType.REWARDED, videoCompleted);
        Load();
    }
}

/// <summary>The adaptive banner at the bottom centre; it loads by itself from its creation on.</summary>
public sealed class AppLovinBanner : AdsDisplayer
{
    private readonly AppLovinAds network;

    public AppLovinBanner(AppLovinAds network, DisplayConfig config) : base(AdsType.BANNER, network, config) => this.network = network;

    private IMaxSdk Sdk => network.RequireSdk();

    /// <summary>
    /// Scales the SDK's height by the screen density: a height of 50 at 320 dpi gives 50 * 320 /
    /// 160 = 100. The width is left at 0.
    /// </summary>
    public override Vector2 Size => new(0, Sdk.GetAdaptiveBannerHeight(-1) * Screen.Dpi / 160f);

    public override void Init()
    {
        // The handlers are joined before CreateBanner, so the outcome of the first load cannot be
        // missed. They compare units themselves, as the banner callbacks are shared too.
        var c = Sdk.Banner;
        c.Clicked += (unit, _) => { if (unit == Placement) RaiseAdsClicked(); };
        c.Loaded += (unit, _) =>
        {
            if (unit != Placement) return;
            IsAdReady = true;
            RaiseAdsLoaded();
        };
        c.LoadFailed += (unit, error) =>
        {
            if (unit != Placement) return;
            IsAdReady = false;
            RaiseAdsLoadFailed(error.Code, error.Message);
            Ads.CallDelay(Ads.ReloadInterval, Load);
        };
        c.RevenuePaid += (unit, info) => { if (unit == Placement) network.SendRevenue(info); };
        Sdk.CreateBanner(Placement, MaxBannerPosition.BottomCenter);
        Sdk.SetBannerExtraParameter(Placement, "adaptive_banner", "true");
        Sdk.SetBannerBackgroundColor(Placement, new Color(0, 0, 0, 1));
    }

    // The SDK reloads its banner itself.
    public override void Load() { }

    public override void Show() => Sdk.ShowBanner(Placement);

    public override void Hide() => Sdk.HideBanner(Placement);
}
