using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using tevro.ads;
using tevro.backend;
using tevro.engine;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.tracking.vendors;

/// <summary>The game's backend on 127.0.0.1, its tracking server as it is, and a probe that answers the open report with a quoted id.</summary>
public sealed class TrackingServerFixture : IAsyncLifetime
{
    public TestBackend Backend { get; private set; } = null!;

    public async Task InitializeAsync() => Backend = await TestBackend.StartAsync(routes: routes =>
        routes.MapPost("/probe/tracking/openApp", () => Results.Text("{\"message\":\"ok\",\"userID\":\"\\\"123\\\"\"}", "application/json")));

    public Task DisposeAsync() => Backend.DisposeAsync().AsTask();

    public List<TrackingPost> Posts(string gameId) =>
        new TrackingStore(Backend.Server.Store, TimeProvider.System).ListAsync().GetAwaiter().GetResult().Where(p => p.GameId == gameId).ToList();
}

/// <summary>Runs of one device (one data folder) reporting to the tracking server, each a headless game on a fake clock.</summary>
public sealed class TevroVendorTests(TrackingServerFixture server) : IClassFixture<TrackingServerFixture>, IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-tracking-" + Guid.NewGuid().ToString("N"));
    private readonly string _gameId = "g" + Guid.NewGuid().ToString("N")[..8];
    private TestGame? _t;

    public void Dispose()
    {
        _t?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private TestGame Run(DateTime? at = null, string? server1 = null)
    {
        _t?.Dispose();
        _t = TestGame.Create(at ?? Noon, _folder);
        GlobalConfig.Ins!.trackingServer = server1 ?? server.Backend.BaseUrl;
        GlobalConfig.Ins.gameId = _gameId;
        return _t;
    }

    private static TevroVendor Start()
    {
        var vendor = new TevroVendor();
        vendor.Init();
        return vendor;
    }

    /// <summary>Steps tiny frames until every post and the open report have been answered; the frames only deliver what the sockets did.</summary>
    private void Settle(TevroVendor vendor) =>
        _t!.StepUntil(() => !vendor.IsPosting && vendor.Opening is { IsCompleted: true }, maxFrames: 2_000_000, dt: 0.000_001);

    private static string Fields(TrackingPost post) => post.Path + " " + string.Join(" ", post.Fields.Select(f => f.Key + "=" + f.Value));

    [Fact]
    public void AFirstRunReportsAsZeroAndTakesTheServersIdForEveryLaterPost()
    {
        Run();
        var vendor = Start();
        Settle(vendor);
        var id = Preferences.GetString(TevroVendor.UserIdKey);
        Assert.True(TrackingStore.IsTrackingId(id), id);
        Assert.Equal(id, vendor.defaultParams["userID"]);

        vendor.OnEvent(TrackingEvent.Create("level_start", "level", 3, "mode", "normal"));
        Settle(vendor);
        Assert.Equal([$"openApp/ appVersion={Application.Version} osVersion=Desktop gameId={_gameId} userID=0", $"level_start level=3 mode=normal gameId={_gameId} userID={id}"],
            server.Posts(_gameId).Select(Fields));

        // The next run starts from the kept id.
        Run();
        Settle(Start());
        Assert.Equal(id, server.Posts(_gameId)[^1].UserId);
    }

    [Fact]
    public void AQuotedIdInTheOpenReplyIsKeptWithoutItsQuotes()
    {
        Run(server1: server.Backend.BaseUrl + "/probe");
        var vendor = Start();
        Settle(vendor);
        Assert.Equal(("123", "123"), (Preferences.GetString(TevroVendor.UserIdKey), vendor.defaultParams["userID"]));
    }

    [Fact]
    public void AdShowsAndNoFillsAreFoldedIntoAdEventAndOtherAdEventsGoUnderTheirOwnNames()
    {
        Run();
        var vendor = Start();
        Settle(vendor);
        var id = vendor.userId;
        vendor.OnEvent(TrackingAdsEvent.CreateAds("banner_no_fill", AdsType.BANNER, AdsAction.NoFill, "applovin", "home"));
        vendor.OnEvent(TrackingAdsEvent.CreateAds("interstitial", AdsType.INTERSTITIAL, AdsAction.Show, "applovin", "level_end"));
        vendor.OnEvent(TrackingAdsEvent.CreateAds("rewarded_no_fill", AdsType.REWARDED, AdsAction.NoFill, "applovin", "booster"));
        vendor.OnEvent(TrackingAdsEvent.CreateAds("native_load_failed", AdsType.NATIVE, AdsAction.LoadFailed, "applovin", "home"));
        Settle(vendor);
        Assert.Equal([
            $"adEvent adType=banner adStatus=nofill gameId={_gameId} userID={id}",
            $"adEvent adType=intersial adStatus=show gameId={_gameId} userID={id}",
            $"adEvent adType=reward adStatus=nofill gameId={_gameId} userID={id}",
            $"native_load_failed ad_network=applovin placement=home gameId={_gameId} userID={id}",
        ], server.Posts(_gameId).Skip(1).Select(Fields));
    }

    [Fact]
    public void ASignInPostsUnderThePreviousIdAndLaterPostsCarryTheAccountAnEmptyOneDoesNothing()
    {
        Run();
        var vendor = Start();
        Settle(vendor);
        var id = vendor.userId;
        vendor.OnUserLogin("");
        vendor.OnUserLogin("account-7");
        vendor.OnEvent(TrackingEvent.Create("day_play"));
        Settle(vendor);
        Assert.Equal([$"userLogin/ authId=account-7 gameId={_gameId} userID={id}", $"day_play gameId={_gameId} userID=account-7"],
            server.Posts(_gameId).Skip(1).Select(Fields));
        Assert.Equal(("account-7", id), (Preferences.GetString(TevroVendor.UserIdKey), vendor.userId));
    }

    [Fact]
    public void AnOpenReplyThatComesAfterASignInOfTheSameRunLeavesTheAccountInPlace()
    {
        Run();
        var vendor = Start();
        vendor.OnUserLogin("account-7");
        Settle(vendor);
        Assert.True(TrackingStore.IsTrackingId(vendor.userId));
        Assert.Equal(("account-7", "account-7"), (vendor.defaultParams["userID"], Preferences.GetString(TevroVendor.UserIdKey)));
    }

    [Fact]
    public void ClosedRunsOfOneDayAddUpAndEachCloseReportsTheDaysAverage()
    {
        foreach (var seconds in new[] { 60, 90, 30 })
        {
            Run(Noon.AddMinutes(seconds));
            var vendor = Start();
            _t!.StepSeconds(seconds);
            vendor.OnAppQuit();
            Settle(vendor);
        }
        Assert.Equal((180f, 3), (Preferences.GetFloat(TevroVendor.LastSessionTimeKey), Preferences.GetInt(TevroVendor.PlayInDateCountKey)));
        Assert.Equal(["60", "75", "60"], server.Posts(_gameId).Where(p => p.Path == TevroVendor.closeApp).Select(p => p["avgSession"]));
    }

    [Fact]
    public void PostsLeaveInTheOrderMadeAndThoseStillWaitingAtTheQuitLeaveBeforeItEnds()
    {
        Run();
        var vendor = Start();
        Settle(vendor);
        for (var i = 0; i < 5; i++) vendor.OnEvent(TrackingEvent.Create("e" + i));
        Assert.True(vendor.IsPosting);
        _t!.Step();
        vendor.OnAppQuit();
        // No frame after the quit: what waited has reached the server all the same, the close report last.
        Assert.Equal(["openApp/", "e0", "e1", "e2", "e3", "e4", "closeApp/"], server.Posts(_gameId).Select(p => p.Path));
    }

    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(12.4f, 12)]
    public void TheAverageIsRoundedHalfToEven(float averageOfTwo, int posted)
    {
        Run();
        Preferences.SetString(TevroVendor.DateKey, TevroVendor.EncodeDate(Time.LocalNow));
        Preferences.SetFloat(TevroVendor.LastSessionTimeKey, averageOfTwo * 2);
        Preferences.SetInt(TevroVendor.PlayInDateCountKey, 1);
        var vendor = Start();
        vendor.OnAppQuit();
        Settle(vendor);
        Assert.Equal(posted.ToString(System.Globalization.CultureInfo.InvariantCulture), server.Posts(_gameId).Single(p => p.Path == TevroVendor.closeApp)["avgSession"]);
    }

    public static TheoryData<string, string, bool> Starts => new()
    {
        { "the same calendar day", "same", false },
        { "never set", TevroVendor.NeverSet, true },
        { "the same day of the year a year before", "year-before", true },
        { "the day before", "day-before", true },
        { "not a number", "garbage", true },
        { "a number past the calendar", "9223372036854775807", true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void AStartOnANewCalendarDayBeginsTheDaysStatisticsAnew(string what, string stored, bool newDay)
    {
        Run();
        var now = Time.LocalNow;
        Preferences.SetString(TevroVendor.DateKey, stored switch
        {
            "same" => TevroVendor.EncodeDate(now.AddHours(-1)),
            "year-before" => TevroVendor.EncodeDate(now.AddYears(-1)),
            "day-before" => TevroVendor.EncodeDate(now.AddDays(-1)),
            _ => stored,
        });
        Preferences.SetFloat(TevroVendor.LastSessionTimeKey, 50);
        Preferences.SetInt(TevroVendor.PlayInDateCountKey, 4);
        var vendor = Start();
        Assert.True((vendor.lastSessionTime, vendor.playInDateCount) == (newDay ? (0f, 0) : (50f, 4)), what);
        if (newDay) Assert.Equal(now.Date, TevroVendor.DecodeDate(Preferences.GetString(TevroVendor.DateKey))!.Value.Date);
        Settle(vendor);
    }

    [Fact]
    public void AnEventsNameIsOneEscapedSegmentOfTheAddress()
    {
        Run();
        var vendor = Start();
        Assert.Equal(vendor.url + "a%2Fb%3Fc%20d", vendor.GetRequestUrl("a/b?c d"));
        Assert.Equal(vendor.url + "openApp/", vendor.GetRequestUrl(TevroVendor.openApp));
        vendor.OnEvent(TrackingEvent.Create("../closeApp"));
        Settle(vendor);
        Assert.DoesNotContain(server.Posts(_gameId), p => p.Path != TevroVendor.openApp);
    }

    [Fact]
    public void AnOwnGameIdOrUserIdStandsWithAWarning()
    {
        Run();
        var vendor = Start();
        var fields = vendor.CreateParams(new OrderedDictionary<string, object>(StringComparer.Ordinal) { ["userID"] = "mine", ["x"] = 1 });
        Assert.Equal(["userID=mine", "x=1", $"gameId={_gameId}"], fields.Select(f => f.Key + "=" + f.Value));
        Assert.Contains(_t!.Log.Texts, l => l.Contains("TevroVendor - ", StringComparison.Ordinal) && l.Contains("userID", StringComparison.Ordinal));
        Settle(vendor);
    }

    [Fact]
    public void AServerThatDoesNotAnswerIsLoggedOnceAndChangesNothing()
    {
        Run(server1: "http://127.0.0.1:" + LoopbackPort.Closed());
        Preferences.SetString(TevroVendor.UserIdKey, "kept");
        var vendor = Start();
        vendor.OnEvent(TrackingEvent.Create("day_play"));
        Settle(vendor);
        Assert.Equal(("kept", "kept"), (Preferences.GetString(TevroVendor.UserIdKey), vendor.defaultParams["userID"]));
        Assert.Single(_t!.Log.Texts, l => l.StartsWith("TevroVendor - the open report failed: HTTP ERROR ", StringComparison.Ordinal));
    }
}
