using System.Text.Json;
using tevro.backend;
using tevro.testkit;

namespace tevro.tests.tracking;

/// <summary>The tracking server over HTTP on loopback, against each database.</summary>
public abstract class TrackingServiceTests : IAsyncLifetime
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private TestDatabase? _database;
    private TestBackend? _backend;

    protected abstract string Kind { get; }

    public async Task InitializeAsync()
    {
        _database = await TestDatabase.OfKind(Kind);
        _backend = await TestBackend.StartAsync(database: _database);
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
        if (_database is not null) await _database.DisposeAsync();
    }

    private TrackingStore Store => new(_backend!.Server.Store, TimeProvider.System);

    private async Task<(int status, string body)> Post(string path, params (string, string)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var reply = await _http.PostAsync(_backend!.BaseUrl + "/tracking/" + path, form);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private static string IdOf(string reply)
    {
        using var json = JsonDocument.Parse(reply);
        Assert.Equal("ok", json.RootElement.GetProperty("message").GetString());
        return json.RootElement.GetProperty("userID").GetString()!;
    }

    [Fact]
    public async Task PostsAreKeptInTheOrderTheyCameWithTheirFieldsInTheOrderSent()
    {
        var (status, reply) = await Post("openApp/", ("appVersion", "1.2"), ("osVersion", "Desktop"), ("gameId", "g1"), ("userID", "0"));
        Assert.Equal(200, status);
        var id = IdOf(reply);
        Assert.True(TrackingStore.IsTrackingId(id), id);
        // An installation that has its id keeps it.
        Assert.Equal(id, IdOf((await Post("openApp/", ("appVersion", "1.2"), ("osVersion", "Desktop"), ("gameId", "g1"), ("userID", id))).body));

        Assert.Equal(204, (await Post("adEvent", ("adType", "banner"), ("adStatus", "nofill"), ("gameId", "g1"), ("userID", id))).status);
        Assert.Equal(204, (await Post("level_start", ("zeta", "1"), ("alpha", "ü & = ?"), ("gameId", "g1"), ("userID", id))).status);
        Assert.Equal(204, (await Post("closeApp/", ("avgSession", "60"), ("gameId", "g1"), ("userID", id))).status);

        var posts = await Store.ListAsync();
        Assert.Equal(["openApp/", "openApp/", "adEvent", "level_start", "closeApp/"], posts.Select(p => p.Path));
        Assert.Equal(["0", id, id, id, id], posts.Select(p => p.UserId));
        Assert.Equal("zeta=1 alpha=ü & = ? gameId=g1 userID=" + id, string.Join(" ", posts[3].Fields.Select(f => f.Key + "=" + f.Value)));
        Assert.Equal(posts.Select(p => p.Seq).Order(), posts.Select(p => p.Seq));
        Assert.Equal(["openApp/"], (await Store.ListAsync("0")).Select(p => p.Path));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "level%2Fstart", "a name with a slash in it" },
        { "level-start", "a name with a dash" },
        { new string('a', TrackingRoutes.MaxNameLength + 1), "a name too long" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task AnEventNameThatIsNotOnePlainSegmentIsRefusedAndNothingIsKept(string path, string why)
    {
        var (status, _) = await Post(path, ("a", "1"));
        Assert.True(status is 400 or 404, $"{why}: {status}");
        Assert.Empty(await Store.ListAsync());
    }

    [Fact]
    public async Task AFormThatIsNotPlainOrTooLargeIsRefused()
    {
        using (var json = new StringContent("{\"a\":1}", System.Text.Encoding.UTF8, "application/json"))
        using (var reply = await _http.PostAsync(_backend!.BaseUrl + "/tracking/level_start", json))
            Assert.Equal(400, (int)reply.StatusCode);
        Assert.Equal(400, (await Post("level_start", Enumerable.Range(0, TrackingRoutes.MaxFields + 1).Select(i => ("f" + i, "v")).ToArray())).status);
        Assert.Equal(413, (await Post("level_start", ("big", new string('x', TrackingRoutes.BodyLimit)))).status);
        Assert.Empty(await Store.ListAsync());
    }
}

public sealed class SqliteTrackingServiceTests : TrackingServiceTests
{
    protected override string Kind => StoreLocation.Sqlite;
}

public sealed class PostgresTrackingServiceTests : TrackingServiceTests
{
    protected override string Kind => StoreLocation.Postgres;
}
