using tevro.tracking;

namespace tevro.ads;

/// <summary>
/// The analytics events of the ad controllers, one operation per event, sent through the analytics hub; the
/// parameters are the network's name, the displayer's placement and, where a show was asked for, the action.
/// </summary>
internal static class AdsTracking
{
    private const string Network = "ad_network", Placement = "placement", Action = "action";

    private static void Send(string name, AdsDisplayer d) => TrackingManager.SendEvent(name, Network, d.AdsNetwork.ToString(), Placement, d.Placement);

    private static void SendWithAction(string name, AdsDisplayer d) =>
        TrackingManager.SendEvent(name, Network, d.AdsNetwork.ToString(), Placement, d.Placement, Action, Ads.CustomAction);

    public static void OnBannerShow(AdsDisplayer d) => Send("banner", d);
    public static void OnBannerLoad(AdsDisplayer d) => Send("banner_load", d);
    public static void OnBannerLoadFailed(AdsDisplayer d) => Send("banner_load_fail", d);
    public static void OnBannerNoFill() => TrackingManager.SendEvent("banner_no_fill");

    public static void OnInterstitialShow(AdsDisplayer d) => SendWithAction("interstitial", d);
    public static void OnInterstitialLoad(AdsDisplayer d) => Send("interstitial_load", d);
    public static void OnInterstitialClick(AdsDisplayer d) => Send("interstitial_click", d);
    public static void OnInterstitialLoadFailed(AdsDisplayer d) => Send("interstitial_load_fail", d);
    public static void OnInterstitialNoFill() => TrackingManager.SendEvent("interstitial_no_fill");

    public static void OnRewardAdsLoad(AdsDisplayer d) => Send("rewarded_load", d);
    public static void OnRewardAdsLoadFailed(AdsDisplayer d) => Send("rewarded_load_fail", d);
    public static void OnRewardAdsClick(AdsDisplayer d) => SendWithAction("rewarded_click", d);
    public static void OnRewardAdsShow(AdsDisplayer d) => SendWithAction("rewarded", d);
    public static void OnRewardAdsComplete(AdsDisplayer d) => SendWithAction("rewarded_complete", d);
    public static void OnRewardAdsCanceled(AdsDisplayer d) => SendWithAction("rewarded_cancel", d);
    public static void OnRewardAdsNoFill() => TrackingManager.SendEvent("rewarded_no_fill");

    public static void OnRewardInterShow(AdsDisplayer d) => SendWithAction("reward_inter", d);
    public static void OnRewardInterShowComplete(AdsDisplayer d) => Send("reward_inter_complete", d);
    public static void OnRewardInterCancel(AdsDisplayer d) => SendWithAction("reward_inter_cancel", d);
    public static void OnRewardInterNoFill() => TrackingManager.SendEvent("reward_inter_no_fill");
}
