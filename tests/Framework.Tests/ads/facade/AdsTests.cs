using tevro.ads;
using tevro.engine;
using tevro.testkit;
using static tevro.ads.AdsNetworkID;
using static tevro.ads.AdsType;

namespace tevro.tests.ads;

public class AdsTests
{
    private static AdsFixture Standard(bool adsEnabled = true) =>
        new AdsFixture(adsEnabled).Networks(APPLOVIN).Format(REWARDED, (APPLOVIN, 1)).Format(INTERSTITIAL, (APPLOVIN, 1))
            .Format(BANNER, (APPLOVIN, 1)).Format(NATIVE, (APPLOVIN, 1));

    [Fact]
    public void WithAdsSwitchedOffNothingIsBuiltEveryQueryIsFalseAndEveryCallbackHearsFalseAtOnce()
    {
        using var f = Standard(adsEnabled: false).Init();
        var heard = new List<bool>();
        Ads.ShowInterstitial(heard.Add);
        Ads.ShowRewardAds("tap_boost", heard.Add);
        Ads.ShowRewardInter(heard.Add);
        Ads.ShowBanner();
        Ads.SetDisplayable(true);

        Assert.Equal(new[] { false, false, false }, heard);
        Assert.False(Ads.IsDisplayable());
        Assert.Null(Ads.GetAdsNetwork(APPLOVIN));
        Assert.All(Enum.GetValues<AdsType>(), t => Assert.False(Ads.IsAvailable(t) || Ads.IsShowing(t) || Ads.IsDisplayable(t)));
        Assert.Equal(0, Ads.BannerSize);
        Assert.False(Ads.IsNativeAdsReady(NativeAdsType.MEDIUM));
    }

    [Fact]
    public void TheGateRefusesShowsUntilStartAndWhileNotDisplayableButAShownBannerCanStillBeHidden()
    {
        using var f = Standard();
        var heard = new List<bool>();
        Ads.ShowInterstitial(heard.Add);
        Assert.Equal(new[] { false }, heard);
        Assert.False(Ads.IsAvailable(REWARDED));

        f.Init();
        var (rewarded, banner) = (f.Displayer(APPLOVIN, REWARDED), f.Displayer(APPLOVIN, BANNER));
        var visible = new List<bool>();
        Ads.onBannerVisibilityChanged += visible.Add;
        rewarded.Fill();
        banner.Fill();
        Ads.ShowBanner();
        Assert.True(banner.OnScreen);

        Ads.SetDisplayable(false);
        Ads.ShowRewardAds(heard.Add);
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.Equal(0, rewarded.Shows);
        Ads.HideBanner();
        Assert.False(banner.OnScreen);
        Assert.Equal(new[] { true, false }, visible);

        // One format off: the others show.
        Ads.SetDisplayable(true);
        Ads.SetDisplayable(REWARDED, false);
        Ads.ShowRewardAds(heard.Add);
        Assert.False(Ads.IsDisplayable(REWARDED));
        Assert.True(Ads.IsDisplayable(BANNER));
        Assert.Equal(new[] { false, false, false, false }, heard);
        Assert.Equal(0, rewarded.Shows);
    }

    [Fact]
    public void ARewardedRequestHearsOnceTheLatestCallbackWinsAndOneWithoutAnAdHearsFalse()
    {
        using var f = Standard().Init();
        var ad = f.Displayer(APPLOVIN, REWARDED);
        var heard = new List<string>();

        // Nothing loaded: the caller stops waiting.
        Ads.ShowRewardAds("coin_x2", ok => heard.Add($"first {ok}"));
        Assert.False(Ads.IsShowing(REWARDED));

        ad.Fill();
        Ads.ShowRewardAds("coin_x2", ok => heard.Add($"second {ok}"));
        ad.Open();
        Assert.Equal("coin_x2", Ads.CustomAction);
        // A request while one shows shows nothing and takes over the completion.
        Ads.ShowRewardAds(ok => heard.Add($"third {ok}"));
        Assert.Equal(1, ad.Shows);
        Assert.Equal(Ads.DefaultAction, Ads.CustomAction);
        ad.Close(rewarded: true);
        // The same show reported again grants nothing more.
        Ads.UpdateShowAdsComplete(REWARDED, true);

        // A show that fails ends it too, and the next can show.
        ad.Fill();
        Ads.ShowRewardAds(ok => heard.Add($"fourth {ok}"));
        ad.FailShow();
        Assert.False(Ads.IsShowing(REWARDED));
        Ads.ShowRewardAds(ok => heard.Add($"fifth {ok}"));
        Assert.Equal(3, ad.Shows);

        Assert.Equal(new[] { "first False", "third True", "fourth False" }, heard);
        // The close reports the action of the latest request.
        Assert.Equal(new[]
        {
            "rewarded_no_fill", "rewarded_load ad_network=applovin placement=rewarded-applovin-1",
            "rewarded ad_network=applovin placement=rewarded-applovin-1 action=coin_x2",
            "rewarded_complete ad_network=applovin placement=rewarded-applovin-1 action=default",
        }, f.Events.Where(e => e.StartsWith("rewarded", StringComparison.Ordinal)).Take(4));
    }

