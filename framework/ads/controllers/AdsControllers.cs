using System.Numerics;
using tevro.engine;

namespace tevro.ads;

/// <summary>
/// The banner: wanted from <see cref="ShowAds"/> until <see cref="HideAds"/>, on screen once a displayer has one. A
/// banner that loads while none is wanted stays off screen; a better-ordered one that loads takes the place.
/// </summary>
public sealed class BannerController : AdsController
{
    private AdsDisplayer? current;

    public BannerController() : base(AdsType.BANNER) { }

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
        if (current is null)
        {
            AdsTracking.OnBannerNoFill();
            return;
        }
        current.Show();
        AdsTracking.OnBannerShow(current);
        RaiseAdsShow(current);
    }

    public override void HideAds()
    {
        if (current is null) return;
        current.Hide();
        RaiseAdsHide(current);
        IsShowing = false;
        current = null;
    }

    public override void OnAdsLoaded(AdsDisplayer displayer)
    {
        base.OnAdsLoaded(displayer);
        AdsTracking.OnBannerLoad(displayer);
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
        AdsTracking.OnBannerShow(current);
    }

    public override void OnAdsLoadFailed(AdsDisplayer displayer, int code, string message) => AdsTracking.OnBannerLoadFailed(displayer);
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

    protected void StartShow(AdsDisplayer displayer)
    {
        Current = displayer;
        joined = displayer;
        displayer.onAdsHide += hidden;
        displayer.Show();
        RaiseAdsShow(displayer);
        IsShowing = true;
    }

    private void OnShowEnded()
    {
        if (joined is not { } displayer) return;
        displayer.onAdsHide -= hidden;
        joined = null;
        RaiseAdsHide(displayer);
        IsShowing = false;
    }

    protected static string Network(AdsDisplayer d) => d.AdsNetwork.ToString() ?? "";
}

/// <summary>
/// Interstitials under a cool-down: while <see cref="Ads.InterAdSkipEnabled"/> is set, a request is refused until
/// <see cref="Ads.InterAdSkipDuration"/> seconds have passed since the cool-down last restarted (at creation, at
/// every show and when a rewarded ad closes). A refused or unfilled request hears false at once.
/// </summary>
public sealed class InterstitialController : FullScreenAdsController
{
    public DateTime nextShowTime;
    /// <summary>Set by the facade for one request: the cool-down does not apply.</summary>
    public bool forceShow;

    public InterstitialController() : base(AdsType.INTERSTITIAL) => UpdateNextShowTime();

    public override bool ShouldShowAds => !Ads.InterAdSkipEnabled || Time.LocalNow >= nextShowTime;

    public void UpdateNextShowTime() => nextShowTime = Time.LocalNow.AddSeconds(Ads.InterAdSkipDuration);

    public override void Init()
    {
        // Only a rewarded controller made before this one is there to join.
        if (Ads.GetAdsController(AdsType.REWARDED) is { } rewarded) rewarded.onAdsHide += _ => UpdateNextShowTime();
    }

    public override void ShowAds()
    {
        if ((forceShow || ShouldShowAds) && AvailableDisplayer is { } displayer)
        {
            StartShow(displayer);
            UpdateNextShowTime();
            return;
        }
        if (forceShow || ShouldShowAds) AdsTracking.OnInterstitialNoFill();
        Ads.UpdateShowAdsComplete(AdsType.INTERSTITIAL, false);
    }

    public override void OnAdsShow(AdsDisplayer d)
    {
        AdsTracking.OnInterstitialShow(d);
        Ads.NotifyInterAdShowed(Network(d), d.Placement);
    }

    public override void OnAdsLoaded(AdsDisplayer d)
    {
        base.OnAdsLoaded(d);
        AdsTracking.OnInterstitialLoad(d);
        Ads.NotifyInterAdLoaded(Network(d), d.Placement);
    }

    public override void OnAdsLoadFailed(AdsDisplayer d, int code, string message)
    {
        AdsTracking.OnInterstitialLoadFailed(d);
        Ads.NotifyInterAdLoadFailed(Network(d), d.Placement, code, message);
    }

    public override void OnAdsClicked(AdsDisplayer d)
    {
        AdsTracking.OnInterstitialClick(d);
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
        else AdsTracking.OnRewardAdsNoFill();
    }

    public override void OnAdsShow(AdsDisplayer d)
    {
        AdsTracking.OnRewardAdsShow(d);
        Ads.NotifyRewardedAdShowed(Network(d), d.Placement);
    }

    public override void OnAdsShowComplete(AdsDisplayer d)
    {
        AdsTracking.OnRewardAdsComplete(d);
        Ads.NotifyRewardedAdCompleted(Network(d), d.Placement);
    }

    public override void OnAdsCancel(AdsDisplayer d)
    {
        AdsTracking.OnRewardAdsCanceled(d);
        Ads.NotifyRewardedAdCanceled(Network(d), d.Placement);
    }

    public override void OnAdsClicked(AdsDisplayer d)
    {
        AdsTracking.OnRewardAdsClick(d);
        Ads.NotifyRewardedAdClicked(Network(d), d.Placement);
    }

    public override void OnAdsLoaded(AdsDisplayer d)
    {
        base.OnAdsLoaded(d);
        AdsTracking.OnRewardAdsLoad(d);
        Ads.NotifyRewardedAdLoaded(Network(d), d.Placement);
    }

    public override void OnAdsLoadFailed(AdsDisplayer d, int code, string message)
    {
        AdsTracking.OnRewardAdsLoadFailed(d);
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
        else AdsTracking.OnRewardInterNoFill();
    }

    // The events name the displayer of the show.
    public override void OnAdsShow(AdsDisplayer d) => AdsTracking.OnRewardInterShow(Current ?? d);
    public override void OnAdsShowComplete(AdsDisplayer d) => AdsTracking.OnRewardInterShowComplete(Current ?? d);
    public override void OnAdsCancel(AdsDisplayer d) => AdsTracking.OnRewardInterCancel(Current ?? d);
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
