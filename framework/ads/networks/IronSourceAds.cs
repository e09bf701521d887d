/*
 * Adapts a second mediation SDK to the game's displayers. The network object forwards application
 * pauses from its construction on, and its Init configures the SDK, starts it and joins one
 * impression event that serves every format. There is no waiting state here: each displayer is
 * initialised as it is created, and its Init joins the SDK's events for its format. Those events
 * carry no unit check, so a displayer reacts to everything its format reports. Interstitials
 * request their next ad themselves, rewarded videos request none, and banners load on request.
 */
using System.Numerics;
using tevro.engine;
using tevro.platform;

namespace tevro.ads;

/// <summary>
/// The second mediation SDK's adapter: banners loaded on demand, interstitials and rewarded videos. It passes the
/// application's pauses to the SDK, and the SDK's impressions become revenue records.
/// </summary>
public sealed class IronSourceAds : MediationNetwork<IIronSourceSdk>
{
    public const string AdPlatform = "ironSource";

    public IronSourceAds(AdsNetworkConfig config) : base(config, "USE_IRONSRC_ADS not defined. Can not find creators of")
    {
        // Bound to the SDK object itself, so pauses reach it even before Init has run.
        if (Sdk is { } sdk) Ads.onApplicationPause += sdk.OnApplicationPause;
    }

    protected override Dictionary<AdsType, Func<DisplayConfig, AdsDisplayer>> Creators() => new()
    {
        [AdsType.BANNER] = c => new IronSourceBanner(this, c),
        [AdsType.INTERSTITIAL] = c => new IronSourceInterstitial(this, c),
        [AdsType.REWARDED] = c => new IronSourceRewardAds(this, c),
    };

    public override void Init()
    {
        if (Sdk is not { } sdk)
        {
            Log.Warning($"Ads - {this}: no mediation SDK is registered, so it has no ads");
            return;
        }
        // Metadata and network tracking are set before the SDK starts, the debugging aids after
        // it.
        sdk.SetMetaData("is_child_directed", "false");
        sdk.ShouldTrackNetworkState(true);
        sdk.Init(PlatformConfig.sdkKey ?? "", IronSourceAdUnits.REWARDED_VIDEO, IronSourceAdUnits.INTERSTITIAL, IronSourceAdUnits.BANNER);
        if (Ads.DebugMode)
        {
            sdk.ValidateIntegration();
            sdk.SetAdaptersDebug(true);
        }
        // Joined once per Init call, so a second call would record each impression twice. An
        // impression without a revenue figure is still recorded, with the value 0.
        sdk.ImpressionDataReady += data => SendRevenue(AdPlatform, data.AdNetwork, data.InstanceName, data.AdUnit, data.Revenue ?? 0);
    }

    public override string ToString() => "ironsrc";
}

/// <summary>
/// Interstitials of the second SDK, loaded one at a time: Init requests the first, and each close
/// or failed show requests the next. The SDK is asked without a placement, so the configured one
/// plays no part.
/// </summary>
public sealed class IronSourceInterstitial : AutoHideDisplayer
{
    private readonly IronSourceAds network;

    public IronSourceInterstitial(IronSourceAds network, DisplayConfig config) : base(AdsType.INTERSTITIAL, network, config) => this.network = network;

    private IIronSourceSdk Sdk => network.RequireSdk();

    /// <summary>
    /// In a development build the left side answers alone and the SDK is not asked.
    /// </summary>
    public override bool Available => IronSourceAds.DevelopmentBuild || Sdk.IsInterstitialReady();

    public override void Init()
    {
        var e = Sdk.Interstitial;
        // The event reports both gaining and losing an ad; only gaining one is passed on as a
        // load.
        e.Available += ready => { if (ready) RaiseAdsLoaded(); };
        e.LoadFailed += error =>
        {
            RaiseAdsLoadFailed(error.Code, error.Description);
            Ads.CallDelay(Ads.ReloadInterval, Load);
        };
        // The show event and the pause come from two different SDK events: success of the show
        // raises the first, opening of the ad causes the second.
        e.ShowSucceeded += RaiseAdsShow;
        e.ShowFailed += (_, _) =>
        {
            RaiseAdsShowFailed();
            RaiseAdsHide();
            // A failed show used its ad up: without a new load no interstitial would come again.
            Load();
            // A failed show still ends with a hide and a result, so whoever waits for it is
            // released; false sets it apart from the true sent on close.
            Ads.UpdateShowAdsComplete(AdsType.INTERSTITIAL, false);
        };
        e.Clicked += (_, _) => RaiseAdsClicked();
        e.Opened += Ads.PauseGame;
        e.Closed += () =>
        {
            Load();
            RaiseAdsHide();
            Ads.ResumeGame();
            Ads.UpdateShowAdsComplete(AdsType.INTERSTITIAL, true);
        };
        Load();
    }

