using System.Globalization;
using tevro.ads;
using tevro.engine;
using tevro.platform;
using static tevro.ads.AdsNetworkID;
using static tevro.ads.AdsType;

namespace tevro.tests.ads;

/// <summary>The ad plugin's Java class as a test plays it: it records every call and answers readiness as told.</summary>
internal sealed class ScriptedAdPlugin : IJavaClassStandIn
{
    /// <summary>
    /// One line per call: the method name, then its arguments, parted by single spaces. Tests
    /// compare whole lines, so the wording made by Text is part of what they check.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Layout numbers that answer ready. The plugin is asked for SMALL as 0 and for MEDIUM as 1,
    /// and a test may add a number in mid-run to change the answer.
    /// </summary>
    public readonly HashSet<int> ReadyLayouts = new();

    /// <summary>
    /// Records before it answers, so readiness questions are counted too. IsNativeAdsReady needs an
    /// int as its first argument, as the cast throws on another type; other methods get null.
    /// </summary>
    public object? CallStatic(string method, Type returnType, object?[] args)
    {
        Calls.Add(string.Join(" ", args.Select(Text).Prepend(method)));
        return method == "IsNativeAdsReady" ? ReadyLayouts.Contains((int)args[0]!) : null;
    }

    /// <summary>
    /// Spells an argument as the tests expect it: a Java array as its values in brackets, numbers
    /// in the invariant culture, null as a word. A bool is not formattable and takes the last case,
    /// hence "Init True 30".
    /// </summary>
    private static string Text(object? a) => a switch
    {
        JavaObject { Value: object?[] items } => "[" + string.Join(",", items.Select(i => (i as JavaObject)?.Value)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a?.ToString() ?? "null",
    };

    /// <summary>
    /// The space after the name keeps longer names out: "Init" counts "Init True 30" but not
    /// "InitNativeAds [...]". Arguments may be part of the text, as in "HideNativeAds 0".
    /// </summary>
    public int Count(string method) => Calls.Count(c => c == method || c.StartsWith(method + " ", StringComparison.Ordinal));
}

/// <summary>The plugin's network over a scripted plugin; a reply reaches its hub a frame after it is sent.</summary>
internal sealed class AdmobFixture : IDisposable
{
    public readonly AdsFixture F;
    public readonly ScriptedAdPlugin Plugin = new();

    /// <summary>
    /// With started false the plugin's start reply is left out, so a test can look at the waiting
    /// state. A formats action replaces the three default formats; it does not add to them.
    /// </summary>
    public AdmobFixture(bool started = true, Action<AdsFixture>? formats = null)
    {
        F = new AdsFixture().Networks(ADMOB);
        if (formats is null) F.Format(RWD_INTER, (ADMOB, 1)).Format(NATIVE, (ADMOB, 1)).Format(APP_OPEN, (ADMOB, 1));
        else formats(F);
        // Must be in place before Init, since the network is created through this function and
        // calls the plugin as it starts.
        AdsFactory.Serve(ADMOB, static c => new AdmobAds(c));
        F.T.Services.Set<IJavaRuntime>(new DesktopJavaRuntime().With(NativeAdmob.admobAdsHelperClassName, Plugin));
        F.Init();
        // The receiver takes its name as it starts.
        F.T.Step();
        if (started) Reply("OnInit");
    }

    public AdmobAds Network => (AdmobAds)Ads.GetAdsNetwork(ADMOB)!;

    /// <summary>
    /// The step delivers the message, so a caller can assert right after this returns.
    /// </summary>
    public void Reply(string method, string payload = "")
    {
        PluginMessages.Send(NativeAdmob.ReceiverName, method, payload);
        F.T.Step();
    }

    public void Dispose() => F.Dispose();
}

public class AdmobAdsTests
{
    /// <summary>
    /// Fields are unit, source, amount, currency and precision; an expected null means the reply is
    /// dropped. The amount comes in millionths and ValueMicros holds it already divided: 1500000
    /// reads as 1.5, and "1234,5" counts as 1234.5, giving 0.0012345. Dropped rows lack a field or
    /// hold text where a number belongs.
    /// </summary>
    public static TheoryData<string, string?> PaidPayloads => new()
    {
        { "U1_AdMob Network_1500000_USD_3", "U1|AdMob Network|1.5|USD|3|native" },
        { "U1_AdMob_1234,5_EUR_0", "U1|AdMob|0.0012345|EUR|0|native" },
        { "U1_AdMob_1500000_USD", null },
        // The source may hold the separator: the last three fields are counted from the end.
        { "U1_Ad_Mob_Network_2000000_USD_1", "U1|Ad_Mob_Network|2|USD|1|native" },
        { "U1_AdMob_lots_USD_3", null },
        { "U1_AdMob_1500000_USD_x", null },
    };

