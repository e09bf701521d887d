using tevro.engine;

/// <summary>
/// SEAM: the ads the level flow asks for, until the ad service of the ads facade lands; then each member
/// passes to the facade. On the desktop interstitials and banners show nothing, so a request is only
/// counted (and a banner is never showing); the counts let the game's rules be checked.
/// </summary>
public static class GameAds
{
    private sealed class State
    {
        public float interAdSkipDuration = 120;
        public int interstitials, banners;
    }

    private static State Run => GameServices.Current.GetOrAdd(static _ => new State());

    /// <summary>Seconds between interstitials.</summary>
    public static float InterAdSkipDuration { get => Run.interAdSkipDuration; set => Run.interAdSkipDuration = value; }

    /// <summary>Interstitials asked for in this game.</summary>
    public static int InterstitialsAsked => Run.interstitials;

    /// <summary>Banners asked for in this game.</summary>
    public static int BannersAsked => Run.banners;

    public static void ShowInterstitial() => Run.interstitials++;

    public static void ShowBanner() => Run.banners++;

    public static bool IsBannerShowing => false;
}
