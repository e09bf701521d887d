using System.Globalization;
using tevro.backend;
using tevro.testkit;
using tevro.tests.http;
using tevro.tests.store;

namespace tevro.tests.leaderboard;

/// <summary>The leaderboard service over HTTP on loopback, run against each database.</summary>
public abstract class LeaderboardServiceTests : IAsyncLifetime
{
    // A Wednesday: the week (ISO 2026-W10) and the month (March) both run on either side.
    protected readonly SetClock Clock = new(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
    private TestBackend? _backend;
    protected LeaderboardCaller Call = null!;
    private const string Key = "request key";

    protected abstract Task<StoreLocation?> Store();

    public virtual async Task InitializeAsync()
    {
        _backend = await TestBackend.StartAsync(requestKey: Key, store: await Store(), clock: Clock);
        Call = new LeaderboardCaller(_backend.BaseUrl, Key);
    }

    public virtual async Task DisposeAsync()
    {
        Call.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
    }

    private void Later() => Clock.Advance(TimeSpan.FromSeconds(1));

    [Fact]
    public async Task RanksCountFromOneAndEqualScoresRankByWhenTheyWereSet()
    {
        const string board = "g:ranks";
        foreach (var (user, score) in new[] { ("a", 100UL), ("b", 200UL), ("c", 100UL), ("d", 300UL) })
        {
            await Call.Report(board, user, score);
            Later();
        }
        Assert.Equal([new("d", 300, 1), new("b", 200, 2), new("a", 100, 3), new("c", 100, 4)], await Call.Top(board));

        // Keeping the best: a lower score changes nothing, the same score again keeps its earlier place.
        await Call.Report(board, "c", 50);
        Later();
        await Call.Report(board, "a", 100);
        Later();
        await Call.Report(board, "e", 100);
        Later();
        Assert.Equal([new("d", 300, 1), new("b", 200, 2), new("a", 100, 3), new("c", 100, 4), new("e", 100, 5)], await Call.Top(board));

        // An override takes the score given, lower or not; set again to the same score, a row keeps its time.
        await Call.Report(board, "b", 10, isOverride: true);
        Later();
        await Call.Report(board, "c", 100, isOverride: true);
        Later();
        await Call.Report(board, "a", 99, isOverride: true);
        Later();
        await Call.Report(board, "a", 100, isOverride: true);
        var top = await Call.Get("top", ("id", board), ("userId", "a"), ("timeSpan", 3), ("timeForm", 0), ("maxRow", 2));
        Assert.Equal([new("d", 300, 1), new("c", 100, 2)], top.Scores);
        Assert.Equal((new Row("a", 100, 4), 5), (top.Player, top.MaxRange));
        Assert.Equal([new("e", 100, 3), new("a", 100, 4), new("b", 10, 5)],
            (await Call.Get("more", ("id", board), ("userId", "a"), ("timeSpan", 3), ("timeForm", 0), ("fromRow", 2), ("maxRow", 25))).Scores);
    }

    [Fact]
    public async Task PeriodsFollowTheBackendsClockInUtc()
    {
        const string board = "g:periods";
        // Sunday of ISO week 13, Tuesday of week 14 (both March), Wednesday of week 14 (April).
        Clock.Set(new DateTimeOffset(2026, 3, 29, 23, 59, 0, TimeSpan.Zero));
        await Call.Report(board, "sunday", 1);
        Clock.Set(new DateTimeOffset(2026, 3, 31, 23, 59, 59, TimeSpan.Zero));
        await Call.Report(board, "tuesday", 2);
        Clock.Set(new DateTimeOffset(2026, 4, 1, 0, 0, 0, TimeSpan.Zero));
        await Call.Report(board, "wednesday", 3);
        Clock.Set(new DateTimeOffset(2026, 4, 2, 1, 0, 0, TimeSpan.FromHours(5)));

        async Task<string> Users(int span, int form) => string.Join(" ", (await Call.Top(board, span, form)).Select(r => r.User));
        Assert.Equal(("wednesday", "tuesday sunday"), (await Users(1, 0), await Users(1, 1)));
        Assert.Equal(("wednesday tuesday", "sunday"), (await Users(2, 0), await Users(2, 1)));
        Assert.Equal(("wednesday tuesday sunday", ""), (await Users(3, 0), await Users(3, 1)));

        // A score of an earlier period stays there; the running ones take the new best.
        await Call.Report(board, "sunday", 10);
        Assert.Equal(("sunday wednesday", "tuesday sunday"), (await Users(1, 0), await Users(1, 1)));
        Assert.Equal(new Row("sunday", 1, 1), (await Call.Top(board, 2, 1))[0]);
        var scores = await Call.Get("scores", ("id", board), ("timeSpan", 2), ("fromRow", 1), ("maxRow", 5));
        Assert.Equal(("wednesday:3:2 tuesday:2:3", 3), (Text(scores.Scores), scores.MaxRange));
    }

    public static readonly ulong[] Extremes = [0, 1, (1UL << 53) + 1, long.MaxValue, 1UL << 63, ulong.MaxValue - 1, ulong.MaxValue];

    [Fact]
    public async Task ScoresKeepAllSixtyFourBitsAndTheirUnsignedOrder()
    {
        const string board = "g:exact";
        for (var i = 0; i < Extremes.Length; i++) await Call.Report(board, "u" + i, Extremes[i]);
        Assert.Equal(Extremes.Select((v, i) => new Row("u" + i, v, Extremes.Length - i)).Reverse(), await Call.Top(board));

        var middle = await Call.Get("range-scores", ("id", board), ("minScore", long.MaxValue), ("maxScore", 1UL << 63), ("fromRow", 0), ("maxRow", 25));
        Assert.Equal(("u4:9223372036854775808:3 u3:9223372036854775807:4", 2), (Text(middle.Scores), middle.MaxRange));
        // The reply's text carries the digits themselves, not a rounded number.
        Assert.Contains("\"value\":18446744073709551615", (await Call.TryGet("top", ("id", board), ("timeSpan", 3), ("timeForm", 0), ("maxRow", 1))).Body);
    }

    [Fact]
    public async Task AWindowCentresOnThePlayerAndStaysInsideTheBoard()
    {
        const string board = "g:window";
        for (var i = 0; i < 30; i++) await Call.Report(board, $"p{i + 1:00}", 1000 - (ulong)i * 10);

        foreach (var (user, maxRow, first) in new[] { ("p01", 5, 1), ("p02", 5, 1), ("p15", 5, 13), ("p15", 4, 14), ("p15", 21, 5), ("p29", 5, 26), ("p30", 21, 10), ("p15", 100, 1) })
        {
            var window = await Call.Get("center", ("id", board), ("userId", user), ("timeSpan", 3), ("timeForm", 0), ("maxRow", maxRow));
            var rank = int.Parse(user[1..], CultureInfo.InvariantCulture);
            Assert.Equal(Enumerable.Range(first, Math.Min(maxRow, 30)).ToArray(), window.Scores.Select(r => r.Rank).ToArray());
            Assert.Equal((new Row(user, 1000 - (ulong)(rank - 1) * 10, rank), 30), (window.Player, window.MaxRange));
        }

        // Without a row of the player's: the top rows, and no player row.
        var stranger = await Call.Get("center", ("id", board), ("userId", "nobody"), ("timeSpan", 3), ("timeForm", 0), ("maxRow", 3));
        Assert.Equal(("p01:1000:1 p02:990:2 p03:980:3", null), (Text(stranger.Scores), stranger.Player));
        Assert.False(stranger.Json.TryGetProperty("playerScore", out _));
    }

    [Fact]
    public async Task ARangeListsItsScoresWithTheirAllTimeRanks()
    {
        const string board = "g:range";
        foreach (var v in new ulong[] { 10, 20, 30, 40, 50 }) await Call.Report(board, "v" + v, v);
        async Task<(string, int)> Range(ulong min, ulong max, int from, int rows)
        {
            var reply = await Call.Get("range-scores", ("id", board), ("minScore", min), ("maxScore", max), ("fromRow", from), ("maxRow", rows));
            return (Text(reply.Scores), reply.MaxRange);
        }
        Assert.Equal(("v40:40:2 v30:30:3 v20:20:4", 3), await Range(20, 40, 0, 25));
        Assert.Equal(("v30:30:3", 3), await Range(20, 40, 1, 1));
        Assert.Equal(("", 3), await Range(20, 40, 3, 25));
        Assert.Equal(("", 0), await Range(41, 49, 0, 25));
        Assert.Equal(("", 0), await Range(40, 20, 0, 25));
    }

    [Fact]
    public async Task NamesAndMetadataBelongToThePlayerOnEachBoard()
    {
        async Task<(string, string, string)> Shown(string board, string user)
        {
            var row = (await Call.Get("top", ("id", board), ("userId", user), ("timeSpan", 3), ("timeForm", 0), ("maxRow", 1))).Json.GetProperty("scores")[0];
            return (row.GetProperty("userId").GetString()!, row.GetProperty("userName").GetString()!, row.GetProperty("metadata").GetString()!);
        }
        await Call.Report("g:one", "ann", 5, metadata: "{\"car\":1}");
        Assert.Equal(("ann", "", "{\"car\":1}"), await Shown("g:one", "ann"));
        await Call.Post("update-name", ("id", "g:one"), ("userId", "ann"), ("userName", "Ann Ö"));
        await Call.Report("g:one", "ann", 6);
        Assert.Equal(("ann", "Ann Ö", "{\"car\":1}"), await Shown("g:one", "ann"));
        await Call.Post("update-meta", ("id", "g:one"), ("userId", "ann"), ("metadata", "{\"car\":2}"));
        Assert.Equal(("ann", "Ann Ö", "{\"car\":2}"), await Shown("g:one", "ann"));
        await Call.Post("update", ("id", "g:one"), ("userId", "ann"),
            ("data", "{\"userId\":\"ann\",\"userName\":\"Ann\",\"value\":0,\"rank\":-1,\"metadata\":\"{\\\"car\\\":3}\"}"));
        Assert.Equal(("ann", "Ann", "{\"car\":3}"), await Shown("g:one", "ann"));

        // The batch forms: a name set before the first score shows once one comes.
        await Call.Post("update-names", ("ids", "[\"g:a\",\"g:b\"]"), ("userId", "bob"), ("userName", "Bob"));
        await Call.Post("update-metas", ("ids", "[\"g:a\",\"g:b\"]"), ("userId", "bob"), ("metadata", "{}"));
        await Call.Post("reports-v3", ("ids", "[\"g:a\",\"g:b\",\"g:a\"]"), ("score", "7"), ("userId", "bob"), ("metadata", ""), ("override", LeaderboardCaller.False));
        Assert.Equal([("bob", "Bob", "{}"), ("bob", "Bob", "{}")], [await Shown("g:a", "bob"), await Shown("g:b", "bob")]);
        await Call.Post("update-datas", ("ids", "[\"g:b\"]"), ("userId", "bob"), ("data", "{\"userName\":\"B\",\"metadata\":\"{\\\"x\\\":1}\"}"));
        Assert.Equal([("bob", "Bob", "{}"), ("bob", "B", "{\"x\":1}")], [await Shown("g:a", "bob"), await Shown("g:b", "bob")]);
        Assert.Equal([new("bob", 7, 1)], await Call.Top("g:a"));
    }

    [Fact]
    public async Task PlayersReportingAndReadingTogetherLoseNothingAndSeeConsistentRanks()
    {
        const string board = "g:together";
        const int players = 12, reports = 10;
        var best = new ulong[players];
        await Task.WhenAll(Enumerable.Range(0, players).Select(p => Task.Run(async () =>
        {
            var random = new Random(p);
            using var call = new LeaderboardCaller(_backend!.BaseUrl, Key);
            for (var i = 0; i < reports; i++)
            {
                var score = (ulong)random.Next(1, 1_000_000);
                await call.Report(board, $"p{p}", score);
                best[p] = Math.Max(best[p], score);
                var window = await call.Get("center", ("id", board), ("userId", $"p{p}"), ("timeSpan", 2), ("timeForm", 0), ("maxRow", 5));
                Assert.True(window.Player!.Value.Value >= best[p], "a read after a write sees it");
                AssertRanked(window.Scores);
                AssertRanked((await call.Get("top", ("id", board), ("timeSpan", 1), ("timeForm", 0), ("maxRow", 25))).Scores);
            }
        })));

        foreach (var span in new[] { 1, 2, 3 })
        {
            var top = await Call.Top(board, span);
            AssertRanked(top);
            Assert.Equal(Enumerable.Range(0, players).Select(p => ($"p{p}", best[p])).OrderBy(r => r.Item1),
                top.Select(r => (r.User, r.Value)).OrderBy(r => r.Item1));
        }
    }

    private static string Text(IEnumerable<Row> rows) => string.Join(" ", rows.Select(r => $"{r.User}:{r.Value}:{r.Rank}"));

    /// <summary>Ranks run one by one without a gap, by score from the highest.</summary>
    public static void AssertRanked(Row[] rows)
    {
        for (var i = 1; i < rows.Length; i++)
        {
            Assert.Equal(rows[i - 1].Rank + 1, rows[i].Rank);
            Assert.True(rows[i - 1].Value >= rows[i].Value, $"rank {rows[i].Rank} has more than the row above it");
        }
        Assert.Equal(rows.Length, rows.Select(r => r.User).Distinct().Count());
    }
}

public sealed class SqliteLeaderboardServiceTests : LeaderboardServiceTests
{
    protected override Task<StoreLocation?> Store() => Task.FromResult<StoreLocation?>(null);

