using tevro.ads;
using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.tracking.catalogue;

public sealed class TrackingCatalogueTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly TestTrackingVendor _tracked;
    private readonly RecordingAttributionSdk _attribution = new();

    public TrackingCatalogueTests()
    {
        _tracked = _t.TrackEvents();
        _t.Services.Set<IAttributionSdk>(_attribution);
    }

    public void Dispose() => _t.Dispose();

    private IEnumerable<string> Sent => _tracked.Texts;

    [Theory]
    [InlineData(0, null)] // the first counted day is not reported
    [InlineData(1, "day_play day=2")]
    [InlineData(29, "day_play day=30")]
    [InlineData(30, null)] // from day 31 on the counter grows silently
    public void EachNewDayIsCountedAndDaysTwoToThirtyAreReported(int counted, string? sent)
    {
        Preferences.SetInt(TrackingConstants.kPlayedDayKey, counted);
        TrackingManager.OnFirstLoginDay();
        Assert.Equal(counted + 1, Preferences.GetInt(TrackingConstants.kPlayedDayKey));
        Assert.Equal(sent is null ? [] : new[] { sent }, Sent);
    }

    [Theory]
    [InlineData(null, "match_finished count=1")]
    [InlineData(69, "match_finished count=70")]
    [InlineData(70, null)] // the 71st match is counted and not sent
    public void TheFirstSeventyMatchesAreReportedAndAllAreCounted(int? counted, string? sent)
    {
        if (counted is { } c) Preferences.SetInt(TrackingConstants.kMatchCountKey, c);
        TrackingManager.OnMatchFinished();
        Assert.Equal((counted ?? 0) + 1, Preferences.GetInt(TrackingConstants.kMatchCountKey));
        Assert.Equal(sent is null ? [] : new[] { sent }, Sent);
    }

    public static TheoryData<Action, string> Builders => new()
    {
        { () => TrackingManager.OnButtonClick("Shop", "Buy"), "btn_click category=Shop name=Buy" },
        { () => TrackingManager.OnEnterView("MainGameView"), "enter_view view=MainGameView" },
        { () => TrackingManager.OnOpenPopup("Setting"), "open_popup popup=Setting" },
        { () => TrackingManager.OnTutorialStepCompleted("first_taps", 2), "tutorial_step tutorial_id=first_taps step=2" },
        { () => TrackingManager.OnTutorialSkipped("first_taps"), "tutorial_skip tutorial_id=first_taps" },
        { () => TrackingManager.OnEarnCurrency(12, "Gold", ""), "earn_virtual_currency value=12 virtual_currency_name=Gold source=" },
        { () => TrackingManager.OnSpendCurrency(-3, "Gem", "car"), "spend_virtual_currency value=-3 virtual_currency_name=Gem item_name=car" },
        { TrackingManager.OnAuthRequired, "auth_required" },
        { TrackingManager.OnFirstIAPPurchased, "in_app_purchase_1" },
        { () => { TrackingManager.OnGameStart(); TrackingManager.OnGameEnded(); TrackingManager.OnBootCompleted(); }, "boot_completed" },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void EachBuilderSendsItsEventWithItsKeysInOrder(Action send, string sent)
    {
        send();
        Assert.Equal(sent, Assert.Single(Sent));
    }

    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(2.25, 2)]
    [InlineData(2.75, 3)]
    public void ALevelEndCarriesThePlayTimeSinceItsStartRoundedHalvesToEven(double seconds, int playTime)
    {
        _t.StepSeconds(1, 0.25);
        TrackingManager.OnLevelStart(4, "Boss", 0);
        Time.TimeScale = 0; // game time stopped, the level still counts its play
        _t.StepSeconds(seconds, 0.25);
        Time.TimeScale = 1;
        TrackingManager.SetDefaultEventParameters("build", "7");

        TrackingManager.OnLevelEnd(4, "Boss", 1, 120, true);

        var parameters = $"level=4 level_mode=Boss attempt_num=1 play_time={playTime} level_score=120 success=True build=7";
        Assert.Equal(new[] { "level_start level=4 level_mode=Boss attempt_num=0", "level_end " + parameters, "level_complete " + parameters }, Sent);
        Assert.NotSame(_tracked.Events[1], _tracked.Events[2]);
        Assert.Equal((float)seconds, TrackingManager.LevelPlayTime, 3);
    }

    [Fact]
    public void LevelFailAndRestartSetTheLevelButNotItsTimes()
    {
        TrackingManager.OnLevelStart(2, "Normal", 0, 10);
        var started = TrackingManager.LevelStartTime;
        _t.StepSeconds(1);
        TrackingManager.OnLevelFail(3, "Boss", 2);
        TrackingManager.OnLevelRestart(3, "Boss", 3, 5);

        Assert.Equal(new[]
        {
            "level_start level=2 level_mode=Normal attempt_num=0 level_score=10",
            "level_fail level=3 level_mode=Boss attempt_num=2",
            "level_restart level=3 level_mode=Boss attempt_num=3 level_score=5",
        }, Sent);
        Assert.Equal((3, "Boss", started, 0f), (TrackingManager.Level, TrackingManager.LevelMode, TrackingManager.LevelStartTime, TrackingManager.LevelPlayTime));
    }

    [Theory]
    [InlineData("INTER", "interstitial")]
    [InlineData("BANNER", "banner")]
    [InlineData("LEADER", "banner")]
    [InlineData("REWARDED", "rewarded_video")]
    [InlineData("app_open", "app_open")]
    [InlineData("Inter", "Inter")] // the mapping is exact
    public void RevenueFormatsAreReportedInTheAnalyticsWords(string format, string reported)
    {
        TrackingManager.OnAdRevenueSdk(format, "USD", 0.25);
        Assert.Equal($"ad_revenue_sdk ad_format={reported} level=1 level_mode=Normal value=0.25 currency=USD", Assert.Single(Sent));
    }

    [Theory]
    [InlineData("AppLovin", "ApplovinMax")]
    [InlineData("ironSource", "IronSource")]
    [InlineData("applovin", null)]
    public void AMediationImpressionIsTwoEventsAndTheAttributionLogOfItsKind(string network, string? mediation)
    {
        TrackingManager.OnLevelStart(6, "Boss", 0);
        TrackingManager.OnAdsImpress(network, "max", "meta", "unit-1", "LEADER", "USD", 0.002);

        Assert.Equal(new[]
        {
            $"ad_impression ad_platform={network} medium=max ad_source=meta ad_unit_name=unit-1 ad_format=LEADER currency=USD value=0.002",
            "ad_revenue_sdk ad_format=banner level=6 level_mode=Boss value=0.002 currency=USD",
        }, Sent.Skip(1));
        Assert.Equal(mediation is null ? [] : new[] { $"{mediation} meta 0.002 USD placement=LEADER" }, _attribution.Logs);
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(0.5000001, true)]
    public void AnAdPluginValueAboveHalfIsReportedOnlyAsAnError(double value, bool error)
    {
        TrackingManager.OnAdmobAdRevenue(new AdsValue("unit-9", "native", "admob-src", value, "EUR", 2));

        var v = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(error
            ? new[] { $"ad_revenue_sdk_error level=1 level_mode=Normal ad_format=unit-9 value={v} currency=EUR" }
            : new[]
            {
                $"admob_ad_revenue valuemicros={v} currency=EUR precision=2 adunitid=unit-9 network=admob_native",
                $"ad_revenue_sdk ad_format=native level=1 level_mode=Normal value={v} currency=EUR",
            }, Sent);
        Assert.Equal(error ? [] : new[] { $"GoogleAdMob admob-src {v} EUR placement=native" }, _attribution.Logs);
    }

    public static TheoryData<string, Action, EventType, string> AdEvents => new()
    {
        { "with the action", () => TrackingManager.OnRewardAdsShow("admob", "booster_bar", "tap_x10"), EventType.Ads, "rewarded ad_network=admob placement=booster_bar action=tap_x10" },
        { "without", () => TrackingManager.OnInterstitialLoad("applovin", "level_end"), EventType.Ads, "interstitial_load ad_network=applovin placement=level_end" },
        { "rewarded interstitial", () => TrackingManager.OnRewardInterShowComplete("admob", "chest"), EventType.Ads, "reward_inter_complete ad_network=admob placement=chest" },
        { "app-open no fill", () => TrackingManager.OnAppOpenAdNoFill("Admob", "open"), EventType.Normal, "appopen_ad_no_fill ad_network=Admob placement=open" },
        { "no fill", TrackingManager.OnRewardAdsNoFill, EventType.Normal, "rewarded_no_fill" },
    };

    [Theory]
    [MemberData(nameof(AdEvents))]
    public void AdEventsLeadWithTheirNetworkAndPlacement(string what, Action send, EventType type, string sent)
    {
        send();
        Assert.Equal(sent, Assert.Single(Sent));
        Assert.True(type == _tracked.Events[0].Type, what);
    }

    [Fact]
    public void AnAdEventKnowsItsKindAndWhatHappened()
    {
        TrackingManager.OnRewardAdsCanceled("ironsrc", "shop", "default");
        var e = Assert.IsType<TrackingAdsEvent>(Assert.Single(_tracked.Events));
        Assert.Equal((AdsType.REWARDED, AdsAction.Canceled), (e.AdsType, e.Action));
    }
}
