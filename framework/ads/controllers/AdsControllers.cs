using System.Numerics;
using tevro.engine;
using tevro.platform;
using tevro.tracking;

namespace tevro.ads;

/// <summary>
/// The banner: wanted from <see cref="ShowAds"/> until <see cref="HideAds"/>, on screen once a displayer has one. A
/// banner that loads while none is wanted stays off screen; a better-ordered one that loads takes the place.
/// </summary>
public sealed class BannerController : AdsController
{
    private AdsDisplayer? current;
    private IronSourceBanner? ironSourceBanner;
    private bool ironSourceBannerSought;

    public BannerController() : base(AdsType.BANNER) { }

    /// <summary>The banner of the second mediation network, which loads only when asked; none without one.</summary>
    public IronSourceBanner? IronSourceBanner
    {
        get
        {
            if (ironSourceBanner is not null || ironSourceBannerSought) return ironSourceBanner;
            if (displayers.Find(d => d.AdsNetwork.Id == AdsNetworkID.IRONSRC) is not { } found) return null;
            ironSourceBannerSought = true;
            return ironSourceBanner = found as IronSourceBanner;
        }
    }

    public override Vector2 DisplaySize => current?.Size ?? Vector2.Zero;

    public override void Init()
    {
        onAdsShow += static _ => Ads.RaiseBannerVisibility(true);
        onAdsHide += static _ => Ads.RaiseBannerVisibility(false);
    }

    public override void ShowAds()
    {
        if (!ShouldShowAds) return;
        var next = AvailableDisplayer;
        if (current is not null && !ReferenceEquals(current, next)) current.Hide();
        current = next;
        IsShowing = true;
        IronSourceBanner?.Load();
        if (current is null)
        {
            TrackingManager.OnBannerNoFill();
            return;
        }
        current.Show();
        TrackingManager.OnBannerShow(Network(current), current.Placement);
        RaiseAdsShow(current);
    }

    /// <summary>Takes the banner off and stops wanting one, also while none has loaded yet: a later load stays off screen.</summary>
    public override void HideAds()
    {
        IsShowing = false;
        if (current is null) return;
        var hidden = current;
        current = null;
        hidden.Hide();
        RaiseAdsHide(hidden);
    }

    public override void OnAdsLoaded(AdsDisplayer displayer)
    {
        base.OnAdsLoaded(displayer);
        TrackingManager.OnBannerLoad(Network(displayer), displayer.Placement);
        if (current is not null)
        {
            if (displayer.Config.order >= current.Config.order) return;
            current.Hide();
        }
        else if (!IsShowing)
        {
            displayer.Hide();
            return;
        }
        current = displayer;
        current.Show();
        RaiseAdsShow(current);
        TrackingManager.OnBannerShow(Network(current), current.Placement);
    }

    public override void OnAdsLoadFailed(AdsDisplayer displayer, int code, string message) =>
        TrackingManager.OnBannerLoadFailed(Network(displayer), displayer.Placement);
}

/// <summary>
/// One full-screen ad at a time: a show joins the displayer's hide event for its length and ends when the
/// displayer reports the hide.
/// </summary>
public abstract class FullScreenAdsController : AdsController
{
    private readonly AdsDisplayerEvent hidden;
    private AdsDisplayer? joined;

    protected FullScreenAdsController(AdsType type) : base(type) => hidden = OnShowEnded;

    /// <summary>The displayer of the latest show.</summary>
    public AdsDisplayer? Current { get; private set; }

    public override void Init() { }
    public override void HideAds() { }

    // The show counts as started before the displayer is asked: one that fails at once ends it in the same call.
    protected void StartShow(AdsDisplayer displayer)
    {
        Current = displayer;
        joined = displayer;
        displayer.onAdsHide += hidden;
        IsShowing = true;
        RaiseAdsShow(displayer);
        displayer.Show();
    }

    private void OnShowEnded()
    {
        if (joined is not { } displayer) return;
        displayer.onAdsHide -= hidden;
        joined = null;
        IsShowing = false;
        RaiseAdsHide(displayer);
    }
}

/// <summary>
/// Interstitials under a cool-down: while <see cref="Ads.InterAdSkipEnabled"/> is set, a request is refused until
/// <see cref="Ads.InterAdSkipDuration"/> seconds have passed since the cool-down last restarted (at creation, at
/// every show and when a rewarded ad closes). A refused or unfilled request hears false at once. The cool-down runs
/// on the game's real-time clock, which a change of the device's date does not move.
/// </summary>
public sealed class InterstitialController : FullScreenAdsController
{
    /// <summary>Real seconds of the game's clock at which the cool-down ends.</summary>
    public double nextShowTime;
    /// <summary>Set by the facade for one request: the cool-down does not apply.</summary>
    public bool forceShow;

