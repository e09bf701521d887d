using tevro.ads;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.ads;

public class AdsTests
{
    [Fact]
    public void ARewardedRequestIsHeardOnceWithItsResultAndWithoutAnAdItIsNeverHeard()
    {
        using var t = TestGame.Create();
        var heard = new List<bool>();
        Ads.ShowRewardAds("coin_x2", heard.Add);
        Assert.Equal("coin_x2", Ads.CustomAction);
        Assert.Empty(t.Ads.Requests);
        Assert.False(Ads.IsAvailable(AdsType.REWARDED));

        t.Ads.SetAvailable(AdFormat.Rewarded, true);
        Assert.True(Ads.IsAvailable(AdsType.REWARDED));
        Ads.ShowRewardAds("tap_boost", heard.Add);
        Assert.True(Ads.IsShowing(AdsType.REWARDED));
        t.Ads.Finish(watched: true);
        Ads.ShowRewardAds(heard.Add);
        Assert.Equal(Ads.DefaultAction, Ads.CustomAction);
        t.Ads.Finish(watched: false);
        Assert.Equal(new[] { true, false }, heard);
        Assert.Equal(new[] { "tap_boost", "default" }, t.Ads.Requests.Select(r => r.Placement));
    }

    [Fact]
    public void InterstitialsReportNotShownWhenAdsMayNotShowAndBannerVisibilityIsRaised()
    {
        using var t = TestGame.Create();
        var seen = new List<bool>();
        Ads.onBannerVisibilityChanged += seen.Add;
        t.Ads.SetAvailable(AdFormat.Banner, true);
        Ads.ShowBanner();
        Assert.True(Ads.IsShowing(AdsType.BANNER));
        Ads.HideBanner();
        Ads.onBannerVisibilityChanged -= seen.Add;
        Ads.ShowBanner();
        Ads.HideBanner();
        Assert.Equal(new[] { true, false }, seen);

        var inter = new List<bool>();
        Ads.SetDisplayable(false);
        Ads.ShowInterstitial("level_up", inter.Add);
        Ads.ShowRewardAds(inter.Add);
        Assert.Equal(new[] { false }, inter);
        Ads.InterAdSkipDuration = 30;
        Assert.Equal(30, Ads.InterAdSkipDuration);
    }
}