    public static TheoryData<string, string, string> Refused => new()
    {
        { "GET top", "id=g:x&timeSpan=4&timeForm=0&maxRow=5", "timeSpan must be a whole number from 1 to 3" },
        { "GET top", "id=g:x&timeSpan=1&timeForm=2&maxRow=5", "timeForm must be a whole number from 0 to 1" },
        { "GET top", "timeSpan=1&timeForm=0&maxRow=5", "id is missing" },
        { "GET center", "id=&userId=u&timeSpan=1&timeForm=0&maxRow=5", "id is empty" },
        { "GET more", "id=g:x&timeSpan=1&timeForm=0&fromRow=-1&maxRow=5", "fromRow must be a whole number from 0 to 2147483647" },
        { "GET scores", "id=g:x&timeSpan=1&fromRow=0&maxRow=101", "maxRow must be a whole number from 1 to 100" },
        { "GET range-scores", "id=g:x&minScore=-1&maxScore=5&fromRow=0&maxRow=5", "minScore must be a whole number from 0 to 18446744073709551615" },
        { "GET range-scores", "id=g:x&minScore=0&maxScore=18446744073709551616&fromRow=0&maxRow=5", "maxScore must be a whole number from 0 to 18446744073709551615" },
        { "POST report-v3", "id=g:x&score=1.5&userId=u", "score must be a whole number from 0 to 18446744073709551615" },
        { "POST report-v3", "id=g:x&score=1&userId=", "userId is empty" },
        { "POST report-v3", "id=g:x&score=1&userId=u&override=yes", "override must be true or false" },
        { "POST reports-v3", "ids=g:x&score=1&userId=u", "ids must be a JSON array of 1 to 100 ids of 1 to 256 characters" },
        { "POST update-names", "ids=[]&userId=u&userName=n", "ids must be a JSON array of 1 to 100 ids of 1 to 256 characters" },
        { "POST update", "id=g:x&userId=u&data=[1]", "data must be the JSON of a row with a name of up to 256 and metadata of up to 16384 characters" },
        { "POST register", "gameId=g", "appId is missing" },
        { "PLAIN report-v3", "id=g:x&score=1&userId=u", "writes to the leaderboards take the enciphered form only" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ARequestThatCannotBeTakenIsRefusedSayingWhyAndChangesNothing(string request, string fields, string error)
    {
        var (method, action) = (request.Split(' ')[0], request.Split(' ')[1]);
        var pairs = fields.Split('&').Select(f => (f[..f.IndexOf('=')], f[(f.IndexOf('=') + 1)..])).ToArray();
        var (status, body) = method == "GET"
            ? await Call.TryGet(action, pairs.Select(p => (p.Item1, (object)p.Item2)).ToArray())
            : await Call.TryPost(action, pairs, enciphered: method == "POST");
        Assert.Equal((400, $"{{\"code\":1,\"error\":\"{error}\"}}"), (status, body));
        Assert.Empty(await Call.Top("g:x"));
    }

    [Fact]
    public async Task AGameKeepsTheApplicationIdItFirstRegisteredWith()
    {
        Assert.Equal((200, "{\"code\":0,\"appId\":\"app.one\"}"), await Call.TryPost("register", [("gameId", "g"), ("appId", "app.one")]));
        Assert.Equal((200, "{\"code\":0,\"appId\":\"app.one\"}"), await Call.TryPost("register", [("gameId", "g"), ("appId", "app.two")]));
    }
}

public sealed class PostgresLeaderboardServiceTests : LeaderboardServiceTests
{
    private PostgresSchema? _schema;

    protected override async Task<StoreLocation?> Store()
    {
        _schema = await PostgresSchema.CreateAsync();
        return new StoreLocation(StoreLocation.Postgres, _schema.ConnectionString);
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (_schema is not null) await _schema.DisposeAsync();
    }
}

public class LeaderboardPeriodsTests
{
    public static TheoryData<string, long, long, long?, long?> Moments => new()
    {
        // moment, month, ISO week, the month before, the week before
        { "2026-03-04T12:00:00Z", 202603, 202610, 202602, 202609 },
        { "2026-03-31T23:59:59Z", 202603, 202614, 202602, 202613 },
        { "2026-03-01T00:30:00+01:00", 202602, 202609, 202601, 202608 },
        { "2027-01-01T00:00:00Z", 202701, 202653, 202612, 202652 },
        { "2026-01-01T00:00:00Z", 202601, 202601, 202512, 202552 },
        { "2024-12-30T00:00:00Z", 202412, 202501, 202411, 202452 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void APeriodIsTheCalendarMonthOrTheIsoWeekInUtc(string moment, long month, long week, long? lastMonth, long? lastWeek)
    {
        var at = DateTimeOffset.Parse(moment, CultureInfo.InvariantCulture);
        Assert.Equal((month, week, LeaderboardPeriods.AllTime), (LeaderboardPeriods.Current(LeaderboardSpan.Monthly, at),
            LeaderboardPeriods.Current(LeaderboardSpan.Weekly, at), LeaderboardPeriods.Current(LeaderboardSpan.AllTime, at)));
        Assert.Equal((lastMonth, lastWeek, null), (LeaderboardPeriods.Last(LeaderboardSpan.Monthly, at),
            LeaderboardPeriods.Last(LeaderboardSpan.Weekly, at), LeaderboardPeriods.Last(LeaderboardSpan.AllTime, at)));
    }
}
