/*
 * Checks how the two mediation adapters turn game-level ad requests into SDK calls, and SDK
 * callbacks into results, event lines and pauses. Mediated puts the fake SDKs and the networks'
 * creators into the game's services; a test then picks networks and formats, may edit the config,
 * calls Init and raises callbacks by hand. Unit names are built from format, network and the
 * number given to Format, as in interstitial-applovin-3.
 */
using tevro.ads;
using tevro.engine;
using tevro.platform;
using static tevro.ads.AdsNetworkID;
using static tevro.ads.AdsType;

namespace tevro.tests.ads;

/// <summary>
/// The SDKs differ in how they start: displayers of the first wait for its start report, which a
/// test gives with max.Started(), while the second is used straight after Init.
/// </summary>
public class MediationNetworksTests
{
    /// <summary>A test game whose two mediation slots are the real adapters over the fake SDKs.</summary>
    private static AdsFixture Mediated(out FakeMaxSdk max, out FakeIronSourceSdk iron, Action<AdsFixture>? configure = null)
    {
        var f = new AdsFixture();
        (max, iron) = (new FakeMaxSdk(), new FakeIronSourceSdk());
        f.T.Services.Set<IMaxSdk>(max);
        f.T.Services.Set<IIronSourceSdk>(iron);
        AdsFactory.Serve(f.T.Services, APPLOVIN, static c => new AppLovinAds(c));
        AdsFactory.Serve(f.T.Services, IRONSRC, static c => new IronSourceAds(c));
        AdsFactory.Serve(f.T.Services, FB_INSTANT, static c => new FBInstantAds(c));
        AdsFactory.Serve(f.T.Services, RESERVED, static c => new ReservedAdsNetwork(c));
        configure?.Invoke(f);
        return f;
    }

    /// <summary>
    /// Returns with the SDK started, so the first loads are already in the call list.
    /// </summary>
    private static AdsFixture MaxInterstitial(out FakeMaxSdk max, string second)
    {
        var f = Mediated(out max, out _, f => f.Networks(APPLOVIN).Format(INTERSTITIAL, (APPLOVIN, 1)));
        // Written between building the game and Init, because the displayer is set up from the
        // config then. An empty text means there is no second unit.
        f.Config.android.formats[0].displays[0].placement2nd = second;
        f.Init();
        max.Started();
        return f;
    }

    /// <summary>
    /// Three interstitial displays are configured, but two belong to networks without a creator for
    /// that format. Those log a line and leave no displayer, which is why the controller ends with
    /// a single one.
    /// </summary>
    [Fact]
    public void TheFirstSdkStartsWithItsKeyItsDisplayersWaitForItAndUnservedFormatsAndStubNetworksOnlyLog()
    {
        using var f = Mediated(out var max, out _, f => f.Networks(APPLOVIN, FB_INSTANT, RESERVED)
            .Format(INTERSTITIAL, (FB_INSTANT, 1), (RESERVED, 2), (APPLOVIN, 3)).Format(NATIVE, (APPLOVIN, 1)));
        f.Config.networks[0].android.sdkKey = "max-key";
        f.Init();
        var network = (AppLovinAds)Ads.GetAdsNetwork(APPLOVIN)!;
        Assert.True(network.PendingInit);
        // The exact list shows that the key is set before the SDK is initialised and that no load
        // goes out before the start report.
        Assert.Equal(new[] { "key max-key", "init" }, max.Calls);

        max.Started();
        Assert.False(network.PendingInit);
        Assert.Equal("load interstitial-applovin-3", max.Calls[^1]);
        Assert.Single(f.Controller(INTERSTITIAL).displayers);
        Assert.True(f.T.Log.Contains("USE_MAX_SDK not defined. Can not find creators of NATIVE"));
        Assert.True(f.T.Log.Contains("USE_FB_INSTANT_ADS not defined. Can not find creators of INTERSTITIAL"));
        Assert.True(f.T.Log.Contains("USE_RESERVED_ADS not defined. Can not find creators of INTERSTITIAL"));
        Assert.Equal("applovin", network.ToString());
    }

