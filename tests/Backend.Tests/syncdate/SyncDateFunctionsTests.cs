using System.Text.Json.Nodes;
using tevro.backend;
using tevro.testkit;

namespace tevro.tests.syncdate;

/// <summary>The server-time functions over HTTP on the backend's clock, each call checked against who sent it, run against each database.</summary>
public abstract class SyncDateFunctionsTests(string kind) : IAsyncLifetime
{
    private static readonly DateTimeOffset Start = new(2026, 1, 31, 10, 0, 0, TimeSpan.Zero);
    private readonly SetClock _clock = new(Start);
    private TestDatabase _database = null!;
    private TestBackend _backend = null!;
    private ApiClient _api = null!;
    private string _ann = "", _bob = "", _annUid = "";

    public async Task InitializeAsync()
    {
        _database = await TestDatabase.OfKind(kind);
        _backend = await TestBackend.StartAsync(database: _database, clock: _clock);
        _api = new ApiClient(_backend.BaseUrl);
        var ann = (await _api.Post("/auth/anonymous")).body!;
        (_ann, _annUid) = ((string)ann["token"]!, (string)ann["user"]!["uid"]!);
        _bob = (string)(await _api.Post("/auth/anonymous")).body!["token"]!;
    }

    public async Task DisposeAsync()
    {
        _api.Dispose();
        await _backend.DisposeAsync();
        await _database.DisposeAsync();
    }

    private Task<(int status, JsonNode? body)> Call(string function, JsonObject data, string? token) =>
        _api.Post("/functions/" + function, new JsonObject { ["data"] = data }, token);

    /// <summary>The reply's JSON text, parsed; the call must succeed.</summary>
    private async Task<JsonNode> Reply(string function, string data, string? token = null)
    {
        var (status, body) = await Call(function, (JsonObject)JsonNode.Parse(data.Replace("ANN", _annUid))!, token ?? _ann);
        Assert.True(status == 200, $"{function} answered {status}: {body?.ToJsonString()}");
        return JsonNode.Parse((string)body!["data"]!)!;
    }

    private static string Text(JsonNode node) => node.ToJsonString();

    [Fact]
    public async Task PushesPlaceTargetsOnTheServersClockAndReadsAnswerTheSecondsLeft()
    {
        // Seconds from now; days, weeks and months from today's midnight (UTC). The clock stands at 10:00 on 31 January.
        Assert.Equal("""[{"id":5,"seconds":90},{"id":6,"seconds":-30}]""",
            Text(await Reply("syncdate-pushseconds", """{"key":"ANN","ids":[5,6],"values":[90,-30]}""")));
        Assert.Equal("""[{"id":1,"seconds":50400}]""", Text(await Reply("syncdate-pushdays", """{"key":"ANN","ids":[1],"values":[1]}""")));
        Assert.Equal("""{"seconds":1173600}""", Text(await Reply("syncdate-pushweek", """{"key":"ANN","id":7,"week":2}""")));
        // One month from 31 January is the last day of February.
        Assert.Equal("""{"seconds":2383200}""", Text(await Reply("syncdate-pushmonth", """{"key":"ANN","id":8,"month":1}""")));

        _clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMilliseconds(500));
        Assert.Equal("""{"seconds":-36000.5}""", Text(await Reply("syncdate-get", """{"key":"ANN","id":1}""")));
        Assert.Equal("{}", Text(await Reply("syncdate-get", """{"key":"ANN","id":99}""")));
        Assert.Equal("""{"1":-36000.5,"5":-86310.5,"6":-86430.5,"7":1087199.5,"8":2296799.5}""", Text(await Reply("syncdate-gets", """{"key":"ANN"}""")));

        // Another push of an id replaces its target; an id pushed twice in one batch answers the later target both times.
        Assert.Equal("""[{"id":5,"seconds":60},{"id":5,"seconds":60}]""",
            Text(await Reply("syncdate-pushseconds", """{"key":"ANN","ids":[5,5],"values":[10,60]}""")));
        Assert.Equal("""{"seconds":60}""", Text(await Reply("syncdate-get", """{"key":"ANN","id":5}""")));