    public InterstitialController() : base(AdsType.INTERSTITIAL) => UpdateNextShowTime();

    public override bool ShouldShowAds => !Ads.InterAdSkipEnabled || Time.RealTimeDouble >= nextShowTime;

    public void UpdateNextShowTime() => nextShowTime = Time.RealTimeDouble + Ads.InterAdSkipDuration;

    public override void Init()
    {
        // Only a rewarded controller made before this one is there to join.
        if (Ads.GetAdsController(AdsType.REWARDED) is { } rewarded) rewarded.onAdsHide += _ => UpdateNextShowTime();
    }

    public override void ShowAds()
    {
        if (forceShow || ShouldShowAds)
        {
            if (AvailableDisplayer is { } displayer)
            {
                UpdateNextShowTime();
                StartShow(displayer);
                return;
            }
            TrackingManager.OnInterstitialNoFill();
        }
        Ads.UpdateShowAdsComplete(AdsType.INTERSTITIAL, false);
    }

    public override void OnAdsShow(AdsDisplayer d)
    {
        TrackingManager.OnInterstitialShow(Network(d), d.Placement, Ads.CustomAction);
        Ads.NotifyInterAdShowed(Network(d), d.Placement);
    }

    public override void OnAdsLoaded(AdsDisplayer d)
    {
        base.OnAdsLoaded(d);
        TrackingManager.OnInterstitialLoad(Network(d), d.Placement);
        Ads.NotifyInterAdLoaded(Network(d), d.Placement);
    }

    public override void OnAdsLoadFailed(AdsDisplayer d, int code, string message)
    {
        TrackingManager.OnInterstitialLoadFailed(Network(d), d.Placement);
        Ads.NotifyInterAdLoadFailed(Network(d), d.Placement, code, message);
    }

    public override void OnAdsClicked(AdsDisplayer d)
    {
        TrackingManager.OnInterstitialClick(Network(d), d.Placement);
        Ads.NotifyInterAdClicked(Network(d), d.Placement);
    }
}

/// <summary>Rewarded ads, one at a time; the caller hears from the displayer whether the reward was earned.</summary>
public sealed class RewardAdsController : FullScreenAdsController
{
    public RewardAdsController() : base(AdsType.REWARDED) { }

    public override void ShowAds()
    {
        if (IsShowing) return;
        if (AvailableDisplayer is { } displayer) StartShow(displayer);
        else TrackingManager.OnRewardAdsNoFill();
    }

    public override void OnAdsShow(AdsDisplayer d)
    {
        TrackingManager.OnRewardAdsShow(Network(d), d.Placement, Ads.CustomAction);
        Ads.NotifyRewardedAdShowed(Network(d), d.Placement);
    }

    public override void OnAdsShowComplete(AdsDisplayer d)
    {
        TrackingManager.OnRewardAdsComplete(Network(d), d.Placement, Ads.CustomAction);
        Ads.NotifyRewardedAdCompleted(Network(d), d.Placement);
    }

    public override void OnAdsCancel(AdsDisplayer d)
    {
        TrackingManager.OnRewardAdsCanceled(Network(d), d.Placement, Ads.CustomAction);
        Ads.NotifyRewardedAdCanceled(Network(d), d.Placement);
    }

    public override void OnAdsClicked(AdsDisplayer d)
    {
        TrackingManager.OnRewardAdsClick(Network(d), d.Placement, Ads.CustomAction);
        Ads.NotifyRewardedAdClicked(Network(d), d.Placement);
    }

    public override void OnAdsLoaded(AdsDisplayer d)
    {
        base.OnAdsLoaded(d);
        TrackingManager.OnRewardAdsLoad(Network(d), d.Placement);
        Ads.NotifyRewardedAdLoaded(Network(d), d.Placement);
    }

    public override void OnAdsLoadFailed(AdsDisplayer d, int code, string message)
    {
        TrackingManager.OnRewardAdsLoadFailed(Network(d), d.Placement);
        Ads.NotifyRewardedAdLoadFailed(Network(d), d.Placement, code, message);
    }
}

/// <summary>Rewarded interstitials: the rewarded cycle without facade events; it leaves the interstitial cool-down alone.</summary>
public sealed class RewardInterController : FullScreenAdsController
{
    public RewardInterController() : base(AdsType.RWD_INTER) { }

    public override void ShowAds()
    {
        if (IsShowing) return;
        if (AvailableDisplayer is { } displayer) StartShow(displayer);
        else TrackingManager.OnRewardInterNoFill();
    }

