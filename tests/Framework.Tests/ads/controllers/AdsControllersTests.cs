using tevro.ads;
using tevro.engine;
using tevro.platform;
using static tevro.ads.AdsNetworkID;
using static tevro.ads.AdsType;

namespace tevro.tests.ads;

/// <summary>App-open ads a test watches: the switch and the timer restarts the controller passes on.</summary>
internal sealed class RecordingAppOpen : IAppOpenAds
{
    public readonly List<string> Calls = new();
    public event Action<string>? Showed;
    public event Action? Closed;
    public void SetDisplayable(bool displayable) => Calls.Add($"displayable {displayable}");
    public void RestartTimer() => Calls.Add("timer");
    public void Show() => Showed?.Invoke("app_open");
    public void Close() => Closed?.Invoke();
}

public class AdsControllersTests
{
    private static List<string> Named(AdsFixture f, string prefix) => f.Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void ABannerWantedWithoutFillGoesOnScreenWhenOneLoadsAndABetterOrderedLoadTakesItsPlace()
    {
        using var f = new AdsFixture().Networks(APPLOVIN, IRONSRC, ADMOB).Format(BANNER, (APPLOVIN, 2), (IRONSRC, 1), (ADMOB, 3)).Init();
        var (two, one, three) = (f.Displayer(APPLOVIN, BANNER), f.Displayer(IRONSRC, BANNER), f.Displayer(ADMOB, BANNER));
        var visible = new List<bool>();
        Ads.onBannerVisibilityChanged += visible.Add;

        Ads.ShowBanner();
        Assert.True(Ads.IsShowing(BANNER));
        Assert.Equal(new[] { "banner_no_fill" }, Named(f, "banner"));
        two.Fill();
        Assert.True(two.OnScreen);
        one.Fill();
        three.Fill();
        Assert.Equal((false, true, false), (two.OnScreen, one.OnScreen, three.OnScreen));
        // The better banner took the place with no hidden moment in between.
        Assert.Equal(new[] { true, true }, visible);
        Assert.Equal(new[]
        {
            "banner_no_fill", "banner_load ad_network=applovin placement=banner-applovin-2", "banner ad_network=applovin placement=banner-applovin-2",
            "banner_load ad_network=ironsrc placement=banner-ironsrc-1", "banner ad_network=ironsrc placement=banner-ironsrc-1",
            "banner_load ad_network=admob placement=banner-admob-3",
        }, Named(f, "banner"));

        Ads.HideBanner();
        Assert.Equal(new[] { true, true, false }, visible);
        Assert.False(Ads.IsShowing(BANNER));
        // Loaded while none is wanted: it stays off.
        one.Fill();
        Assert.False(one.OnScreen);
    }