    [Fact]
    public void ATwoUnitInterstitialShowsTheSecondWhenTheFirstHasNothingAndWithNeitherReadyTheShowEndsAtOnce()
    {
        using var f = MaxInterstitial(out var max, second: "inter-2");
        Assert.Equal(new[] { "load interstitial-applovin-1", "load inter-2" }, max.Calls.Where(c => c.StartsWith("load", StringComparison.Ordinal)));
        var heard = new List<bool>();
        // The first unit stays unready, so the show has to pass over it to the second.
        max.Ready.Add("inter-2");
        max.Interstitial.RaiseLoaded("inter-2", FakeMaxSdk.Info("inter-2"));
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.Equal("show inter-2", max.Calls[^1]);
        max.Interstitial.RaiseDisplayed("inter-2", FakeMaxSdk.Info("inter-2"));
        // Revenue is reported in the middle of the show; the last assertion of this test finds it
        // as an ad_impression line with value=0.25.
        max.Interstitial.RaiseRevenuePaid("inter-2", FakeMaxSdk.Info("inter-2", 0.25));
        f.T.Step();
        Assert.Equal(0f, Time.TimeScale);
        // Cleared before the hidden callback, as a shown ad is used up; both units are then asked
        // for again.
        max.Ready.Clear();
        max.Interstitial.RaiseHidden("inter-2", FakeMaxSdk.Info("inter-2"));
        f.T.Step();
        Assert.Equal((1f, false), (Time.TimeScale, Ads.IsShowing(INTERSTITIAL)));
        Assert.Equal(new[] { "load interstitial-applovin-1", "load inter-2" }, max.Calls.TakeLast(2));

        // The first unit's ad expires between the controller's pick and the show: the show ends at once, with one
        // hide, and the next request may show again.
        max.ReadyForChecks["interstitial-applovin-1"] = 1;
        // The controller's check uses up the one true answer, so the check made on the way to the
        // show finds 0 left and hears false.
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.False(Ads.IsShowing(INTERSTITIAL));
        // The event line marks the request, and is there although no SDK show followed.
        Assert.Contains("interstitial ad_network=applovin placement=interstitial-applovin-1 action=level_up", f.Events);
        Assert.Equal(new[] { true, false }, heard);
        Assert.DoesNotContain("show interstitial-applovin-1", max.Calls);
        max.Ready.Add("interstitial-applovin-1");
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.Equal("show interstitial-applovin-1", max.Calls[^1]);
        Assert.Contains("ad_impression ad_platform=AppLovin medium=applovin ad_source=TestNet ad_unit_name=inter-2 ad_format=INTER currency=USD value=0.25", f.Events);
    }

    /// <summary>
    /// The time scale is 0 throughout, so a clock that follows game time would not bring the retry.
    /// The failure of a foreign unit at 2.9 seconds neither loads nor restarts the wait: the retry
    /// is there at 3.1 seconds, counted from the first failure.
    /// </summary>
    [Fact]
    public void AnInterstitialWithoutASecondUnitLoadsOnlyItsFirstAndAFailedLoadIsRetriedAfterTheIntervalOfRealTime()
    {
        using var f = MaxInterstitial(out var max, second: "");
        Time.TimeScale = 0;
        max.Interstitial.RaiseLoadFailed("interstitial-applovin-1", new MaxErrorInfo(204, "No fill"));
        f.T.StepSeconds(2.9);
        max.Interstitial.RaiseLoadFailed("somebody-else", new MaxErrorInfo(204, "No fill"));
        Assert.Single(max.Calls, c => c.StartsWith("load", StringComparison.Ordinal));
        f.T.StepSeconds(0.2);
        Assert.Equal(new[] { "load interstitial-applovin-1", "load interstitial-applovin-1" }, max.Calls.Where(c => c.StartsWith("load", StringComparison.Ordinal)));
        Assert.Contains("interstitial_load_fail ad_network=applovin placement=interstitial-applovin-1", f.Events);
    }

    /// <summary>
    /// The reward callback comes first and the result is given on the hidden one. No frame is
    /// stepped in between, so result, event line and next load all happen inside the callbacks.
    /// </summary>
    [Theory]
    [InlineData(true, "rewarded_complete")]
    [InlineData(false, "rewarded_cancel")]
    public void ARewardedAdCompletesWithWhetherTheRewardCameBeforeItClosed(bool rewarded, string ending)
    {
        using var f = Mediated(out var max, out _, f => f.Networks(APPLOVIN).Format(REWARDED, (APPLOVIN, 1)));
        f.Init();
        max.Started();
        const string unit = "rewarded-applovin-1";
        max.Ready.Add(unit);
        var heard = new List<bool>();
        Ads.ShowRewardAds("tap_x10", heard.Add);
        max.Rewarded.RaiseDisplayed(unit, FakeMaxSdk.Info(unit));
        if (rewarded) max.Rewarded.RaiseReceivedReward(unit, "coins", FakeMaxSdk.Info(unit));
        max.Rewarded.RaiseHidden(unit, FakeMaxSdk.Info(unit));
        Assert.Equal(new[] { rewarded }, heard);
        Assert.Contains($"{ending} ad_network=applovin placement={unit} action=tap_x10", f.Events);
        Assert.False(Ads.IsShowing(REWARDED));
        Assert.Equal($"load {unit}", max.Calls[^1]);
    }