    [Fact]
    public void TheCoolDownRefusesAnInterstitialUnlessForcedOnceAndARewardedCloseRestartsIt()
    {
        using var f = Standard();
        f.Config.skipAds = true;
        f.Config.skipAdsDuration = 90;
        f.Init();
        var (inter, rewarded) = (f.Displayer(APPLOVIN, INTERSTITIAL), f.Displayer(APPLOVIN, REWARDED));
        var heard = new List<bool>();
        inter.Fill();
        Ads.ShowInterstitial(heard.Add);
        Assert.Equal(new[] { false }, heard);

        Ads.ForceShowInterstitial = true;
        Ads.ShowInterstitial("level_up", heard.Add);
        Assert.Equal(1, inter.Shows);
        Assert.False(Ads.ForceShowInterstitial);
        // A rewarded request before the interstitial is on screen: it goes on with the default action.
        Ads.ShowRewardAds(_ => { });
        inter.Open();
        Assert.Equal(Ads.DefaultAction, Ads.CustomAction);
        inter.Close(rewarded: true);
        Assert.Equal(new[] { false, true }, heard);

        f.T.Clock.Advance(91);
        f.T.Step();
        rewarded.Fill();
        Ads.ShowRewardAds(_ => { });
        rewarded.Open();
        f.T.Clock.Advance(60);
        f.T.Step();
        rewarded.Close(rewarded: false);
        f.T.Clock.Advance(60);
        f.T.Step();
        inter.Fill();
        Ads.ShowInterstitial(heard.Add);
        Assert.Equal(new[] { false, true, false }, heard);
        f.T.Clock.Advance(31);
        f.T.Step();
        Ads.ShowInterstitial(heard.Add);
        Assert.Equal(2, inter.Shows);
    }

    [Fact]
    public void PausesNestTheFirstSavesTheTimeScaleAndSoundTheLastGivesThemBackAndAStrayResumeDoesNothing()
    {
        using var f = Standard().Init();
        var device = RecordingAudioDevice.Install();
        AudioClips.Register(new AudioClip("test-music", new short[SoundSynth.SampleRate * 10], SoundSynth.SampleRate));
        var music = f.T.Object("Music").AddComponent<AudioSource>();
        music.Clip = AudioClips.Get("test-music");
        music.Play();
        Time.TimeScale = 0.5f;

        Ads.PauseGame();
        Ads.PauseGame();
        f.T.Step();
        Assert.Equal((0f, true), (Time.TimeScale, device.Started[0].Paused));
        var heard = music.Time;
        f.T.StepSeconds(1);
        Assert.Equal(heard, music.Time);

        Ads.ResumeGame();
        f.T.Step();
        Assert.Equal((0f, true), (Time.TimeScale, Audio.Paused));
        Ads.ResumeGame();
        f.T.Step();
        Assert.Equal((0.5f, false), (Time.TimeScale, device.Started[0].Paused));

        Time.TimeScale = 0.7f;
        Ads.ResumeGame();
        f.T.Step();
        Assert.Equal(0.7f, Time.TimeScale);
    }

    [Fact]
    public void ADelayedCallCountsRealSecondsWhileTheGameIsPaused()
    {
        using var f = Standard().Init();
        var runs = 0;
        Time.TimeScale = 0;
        Ads.CallDelay(3, () => runs++);
        f.T.StepSeconds(2.9);
        Assert.Equal(0, runs);
        f.T.StepSeconds(0.2);
        f.T.StepSeconds(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void ObserversOfAFormatHearAtOnceOnRequestAndOnEachLoadAndTheUnscopedChannelHearsTheGlobalSwitch()
    {
        using var f = Standard().Init();
        var heard = new List<string>();
        Action<Ads> rewarded = _ => heard.Add("rewarded");
        Action<Ads> global = _ => heard.Add("global");
        Ads.Subscribe(REWARDED, rewarded, notifyInstant: true);
        Ads.Subscribe(REWARDED, rewarded);
        Ads.Subscribe(global);
        f.Displayer(APPLOVIN, REWARDED).Fill();
        f.Displayer(APPLOVIN, INTERSTITIAL).Fill();
        Ads.SetDisplayable(false);
        Ads.SetDisplayable(REWARDED, true);
        Ads.Unsubscribe(REWARDED, rewarded);
        f.Displayer(APPLOVIN, REWARDED).Fill();
        Assert.Equal(new[] { "rewarded", "rewarded", "global", "rewarded" }, heard);
    }

    [Fact]
    public void ANativeLayoutShowsOnceUntilHiddenAndIsReadyAsItsDisplayerSays()
    {
        using var f = Standard().Init();
        var native = (ScriptedNative)f.Network(APPLOVIN).displayers[NATIVE];
        var small = new NativeAdsData(NativeAdsType.SMALL, new AdsRect(0, 10, 300, 100), Color.White, Color.Black);
        Ads.ShowNative(small);
        Ads.ShowNative(new NativeAdsData(NativeAdsType.SMALL, new AdsRect(5, 5, 1, 1), Color.White, Color.White));
        Ads.HideNative(small);
        Ads.HideNative(small);
        Ads.ShowNative(new NativeAdsData(NativeAdsType.SMALL, new AdsRect(5, 5, 1, 1), Color.White, Color.White));
        Assert.Equal(new[] { "show SMALL (x:0, y:10, width:300, height:100)", "hide SMALL", "show SMALL (x:5, y:5, width:1, height:1)" }, native.Calls);
        Assert.True(Ads.IsNativeAdsReady(NativeAdsType.MEDIUM));
        Assert.False(Ads.IsNativeAdsReady(NativeAdsType.SMALL));
    }
}