    public override void Load() => Sdk.LoadInterstitial();

    public override void Show() => Sdk.ShowInterstitial();
}

/// <summary>Rewarded videos: the SDK keeps them loaded by itself; the game only shows them.</summary>
public sealed class IronSourceRewardAds : AutoHideDisplayer
{
    private readonly IronSourceAds network;
    private bool videoCompleted;

    public IronSourceRewardAds(IronSourceAds network, DisplayConfig config) : base(AdsType.REWARDED, network, config) => this.network = network;

    private IIronSourceSdk Sdk => network.RequireSdk();

    public override bool Available => IronSourceAds.DevelopmentBuild || Sdk.IsRewardedVideoAvailable();

    public override void Init()
    {
        var e = Sdk.RewardedVideo;
        e.Opened += () =>
        {
            // Cleared on opening, so a reward from an earlier video cannot complete this one.
            videoCompleted = false;
            RaiseAdsShow();
            Ads.PauseGame();
        };
        e.Clicked += (_, _) => RaiseAdsClicked();
        e.Available += available => { if (available) RaiseAdsLoaded(); };
        e.Rewarded += (_, _) => videoCompleted = true;
        // Requests no new video, unlike the interstitial's handler, because Load is empty for this
        // format. The game is not resumed, as only Opened pauses it.
        e.ShowFailed += (_, _) =>
        {
            RaiseAdsShowFailed();
            RaiseAdsHide();
            Ads.UpdateShowAdsComplete(AdsType.REWARDED, false);
        };
        e.Closed += () =>
        {
            // Opened, Rewarded, Closed gives ShowCompleted and the result true; Opened, Closed
            // gives Cancel and false. Either way the hide, the resume and the result follow in
            // that order.
            if (videoCompleted) RaiseAdsShowCompleted();
            else RaiseAdsCancel();
            RaiseAdsHide();
            Ads.ResumeGame();
            Ads.UpdateShowAdsComplete(AdsType.REWARDED, videoCompleted);
        };
    }

    public override void Load() { }

    /// <summary>
    /// An unset or empty placement reaches the SDK as null, not as an empty string.
    /// </summary>
    public override void Show() => Sdk.ShowRewardedVideo(string.IsNullOrEmpty(Placement) ? null : Placement);
}

/// <summary>The banner of the second SDK: nothing loads until the banner controller asks, each time it shows banners.</summary>
public sealed class IronSourceBanner : AdsDisplayer
{
    private readonly IronSourceAds network;

    public IronSourceBanner(IronSourceAds network, DisplayConfig config) : base(AdsType.BANNER, network, config) => this.network = network;

    private IIronSourceSdk Sdk => network.RequireSdk();

    /// <summary>
    /// A fixed height of 50 scaled by density: at 480 dpi it gives 50 * 480 / 160 = 150. The SDK is
    /// not consulted, so this works before any banner has loaded.
    /// </summary>
    public override Vector2 Size => new(0, 50 * Screen.Dpi / 160f);

    /// <summary>
    /// Only joins events and requests nothing, so IsAdReady is not set here until a requested
    /// banner arrives.
    /// </summary>
    public override void Init()
    {
        var e = Sdk.Banner;
        e.Available += loaded =>
        {
            if (!loaded) return;
            IsAdReady = true;
            RaiseAdsLoaded();
        };
        // Marks the banner as not ready before raising the event, so listeners see the new state,
        // then requests it again after the interval.
        e.LoadFailed += error =>
        {
            IsAdReady = false;
            RaiseAdsLoadFailed(error.Code, error.Description);
            Ads.CallDelay(Ads.ReloadInterval, Load);
        };
        e.Clicked += (_, _) => RaiseAdsClicked();
    }

    public override void Load() => Sdk.LoadBanner(IronSourceBannerSize.SMART, IronSourceBannerPosition.BOTTOM);

    public override void Show() => Sdk.DisplayBanner();

    public override void Hide() => Sdk.HideBanner();
}