    [Theory]
    [MemberData(nameof(PaidPayloads))]
    public void APaidReplyIsReadFieldByFieldOrDropped(string payload, string? expected)
    {
        using var a = new AdmobFixture();
        var heard = new List<string>();
        // Flattens the reply to one line, so a single comparison covers six fields. The amount is
        // written invariantly because the handler runs while the German culture is set.
        NativeAdmob.NativeAdsEvent.onAdsPaidEvent += v => heard.Add(string.Join("|", v.AdUnit, v.AdsSourceName,
            v.ValueMicros.ToString(CultureInfo.InvariantCulture), v.CurrencyCode, v.PrecisionType, v.AdsFormat));
        // Kept for the finally below; a culture left changed would alter number text in whatever
        // runs next on this thread.
        var culture = CultureInfo.CurrentCulture;
        // A culture with a decimal comma: the payload is machine text all the same.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { a.Reply("OnNativeAdPaid", payload); }
        finally { CultureInfo.CurrentCulture = culture; }
        // A dropped reply raises no event and logs one warning; a good one does the reverse.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, heard);
        Assert.Equal(expected is null ? 1 : 0, a.F.T.Log.Warnings.Count(w => w.Contains("OnNativeAdPaid dropped")));
    }

    /// <summary>
    /// Malformed replies are mixed in: "coins_ten" has no numeric amount and "small_U3" no layout
    /// number, so neither shows up in the lists compared. The two paid payloads are identical,
    /// which means the format in the event must come from the message's name.
    /// </summary>
    [Fact]
    public void RewardAndNativeFailureRepliesCarryTheirTwoFieldsAndEachPaidReplyItsFormat()
    {
        using var a = new AdmobFixture();
        var heard = new List<string>();
        NativeAdmob.RewardedInterstitialEvent.OnAdsRewarded += (type, amount) => heard.Add($"rewarded {type} {amount}");
        NativeAdmob.RewardedInterstitialEvent.OnAdsPaidEvent += v => heard.Add("paid " + v.AdsFormat);
        NativeAdmob.AppOpenAdEvent.onAdsPaidEvent += v => heard.Add("paid " + v.AdsFormat);
        a.Reply("RewardedInterstitial_OnRewarded", "coins_10");
        a.Reply("RewardedInterstitial_OnRewarded", "coins_ten");
        a.Reply("RewardedInterstitial_onPaidEvent", "U_S_1_USD_0");
        a.Reply("AppOpenAd_onPaidEvent", "U_S_1_USD_0");
        a.Reply("OnNativeLoadedAdFailed", "1_U2");
        a.Reply("OnNativeLoadedAdFailed", "small_U3");
        Assert.Equal(new[] { "rewarded coins 10", "paid reward_inter", "paid app_open" }, heard);
        Assert.Equal(new[] { "native_load_failed ad_network=admob placement=U2" }, a.F.Events.Where(e => e.StartsWith("native_load", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The negative edge tells flooring from truncation: -0.5 goes out as -1, while 320.9 becomes
    /// 320. The plugin takes the top before the left, the reverse of the rectangle's own order. A
    /// colour channel of 0.5 is 127.5 of 255 and rounds up to 128, hex 80.
    /// </summary>
    [Fact]
    public void ANativeShowFloorsTheRectangleAndSendsColoursAsHexText()
    {
        using var a = new AdmobFixture();
        var data = new NativeAdsData(NativeAdsType.MEDIUM, new AdsRect(-0.5f, 100.7f, 320.9f, 250.2f), new Color(1, 0.5f, 0), Color.White);
        Ads.ShowNative(data);
        Ads.HideNative(data);
        Assert.Contains("ShowNativeAds 1 100 -1 320 250 #FF8000 #FFFFFF", a.Plugin.Calls);
        Assert.Contains("HideNativeAds 1", a.Plugin.Calls);
        Assert.Equal(new[] { "native" }, a.F.Events.Where(e => e.StartsWith("native", StringComparison.Ordinal)));
        // Channels below zero are clamped, NaN counts as zero, and 0.001 of 255 rounds down to
        // zero.
        Assert.Equal("#000000", NativeAdmob.ColorText(new Color(-2, float.NaN, 0.001f)));
    }

    [Fact]
    public void TheAppOpenSwitchGoesAsAnIntAndNativeReadinessIsAskedEveryTime()
    {
        using var a = new AdmobFixture();
        AppOpenAd.SetDisplayable(false);
        AppOpenAd.SetDisplayable(true);
        AppOpenAd.UpdateNextShowTime();
        // These calls reach the plugin with no frame between, so they are the last three recorded.
        Assert.Equal(new[] { "SetAppOpenAdsDisplayable 0", "SetAppOpenAdsDisplayable 1", "UpdateAppOpenAdsTime" }, a.Plugin.Calls.TakeLast(3));
        Assert.Contains("InitAppOpenAd app_open-admob-1 90", a.Plugin.Calls);

        // The set changes between the two questions without a message, and a count of 2 proves
        // that both reached the plugin instead of a remembered answer.
        Assert.False(Ads.IsNativeAdsReady(NativeAdsType.SMALL));
        a.Plugin.ReadyLayouts.Add(0);
        Assert.True(Ads.IsNativeAdsReady(NativeAdsType.SMALL));
        Assert.Equal(2, a.Plugin.Count("IsNativeAdsReady"));
    }

    /// <summary>
    /// Hands back a started game with one rewarded interstitial loaded, and an empty result list.
    /// The fixture is not disposed here; the caller takes it over with using.
    /// </summary>
    private static (List<bool> Done, AdmobFixture A) ReadyRewardInter()
    {
        var a = new AdmobFixture(formats: f => f.Format(RWD_INTER, (ADMOB, 1)));
        a.Reply("RewardedInterstitial_onAdLoaded");
        Assert.True(Ads.IsAvailable(RWD_INTER));
        return (new List<bool>(), a);
    }

    /// <summary>
    /// Three shows in a row: a reward and then a dismissal gives true, and a dismissal alone gives
    /// false. The reward arriving after the second dismissal neither rewrites that result nor
    /// carries over into the third show, which also ends false.
    /// </summary>
    [Fact]
    public void ARewardBeforeTheDismissalCompletesTrueWithoutItFalseAndOneAfterItIsLost()
    {
        var (done, a) = ReadyRewardInter();
        using var _ = a;
        Ads.ShowRewardInter(done.Add);
        Assert.Equal(1, a.Plugin.Count("ShowRewardedInterstitial"));
        a.Reply("RewardedInterstitial_onAdShowed");
        Assert.Equal(0, Time.TimeScale);
        a.Reply("RewardedInterstitial_OnRewarded", "coins_10");
        a.Reply("RewardedInterstitial_OnDismissed");
        Assert.Equal(new[] { true }, done);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(Ads.IsShowing(RWD_INTER));
        Assert.False(Ads.IsAvailable(RWD_INTER));
        // Each dismissal loads the next.
        Assert.Equal(2, a.Plugin.Count("LoadRewardedInterstitial"));

        a.Reply("RewardedInterstitial_onAdLoaded");
        Ads.ShowRewardInter(done.Add);
        a.Reply("RewardedInterstitial_onAdShowed");
        a.Reply("RewardedInterstitial_OnDismissed");
        a.Reply("RewardedInterstitial_OnRewarded", "coins_10");
        a.Reply("RewardedInterstitial_onAdLoaded");
        Ads.ShowRewardInter(done.Add);
        a.Reply("RewardedInterstitial_onAdShowed");
        a.Reply("RewardedInterstitial_OnDismissed");
        Assert.Equal(new[] { true, false, false }, done);
        Assert.Equal(new[] { "reward_inter_complete", "reward_inter_cancel", "reward_inter_cancel" },
            a.F.Events.Where(e => e.StartsWith("reward_inter_c", StringComparison.Ordinal)).Select(e => e.Split(' ')[0]));
    }

    [Fact]
    public void AFailedPresentationEndsTheShowFalseAndLoadsAgainWithoutPausingAndTheControllerShowsAgain()
    {
        var (done, a) = ReadyRewardInter();
        using var _ = a;
        var hides = 0;
        Ads.GetAdsController(RWD_INTER)!.onAdsHide += _ => hides++;
        Ads.ShowRewardInter(done.Add);
        a.Reply("RewardedInterstitial_onAdFailedToShow");
        // One more frame, so that a second hide or load queued behind the reply would be counted
        // too. The expected load count is 2 because the first came with the plugin's start.
        a.F.T.Step();
        Assert.Equal((1, 1f, false, 2), (hides, Time.TimeScale, Ads.IsShowing(RWD_INTER), a.Plugin.Count("LoadRewardedInterstitial")));
        Assert.Equal(new[] { false }, done);

        a.Reply("RewardedInterstitial_onAdLoaded");
        Ads.ShowRewardInter(done.Add);
        Assert.Equal(2, a.Plugin.Count("ShowRewardedInterstitial"));
        Assert.True(Ads.IsShowing(RWD_INTER));
    }

    [Fact]
    public void AFailedLoadIsRetriedAfterTheReloadInterval()
    {
        using var a = new AdmobFixture(formats: f => f.Format(RWD_INTER, (ADMOB, 1)));
        a.Reply("RewardedInterstitial_OnAdFailedToLoad");
        // The second load is absent at 2.9 seconds and there at 3.1, which puts the interval at
        // about three seconds.
        a.F.T.StepSeconds(2.9);
        Assert.Equal(1, a.Plugin.Count("LoadRewardedInterstitial"));
        a.F.T.StepSeconds(0.2);
        Assert.Equal(2, a.Plugin.Count("LoadRewardedInterstitial"));
    }

    [Fact]
    public void DisplayersWaitForThePluginsStartOnlyOnceAndLaterOnesStartAtOnce()
    {
        using var a = new AdmobFixture(started: false);
        // The network's own Init goes to the plugin at once, while the three formats are held back
        // until the OnInit reply.
        Assert.True(a.Network.PendingDisplayerInit);
        Assert.Equal("Init True 30", a.Plugin.Calls[0]);
        Assert.Equal(0, a.Plugin.Count("LoadRewardedInterstitial") + a.Plugin.Count("InitNativeAds") + a.Plugin.Count("InitAppOpenAd"));

        a.Reply("OnInit");
        Assert.False(a.Network.PendingDisplayerInit);
        Assert.Equal((1, 1, 1), (a.Plugin.Count("LoadRewardedInterstitial"), a.Plugin.Count("InitNativeAds"), a.Plugin.Count("InitAppOpenAd")));
        Assert.Contains("InitNativeAds [native-admob-1] []", a.Plugin.Calls);
        // A second start report starts nothing again.
        a.Reply("OnInit");
        Assert.Equal((1, 1, 1), (a.Plugin.Count("LoadRewardedInterstitial"), a.Plugin.Count("InitNativeAds"), a.Plugin.Count("InitAppOpenAd")));

        a.Network.CreateAdsDisplayer(RWD_INTER, new DisplayConfig { networkId = ADMOB, placement = "later" });
        Assert.Contains("LoadRewardedInterstitial later", a.Plugin.Calls);
        var error = Assert.Throws<NotSupportedException>(() => a.Network.CreateAdsDisplayer(BANNER, new DisplayConfig()));
        Assert.Equal("USE_GOOGLE_MOBILE_ADS not defined. Can not find creators of BANNER", error.Message);

        // The remote values were never started: the configured delay stands.
        FirebaseManager.NotifyRemoteConfigFetchedCompleted(false);
        // The notice alone makes the network send its refresh delay, with the same number that the
        // Init call carried.
        Assert.Equal("SetDelayRefresh 30", a.Plugin.Calls[^1]);
    }

    [Fact]
    public void TheDesktopPluginPlaysARewardedInterstitialOnTheSimulatedNetwork()
    {
        using var f = new AdsFixture().Networks(ADMOB).Format(RWD_INTER, (ADMOB, 1));
        var network = f.T.UseSimulatedAds();
        f.Init();
        f.T.StepUntil(() => Ads.IsAvailable(RWD_INTER));
        var done = new List<bool>();
        Ads.ShowRewardInter(done.Add);
        f.T.StepUntil(() => network.FullScreen is not null);
        Assert.Equal(AdOverlayKind.RewardedInterstitial, network.FullScreen!.Kind);
        // After 3.1 seconds of play the press ends the ad with its reward earned, so the result is
        // true.
        f.T.StepSeconds(3.1);
        network.FullScreen.Press();
        f.T.StepUntil(() => done.Count > 0);
        Assert.Equal(new[] { true }, done);
        Assert.Contains(f.Events, e => e.StartsWith("reward_inter_complete ad_network=admob placement=rwd_inter-admob-1", StringComparison.Ordinal));
        f.T.StepUntil(() => Ads.IsAvailable(RWD_INTER));
        // A paid reply that could not be read would have left a warning here.
        Assert.Empty(f.T.Log.Warnings);
    }
}
