using tevro.ads;
using tevro.engine;

/// <summary>
/// The ads the level flow asks for, passed to the ads facade. Requests are also counted per game, so the game's
/// rules on when to ask can be checked whatever the ad service does with them.
/// </summary>
public static class GameAds
{
    private sealed class State
    {
        public int interstitials, banners;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>Seconds between interstitials.</summary>
    public static float InterAdSkipDuration { get => Ads.InterAdSkipDuration; set => Ads.InterAdSkipDuration = value; }

    /// <summary>Interstitials asked for in this game.</summary>
    public static int InterstitialsAsked => Run.interstitials;

    /// <summary>Banners asked for in this game.</summary>
    public static int BannersAsked => Run.banners;

    public static void ShowInterstitial()
    {
        Run.interstitials++;
        Ads.ShowInterstitial();
    }

    public static void ShowBanner()
    {
        Run.banners++;
        Ads.ShowBanner();
    }

    public static bool IsBannerShowing => Ads.IsShowing(AdsType.BANNER);
}