    [Fact]
    public void HidingTheBannerBeforeAnyHasLoadedStopsWantingOneSoALaterLoadStaysOffScreen()
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Format(BANNER, (APPLOVIN, 1)).Init();
        Ads.ShowBanner();
        Ads.HideBanner();
        Assert.False(Ads.IsShowing(BANNER));
        f.Displayer(APPLOVIN, BANNER).Fill();
        Assert.False(f.Displayer(APPLOVIN, BANNER).OnScreen);
        Assert.Equal(0, f.Displayer(APPLOVIN, BANNER).Shows);
    }

    private static AdsFixture CoolDown(params AdsType[] order)
    {
        var f = new AdsFixture().Networks(APPLOVIN);
        foreach (var type in order) f.Format(type, (APPLOVIN, 1));
        f.Config.skipAds = true;
        f.Config.skipAdsDuration = 90;
        return f.Init();
    }

    [Fact]
    public void AnInterstitialWithinTheCoolDownIsRefusedSilentlyAForcedOneShowsAndANoFillDoesNotRestartIt()
    {
        using var f = CoolDown(REWARDED, INTERSTITIAL);
        var inter = f.Displayer(APPLOVIN, INTERSTITIAL);
        var heard = new List<bool>();
        f.T.StepSeconds(91);

        // After the cool-down with nothing loaded: no fill, false, and no new cool-down.
        Ads.ShowInterstitial(heard.Add);
        inter.Fill();
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.Equal(1, inter.Shows);
        inter.Open();
        inter.Close(rewarded: true);

        // 30 s after that show: refused, no ad and no analytics.
        f.T.StepSeconds(30);
        inter.Fill();
        var before = f.Events.Count();
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.Equal((1, before), (inter.Shows, f.Events.Count()));
        Ads.ForceShowInterstitial = true;
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.Equal(2, inter.Shows);
        inter.Open();
        inter.Close(rewarded: true);

        Assert.Equal(new[] { false, true, false, true }, heard);
        Assert.Equal(new[]
        {
            "interstitial_no_fill", "interstitial_load ad_network=applovin placement=interstitial-applovin-1",
            "interstitial ad_network=applovin placement=interstitial-applovin-1 action=level_up",
            "interstitial_load ad_network=applovin placement=interstitial-applovin-1",
            "interstitial ad_network=applovin placement=interstitial-applovin-1 action=level_up",
        }, Named(f, "interstitial"));
    }

    [Fact]
    public void TheCoolDownRunsOnTheGamesClockSoMovingTheDeviceDateDoesNotEndIt()
    {
        using var f = CoolDown(INTERSTITIAL);
        var inter = f.Displayer(APPLOVIN, INTERSTITIAL);
        inter.Fill();
        f.T.Clock.SetUtc(f.T.Clock.UtcNow.AddDays(1));
        var heard = new List<bool>();
        Ads.ShowInterstitial(heard.Add);
        Assert.Equal(0, inter.Shows);
        Assert.Equal(new[] { false }, heard);
        f.T.StepSeconds(90.1);
        Ads.ShowInterstitial(heard.Add);
        Assert.Equal(1, inter.Shows);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ARewardedCloseRestartsTheInterstitialCoolDownOnlyWhenRewardedIsListedFirst(bool rewardedFirst, bool showsAfter)
    {
        using var f = rewardedFirst ? CoolDown(REWARDED, INTERSTITIAL) : CoolDown(INTERSTITIAL, REWARDED);
        var (inter, rewarded) = (f.Displayer(APPLOVIN, INTERSTITIAL), f.Displayer(APPLOVIN, REWARDED));
        f.T.StepSeconds(80);
        rewarded.Fill();
        Ads.ShowRewardAds("coin_x2", _ => { });
        rewarded.Open();
        rewarded.Close(rewarded: false);
        f.T.StepSeconds(20);
        inter.Fill();
        Ads.ShowInterstitial();
        Assert.Equal(showsAfter ? 1 : 0, inter.Shows);
    }

    [Fact]
    public void FullScreenFormatsWithoutFillTrackItAndStayIdleAndOneAtATimeShows()
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Format(REWARDED, (APPLOVIN, 1)).Format(RWD_INTER, (APPLOVIN, 1)).Init();
        Ads.ShowRewardAds(_ => { });
        Ads.ShowRewardInter(_ => { });
        Assert.False(Ads.IsShowing(REWARDED) || Ads.IsShowing(RWD_INTER));
        Assert.Equal(new[] { "rewarded_no_fill", "reward_inter_no_fill" }, f.Events);

        var inter = f.Displayer(APPLOVIN, RWD_INTER);
        inter.Fill();
        Ads.ShowRewardInter("spin", _ => { });
        Ads.ShowRewardInter("spin", _ => { });
        Assert.Equal((1, true), (inter.Shows, Ads.IsShowing(RWD_INTER)));
        inter.Open();
        inter.Close(rewarded: true);
        Assert.False(Ads.IsShowing(RWD_INTER));
        Assert.Equal(new[]
        {
            "reward_inter ad_network=applovin placement=rwd_inter-applovin-1 action=spin",
            "reward_inter_complete ad_network=applovin placement=rwd_inter-applovin-1",
        }, Named(f, "reward_inter ").Concat(Named(f, "reward_inter_complete")));
    }

    [Fact]
    public void TheNativeControllerRefusesADisplayerThatIsNotNative()
    {
        using var f = new AdsFixture().Init();
        var network = new ScriptedNetwork(new AdsNetworkConfig { id = APPLOVIN });
        new NativeAdsController().AddDisplayer(new ScriptedDisplayer(NATIVE, network, new DisplayConfig()));
        Assert.True(f.T.Log.Contains("NativeAdsController only accept NativeAdsDisplayer"));
    }

    [Fact]
    public void AppOpenAdsStandAsideDuringAnInterstitialAndTheGameStandsStillWhileOneShows()
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Format(REWARDED, (APPLOVIN, 1)).Format(INTERSTITIAL, (APPLOVIN, 1));
        f.Config.skipAds = true;
        f.Config.skipAdsDuration = 0;
        f.Format(APP_OPEN);
        var device = new RecordingAppOpen();
        f.T.Services.Set<IAppOpenAds>(device);
        f.Init();
        var inter = f.Displayer(APPLOVIN, INTERSTITIAL);
        Ads.SetDisplayable(APP_OPEN, false);
        Ads.SetDisplayable(APP_OPEN, true);
        device.Calls.Clear();

        inter.Fill();
        Ads.ShowInterstitial();
        Assert.False(Ads.IsDisplayable(APP_OPEN));
        inter.Open();
        inter.Close(rewarded: true);
        Assert.True(Ads.IsDisplayable(APP_OPEN));
        Assert.Equal(new[] { "displayable False", "timer", "displayable True", "timer" }, device.Calls);

        device.Show();
        f.T.Step();
        Assert.Equal((0f, true), (Time.TimeScale, Ads.IsShowing(APP_OPEN)));
        device.Close();
        f.T.Step();
        Assert.Equal((1f, false), (Time.TimeScale, Ads.IsShowing(APP_OPEN)));
        Assert.Contains("appopen_ad", f.Events);
    }
}
