using tevro.ads;
using tevro.engine;
using tevro.platform;

namespace tevro.tests.core;

/// <summary>The game's ads from the desktop's simulated network, played through the pointer as a player would.</summary>
public sealed class GameAdsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-game-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void LevelUpsShowInterstitialsNoCloserThanTheCoolDownAndABannerStripShowsUnderTheGame()
    {
        using var p = new PlayThroughPlayer(_folder, new DateTime(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc), t => t.UseSimulatedAds());
        var ads = p.T.SimulatedAds;
        p.PassTutorials();
        p.T.StepSeconds(5);
        var strip = Assert.Single(ads.Banners);
        Assert.True(Ads.IsShowing(AdsType.BANNER));
        Assert.True(strip.SceneObject.ActiveInHierarchy);

        p.PlayUntil(() => p.AdsWatched.Count(a => a.Kind == AdOverlayKind.Interstitial) >= 2, 60 * 60 * 12);
        var shows = p.AdsWatched.Where(a => a.Kind == AdOverlayKind.Interstitial).Select(a => a.At).ToList();
        Assert.True(shows[1] - shows[0] >= Ads.InterAdSkipDuration, $"interstitials at {string.Join(", ", shows)}");
        // Levels went up in between without one: the cool-down refused them.
        Assert.True(GameAds.InterstitialsAsked > shows.Count, $"{GameAds.InterstitialsAsked} asked, {shows.Count} shown");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(p.T.Log.Errors);
    }

    [Fact]
    public void BuyingTheNoAdsEntitlementTakesTheBannerOffForGoodAndEndsTheInterstitials()
    {
        var start = new DateTime(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc);
        using (var p = new PlayThroughPlayer(_folder, start, t => t.UseSimulatedAds()))
        {
            var ads = p.T.SimulatedAds;
            p.PassTutorials();
            p.T.StepSeconds(5);
            Assert.Single(ads.Banners);

            p.T.Store.Confirms = true;
            var item = new SceneObject("Shop NoAds").AddComponent<global::ShopItem>();
            (item.shopID, item.buttonBuy, item.boughtText) = (global::ShopType.NoAds, new SceneObject("Buy"), new SceneObject("Bought"));
            item.OnBuy_Click();
            p.T.Step(2);
            Assert.Empty(ads.Banners);
            Assert.False(Ads.IsShowing(AdsType.BANNER));
            p.Answer(PopupTable.ShopStatus, "Ok");

            var asked = GameAds.InterstitialsAsked;
            p.T.StepSeconds(130);
            p.PlayToLevel(p.Core.m_level + 2);
            Assert.Empty(ads.Banners);
            Assert.Equal(asked, GameAds.InterstitialsAsked);
            Assert.DoesNotContain(p.AdsWatched, a => a.Kind == AdOverlayKind.Interstitial);
            p.T.Game.Quit();
        }
        using var again = new PlayThroughPlayer(_folder, start.AddHours(1), t => t.UseSimulatedAds());
        again.T.StepSeconds(10);
        Assert.Empty(again.T.SimulatedAds.Banners);
    }
}