    /// <summary>
    /// Heights are in pixels on a base of 160 dpi: 50 units at 420 dpi give 50 * 420 / 160 =
    /// 131.25, and at 160 dpi they stay 50. The second SDK is not asked for an adaptive height; its
    /// banner at 320 dpi is 50 * 2 = 100.
    /// </summary>
    [Theory]
    [InlineData(APPLOVIN, 50f, 420f, 131.25f)]
    [InlineData(APPLOVIN, 50f, 160f, 50f)]
    [InlineData(IRONSRC, 0f, 320f, 100f)]
    public void BannerSizesFollowTheScreensDensity(AdsNetworkID id, float adaptive, float dpi, float height)
    {
        using var f = Mediated(out var max, out var iron, f => f.Networks(id).Format(BANNER, (id, 1)));
        max.AdaptiveHeight = adaptive;
        f.T.Game.Screen.Dpi = dpi;
        f.Init();
        max.Started();
        Ads.ShowBanner();
        // The size is read once the adapter has heard that its banner is there, which the two SDKs
        // report through different callbacks.
        if (id == APPLOVIN) max.Banner.RaiseLoaded("banner-applovin-1", FakeMaxSdk.Info("banner-applovin-1"));
        else iron.Banner.RaiseAvailable(true);
        Assert.Equal(height, Ads.BannerSize, 3);
    }

    /// <summary>
    /// The start sends no banner load. ShowBanner asks for one, and the display follows when the
    /// SDK reports the banner available. The exact call list also fixes that metadata and network
    /// tracking are set before init.
    /// </summary>
    [Fact]
    public void TheSecondSdkStartsWithItsUnitsLoadsBannersOnDemandHearsPausesAndReportsImpressionsWithoutRevenueAsZero()
    {
        using var f = Mediated(out _, out var iron, f => f.Networks(IRONSRC).Format(BANNER, (IRONSRC, 1)));
        f.Config.networks[0].android.sdkKey = "iron-key";
        f.Init();
        Assert.Equal(new[] { "meta is_child_directed=false", "track True", "init iron-key rewardedVideo,interstitial,banner" }, iron.Calls);
        Assert.Equal("ironsrc", Ads.GetAdsNetwork(IRONSRC)!.ToString());

        Ads.ShowBanner();
        Assert.Equal("load banner SMART BOTTOM", iron.Calls[^1]);
        iron.Banner.RaiseAvailable(true);
        Assert.Equal("display banner", iron.Calls[^1]);

        // Both changes reach the SDK without a frame being stepped.
        f.T.Game.SetPaused(true);
        f.T.Game.SetPaused(false);
        Assert.Equal(new[] { "pause True", "pause False" }, iron.Calls.TakeLast(2));

        // The null is the revenue; the event must still be logged, with a number in its value
        // field.
        iron.Impression(new IronSourceImpressionData("TestNet", "inst-1", "banner", null));
        Assert.Contains("ad_impression ad_platform=ironSource medium=ironsrc ad_source=TestNet ad_unit_name=inst-1 ad_format=banner currency=USD value=0", f.Events);
    }

    /// <summary>
    /// InterstitialReady stays true to the end, so the second show depends on the controller having
    /// let go of the failed one.
    /// </summary>
    [Fact]
    public void AnInterstitialOfTheSecondSdkWhoseShowFailedLoadsAgainAndItsControllerMayShowAgain()
    {
        using var f = Mediated(out _, out var iron, f => f.Networks(IRONSRC).Format(INTERSTITIAL, (IRONSRC, 1)));
        f.Init();
        iron.InterstitialReady = true;
        var heard = new List<bool>();
        Ads.ShowInterstitial(heard.Add);
        // Emptied after the show, so the single entry below proves that the failure led to one new
        // load and nothing else.
        iron.Calls.Clear();
        iron.Interstitial.RaiseShowFailed(new IronSourceError(509, "not ready"), FakeIronSourceSdk.Info);
        Assert.Equal(new[] { "load interstitial" }, iron.Calls);
        Assert.Equal(new[] { false }, heard);
        Assert.False(Ads.IsShowing(INTERSTITIAL));
        Ads.ShowInterstitial(heard.Add);
        Assert.Equal("show interstitial", iron.Calls[^1]);
    }

    [Fact]
    public void InADevelopmentBuildTheAlwaysAvailableFormatsAnswerAvailableWithNothingLoaded()
    {
        using var f = Mediated(out var max, out _, f => f.Networks(APPLOVIN, IRONSRC)
            .Format(REWARDED, (APPLOVIN, 1)).Format(INTERSTITIAL, (IRONSRC, 1)).Format(BANNER, (APPLOVIN, 1)));
        f.Init();
        max.Started();
        Assert.False(Ads.IsAvailable(REWARDED) || Ads.IsAvailable(INTERSTITIAL));
        // Swapped after Init with nothing loaded in between, so availability has to consult the
        // profile when it is asked. The banner still answers false, as it is not among the formats
        // this covers.
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { environment = LaunchEnvironment.Dev };
        Assert.True(Ads.IsAvailable(REWARDED) && Ads.IsAvailable(INTERSTITIAL));
        Assert.False(Ads.IsAvailable(BANNER));
    }
}