        Assert.Equal("{}", Text(await Reply("syncdate-delete", """{"key":"ANN"}""")));
        Assert.Equal("{}", Text(await Reply("syncdate-gets", """{"key":"ANN"}""")));
    }

    public static TheoryData<string, string> Functions => new()
    {
        { "syncdate-pushseconds", """{"key":"ANN","ids":[1],"values":[60]}""" },
        { "syncdate-pushdays", """{"key":"ANN","ids":[1],"values":[1]}""" },
        { "syncdate-pushweek", """{"key":"ANN","id":1,"week":1}""" },
        { "syncdate-pushmonth", """{"key":"ANN","id":1,"month":1}""" },
        { "syncdate-get", """{"key":"ANN","id":1}""" },
        { "syncdate-gets", """{"key":"ANN"}""" },
        { "syncdate-delete", """{"key":"ANN"}""" },
    };

    [Theory]
    [MemberData(nameof(Functions))]
    public async Task OnlyTheSignedInOwnerOfTheKeyReachesItsDeadlines(string function, string data)
    {
        await Reply("syncdate-pushdays", """{"key":"ANN","ids":[1],"values":[3]}""");
        var held = Text(await Reply("syncdate-gets", """{"key":"ANN"}"""));
        var body = (JsonObject)JsonNode.Parse(data.Replace("ANN", _annUid))!;

        foreach (var (token, status) in new[] { (_bob, 403), (null, 401), ("made-up", 401) })
        {
            var refused = await Call(function, (JsonObject)body.DeepClone(), token);
            Assert.Equal(status, refused.status);
        }
        Assert.Equal(held, Text(await Reply("syncdate-gets", """{"key":"ANN"}""")));
        Assert.Equal(200, (await Call(function, body, _ann)).status);
    }

    [Theory]
    [InlineData("syncdate-pushseconds", """{"ids":[1],"values":[1]}""", "'key' is missing")]
    [InlineData("syncdate-pushseconds", """{"key":"","ids":[1],"values":[1]}""", "'key' must be 1 to 128 characters")]
    [InlineData("syncdate-pushseconds", """{"key":"ANN","ids":[1,2],"values":[1]}""", "'ids' holds 2 and 'values' 1: they go in pairs")]
    [InlineData("syncdate-pushseconds", """{"key":"ANN","ids":[1.5],"values":[1]}""", "'ids[0]' must be a whole number from -2147483648 to 2147483647")]
    [InlineData("syncdate-pushseconds", """{"key":"ANN","ids":"1","values":[1]}""", "'ids' must be a list of whole numbers")]
    [InlineData("syncdate-pushdays", """{"key":"ANN","ids":[1],"values":[36526]}""", "'values[0]' must be a whole number from -36525 to 36525")]
    [InlineData("syncdate-pushmonth", """{"key":"ANN","id":1,"month":"1"}""", "'month' must be a whole number from -1200 to 1200")]
    [InlineData("syncdate-get", """{"key":"ANN"}""", "'id' is missing")]
    [InlineData("syncdate-gets", """[]""", "the function's data must be an object")]
    public async Task ACallItCannotTakeIsRefusedWithWhatIsWrong(string function, string data, string message)
    {
        var (status, body) = await _api.Post("/functions/" + function, JsonNode.Parse("{\"data\":" + data.Replace("ANN", _annUid) + "}"), _ann);
        Assert.Equal((400, "invalid-argument", message), (status, (string)body!["error"]!["reason"]!, (string)body["error"]!["message"]!));
    }

    [Fact]
    public async Task APushOfMoreThanABatchHoldsIsRefusedAndSetsNothing()
    {
        var ids = new JsonArray(Enumerable.Range(0, SyncDates.MaxBatch + 1).Select(i => (JsonNode)i).ToArray());
        var values = new JsonArray(Enumerable.Range(0, SyncDates.MaxBatch + 1).Select(_ => (JsonNode)60).ToArray());
        var (status, _) = await Call("syncdate-pushseconds", new JsonObject { ["key"] = _annUid, ["ids"] = ids, ["values"] = values }, _ann);
        Assert.Equal(400, status);
        Assert.Equal("{}", Text(await Reply("syncdate-gets", """{"key":"ANN"}""")));
    }

    [Fact]
    public async Task TheArenaAnswersTheSeasonThatRunsAndTheSecondsUntilTheNextForAnyone()
    {
        // Thirty-day seasons from 1 January 2024: 31 January 2026 10:00 is in the 26th, which ends on 19 February.
        var (status, body) = await Call("arena-get", new JsonObject(), token: null);
        Assert.Equal((200, """{"season":26,"seconds":1605600}"""), (status, (string)body!["data"]!));
        _clock.Set(new DateTimeOffset(2026, 2, 19, 0, 0, 0, TimeSpan.Zero));
        Assert.Equal("""{"season":27,"seconds":2592000}""", Text(await Reply("arena-get", "{}")));
    }
}

public sealed class SqliteSyncDateFunctionsTests() : SyncDateFunctionsTests(StoreLocation.Sqlite);

public sealed class PostgresSyncDateFunctionsTests() : SyncDateFunctionsTests(StoreLocation.Postgres);

public sealed class ArenaSeasonsTests
{
    [Theory]
    [InlineData("2024-01-01T00:00:00Z", 1, 2592000)]
    [InlineData("2024-01-30T23:59:59Z", 1, 1)]
    [InlineData("2024-01-31T00:00:00Z", 2, 2592000)]
    [InlineData("2023-12-31T23:00:00Z", 0, 3600)]
    public void SeasonsFollowEachOtherEveryThirtyDaysFromTheFirst(string now, int season, double seconds) =>
        Assert.Equal((season, seconds), ArenaSeasons.At(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
}
