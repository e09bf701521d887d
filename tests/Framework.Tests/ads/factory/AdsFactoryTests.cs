using tevro.ads;
using tevro.engine;
using static tevro.ads.AdsNetworkID;
using static tevro.ads.AdsType;

namespace tevro.tests.ads;

public class AdsFactoryTests
{
    [Fact]
    public void NetworksWithoutACreatorOrNotEnabledAreLeftOutAndTheirDisplaysSkippedWhileTheRestIsBuilt()
    {
        using var f = new AdsFixture().Networks(AMAZON, IRONSRC);
        f.Config.networks.Add(new AdsNetworkConfig { id = ADMOB, enabled = false });
        f.Format(REWARDED, (AMAZON, 1), (IRONSRC, 2), (ADMOB, 3)).Format(INTERSTITIAL, (ADMOB, 1)).Init();

        Assert.Contains("Ads - Can not find creator of AMAZON", f.T.Log.Warnings);
        Assert.Null(Ads.GetAdsNetwork(AMAZON));
        Assert.Null(Ads.GetAdsNetwork(ADMOB));
        Assert.Equal(1, f.Network(IRONSRC).Inits);
        Assert.Equal(new[] { IRONSRC }, f.Controller(REWARDED).displayers.Select(d => d.AdsNetwork.Id));
        // A format whose only display is of a network not made still has its controller, with no ad.
        Assert.Empty(f.Controller(INTERSTITIAL).displayers);
        Assert.False(Ads.IsAvailable(INTERSTITIAL));
        Assert.Single(f.T.Log.Warnings);
        Assert.Empty(f.T.Log.Errors);
    }

    [Fact]
    public void TheBestOrderedDisplayerWithAnAdIsUsedWhateverTheListOrder()
    {
        using var f = new AdsFixture().Networks(APPLOVIN, IRONSRC).Format(REWARDED, (IRONSRC, 2), (APPLOVIN, 1)).Init();
        var (first, second) = (f.Displayer(APPLOVIN, REWARDED), f.Displayer(IRONSRC, REWARDED));
        Assert.Equal(new AdsDisplayer[] { first, second }, f.Controller(REWARDED).displayers);

        second.Fill();
        Ads.ShowRewardAds(_ => { });
        Assert.Equal((0, 1), (first.Shows, second.Shows));
        second.Close(true);

        first.Fill();
        second.Fill();
        Ads.ShowRewardAds(_ => { });
        Assert.Equal((1, 1), (first.Shows, second.Shows));
    }

    [Fact]
    public void TwoDisplaysOfOneNetworkShareOneDisplayerAddedOnceAndAFormatListedTwiceHasOneController()
    {
        using var f = new AdsFixture().Networks(APPLOVIN, IRONSRC)
            .Format(REWARDED, (APPLOVIN, 3), (APPLOVIN, 1)).Format(REWARDED, (IRONSRC, 2)).Init();
        var controller = f.Controller(REWARDED);
        var shared = f.Displayer(APPLOVIN, REWARDED);
        // The first display's configuration stays.
        Assert.Equal("rewarded-applovin-3", shared.Placement);
        Assert.Equal(new[] { IRONSRC, APPLOVIN }, controller.displayers.Select(d => d.AdsNetwork.Id));

        // Added once, so its events reach the controller once.
        var loads = 0;
        Ads.Subscribe(REWARDED, _ => loads++);
        var shown = new List<string>();
        Ads.OnRewardedAdShowed += (network, placement) => shown.Add(network + " " + placement);
        shared.Fill();
        Ads.ShowRewardAds(_ => { });
        shared.Open();
        Assert.Equal(1, loads);
        Assert.Equal(new[] { "applovin rewarded-applovin-3" }, shown);
    }

    [Fact]
    public void AFormatOrderThatLeavesTheCoolDownOrAppOpenBehindIsWarnedOfAtStart()
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Format(INTERSTITIAL, (APPLOVIN, 1)).Format(APP_OPEN).Format(REWARDED, (APPLOVIN, 1)).Init();
        Assert.Equal(new[]
        {
            "Ads - formats: INTERSTITIAL is listed before REWARDED: the interstitial cool-down will not restart when a rewarded ad closes",
            "Ads - formats: APP_OPEN is listed before REWARDED: app-open ads will not stand aside while a rewarded ad shows",
        }, f.T.Log.Warnings.Where(w => w.StartsWith("Ads - formats", StringComparison.Ordinal)));
        Assert.Empty(new AdsConfig { android = { formats = { new() { type = REWARDED }, new() { type = INTERSTITIAL }, new() { type = APP_OPEN } } } }.FormatOrderProblems());
        // A format that is not listed asks nothing of the order.
        Assert.Equal(new[] { "APP_OPEN is listed before INTERSTITIAL: app-open ads will not stand aside while an interstitial shows" },
            new AdsConfig { android = { formats = { new() { type = APP_OPEN }, new() { type = INTERSTITIAL } } } }.FormatOrderProblems());
    }

    [Fact]
    public void ACreatorOfTheWrongKindIsAnErrorAndAFormatNoNetworkServesIsLoggedDisplayByDisplay()
    {
        using var f = new AdsFixture().Networks(RESERVED, APPLOVIN).Format(APP_OPEN, (APPLOVIN, 1)).Format(NATIVE, (APPLOVIN, 1));
        AdsFactory.Serve(RESERVED, static _ => new object());
        f.Init();
        Assert.Contains("Ads - Object must be a sub class of AdsNetwork", f.T.Log.Errors);
        // The scripted network serves no app-open ads: its controller is there without a displayer.
        Assert.Contains("Ads - applovin serves no APP_OPEN", f.T.Log.Errors);
        Assert.Empty(f.Controller(APP_OPEN).displayers);
        Assert.Single(f.Controller(NATIVE).displayers);
        var error = Assert.Throws<KeyNotFoundException>(() => AdsFactory.CreateAdsController((AdsType)99));
        Assert.Equal("Can not find creator of 99", error.Message);
    }

    [Theory]
    [InlineData(false, "", "", new string[0])]
    [InlineData(false, "unit", "", new[] { "unit" })]
    [InlineData(true, "unit", "a,b", new[] { "a", "b" })]
    [InlineData(true, "unit", "", new string[0])]
    public void PlacementsAreTheListWithManyPlacementsElseTheOneUnitWhenItIsSet(bool many, string one, string list, string[] expected)
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Init();
        var config = new DisplayConfig { useMultiPlacements = many, placement = one, placements = list.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList() };
        var displayer = new ScriptedDisplayer(BANNER, new ScriptedNetwork(new AdsNetworkConfig()), config);
        Assert.Equal(expected, displayer.Placements);
        Assert.Empty(displayer.Placement2nds);
        Assert.Equal("APPLOVIN|1", config.ToString());
    }

    [Fact]
    public void ANativeRectangleTakesTopFromYAndLeftFromX()
    {
        var rect = new AdsRect(10, 20, 300, 250);
        Assert.Equal((20f, 10f, 300f, 250f), (rect.top, rect.left, rect.width, rect.height));
        Assert.Equal("(x:10, y:20, width:300, height:250)", rect.ToString());
        Assert.Equal(Color.White, new NativeAdsData(NativeAdsType.SMALL).actionColor);
    }
}