    // The events name the displayer of the show.
    public override void OnAdsShow(AdsDisplayer d) => TrackingManager.OnRewardInterShow(Network(Current ?? d), (Current ?? d).Placement, Ads.CustomAction);
    public override void OnAdsShowComplete(AdsDisplayer d) => TrackingManager.OnRewardInterShowComplete(Network(Current ?? d), (Current ?? d).Placement);
    public override void OnAdsCancel(AdsDisplayer d) => TrackingManager.OnRewardInterCancel(Network(Current ?? d), (Current ?? d).Placement, Ads.CustomAction);
}

/// <summary>Native ads, shown and hidden per layout through the best-ordered native displayer.</summary>
public sealed class NativeAdsController : AdsController
{
    private readonly Dictionary<NativeAdsType, bool> showings = new() { [NativeAdsType.SMALL] = false, [NativeAdsType.MEDIUM] = false };

    public NativeAdsController() : base(AdsType.NATIVE) { }

    private NativeAdsDisplayer? Displayer => displayers.Count > 0 ? displayers[0] as NativeAdsDisplayer : null;

    public override void AddDisplayer(AdsDisplayer displayer)
    {
        if (displayer is not NativeAdsDisplayer)
        {
            Log.Error("NativeAdsController only accept NativeAdsDisplayer");
            return;
        }
        base.AddDisplayer(displayer);
    }

    public override void Init() { }
    public override void ShowAds() { }
    public override void HideAds() { }

    public void ShowAds(NativeAdsData data)
    {
        if (showings.GetValueOrDefault(data.type) || Displayer is not { } displayer) return;
        displayer.adsData = data;
        displayer.Show();
        showings[data.type] = true;
        RaiseAdsShow(displayer);
    }

    public void HideAds(NativeAdsData data)
    {
        if (!showings.GetValueOrDefault(data.type) || Displayer is not { } displayer) return;
        showings[data.type] = false;
        displayer.adsData = data;
        displayer.Hide();
        RaiseAdsHide(displayer);
    }

    public bool IsAdReady(NativeAdsType type) => Displayer?.IsAdsReady(type) ?? false;
}

/// <summary>
/// App-open ads, which the device loads and shows by itself when the player comes back (<see cref="IAppOpenAds"/>,
/// registered on the game): the controller passes its switch on, keeps it off while a rewarded ad or an
/// interstitial shows, and restarts the device's show timer around them. The game stands still while one shows.
/// </summary>
public sealed class AppOpenAdsController : AdsController
{
    private readonly IAppOpenAds? device = Game.Current?.Services.Find<IAppOpenAds>();
    private bool pausedForAd;

    public AppOpenAdsController() : base(AdsType.APP_OPEN) { }

    /// <summary>The switch saved while a full-screen ad shows.</summary>
    public bool CachedDisplayable { get; private set; }

    public override bool Displayable
    {
        get => base.Displayable;
        set
        {
            base.Displayable = value;
            if (device is not null) device.SetDisplayable(value);
            else if (HasPluginAd) ToPlugin(() => AppOpenAd.SetDisplayable(value));
        }
    }

    // Without the device's app-open ads registered, the ad plugin's are switched.
    private bool HasPluginAd => displayers.Exists(static d => d is AppOpenAd);

    private static void ToPlugin(Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Error($"AppOpenAdsController - the ad plugin failed: {ex.Message}"); }
    }

    public override void Init()
    {
        foreach (var type in new[] { AdsType.REWARDED, AdsType.INTERSTITIAL })
        {
            if (Ads.GetAdsController(type) is not { } other) continue;
            other.onAdsShow += _ => FullScreenStarted();
            other.onAdsHide += _ => FullScreenEnded();
        }
        if (device is null) return;
        device.Showed += OnShowed;
        device.Closed += OnClosed;
        device.SetDisplayable(Displayable);
    }

    private void FullScreenStarted()
    {
        CachedDisplayable = Displayable;
        Displayable = false;
        UpdateNextShowTime();
    }

    private void FullScreenEnded()
    {
        Displayable = CachedDisplayable;
        UpdateNextShowTime();
    }

    public void UpdateNextShowTime()
    {
        if (!Ads.AppOpenAdSkipEnabled) return;
        if (device is not null) device.RestartTimer();
        else if (HasPluginAd) ToPlugin(AppOpenAd.UpdateNextShowTime);
    }

    private void OnShowed(string adUnit)
    {
        IsShowing = true;
        TrackingManager.OnAppOpenAdShow();
        if (pausedForAd) return;
        pausedForAd = true;
        Ads.PauseGame();
    }

    private void OnClosed()
    {
        IsShowing = false;
        if (!pausedForAd) return;
        pausedForAd = false;
        Ads.ResumeGame();
    }

    // The device loads and shows them on its own.
    public override void ShowAds() { }
    public override void HideAds() { }
}
