using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using tevro.backend;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.online.leaderboard;

/// <summary>
/// The game's backend on 127.0.0.1 with its leaderboards, on a clock the tests set, and beside them a probe under
/// "/probe/leaderboard/" that keeps each request as it came (the query as sent, a form deciphered to its JSON).
/// </summary>
public sealed class LeaderboardFixture : IAsyncLifetime
{
    public const string Key = "fifteen-letters";
    public const string Canned = """
        {"code":0,"scores":[{"userId":"u1","userName":"Ann","value":18446744073709551615,"rank":1,"metadata":"{\"car\":7}","extra":1},
        {"userId":"u2","userName":"Bo","value":9007199254740993,"rank":2}],"playerScore":{"userId":"u2","value":9007199254740993,"rank":2},"maxRange":7}
        """;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-leaderboard-" + Guid.NewGuid().ToString("N"));

    public SetClock Clock { get; } = new(new DateTimeOffset(2026, 3, 4, 12, 0, 0, TimeSpan.Zero));
    public BackendServer Server { get; private set; } = null!;
    public string Url => Server.BaseUrl;
    public string ProbeUrl => Server.BaseUrl + "/probe";
    public ConcurrentQueue<string> Probed { get; } = new();

    public async Task InitializeAsync()
    {
        var options = new BackendOptions { Port = 0, RequestKey = Key, Clock = Clock, Store = StoreLocation.ForSqlite(Path.Combine(_folder, "backend.db")) };
        Server = await BackendServer.StartAsync(options, routes =>
        {
            routes.MapGet("/probe/leaderboard/{action}", (string action, HttpContext c) =>
            {
                Probed.Enqueue($"GET {action} {c.Request.QueryString.Value}");
                return Results.Text(Canned, "application/json");
            });
            routes.MapPost("/probe/leaderboard/{action}", async (string action, HttpContext c) =>
            {
                var form = await c.Request.ReadFormAsync();
                var json = Encoding.UTF8.GetString(Xxtea.Decrypt(Convert.FromBase64String(form["data"].ToString()), Key) ?? []);
                Probed.Enqueue($"POST {action} {json} enc={form["enc"]}");
                return Results.Text("{\"code\":0,\"appId\":\"app.id\"}", "application/json");
            });
        }, logging: _ => { });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A headless game whose leaderboard client talks to the fixture's backend, as the player "me".</summary>
public abstract class LeaderboardTestBase : IDisposable
{
    protected readonly TestGame T = TestGame.Create();
    protected readonly LeaderboardFixture Backend;
    protected const string Me = "me";

    protected LeaderboardTestBase(LeaderboardFixture backend)
    {
        Backend = backend;
        // A game id of its own: each test's boards are new to the shared backend.
        GlobalConfig.Ins!.gameId = "g" + Guid.NewGuid().ToString("N")[..8];
        UseService(backend.Url);
        LeaderboardRestAPI.xxteakey = LeaderboardFixture.Key;
        UserData.UserId = Me;
        UserData.UserName = "Me";
    }

    /// <summary>Points the client at another address, with the request trace on so a test can count what was sent.</summary>
    protected static void UseService(string url)
    {
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig("Online") { leaderboardUrl = url, logRestApi = true, environment = LaunchEnvironment.Local };
        LeaderboardRestAPI.UpdateURL();
    }

    public void Dispose() => T.Dispose();

    /// <summary>Steps frames until the task ends; the frames only deliver what the sockets did meanwhile.</summary>
    protected T1 Done<T1>(Task<T1> task)
    {
        T.StepUntil(() => task.IsCompleted, maxFrames: 2_000_000, dt: 0.001);
        return task.GetAwaiter().GetResult();
    }

    protected void Done(Task task)
    {
        T.StepUntil(() => task.IsCompleted, maxFrames: 2_000_000, dt: 0.001);
        task.GetAwaiter().GetResult();
    }

    /// <summary>How many requests of the action the client has sent so far.</summary>
    protected int Sent(string action) =>
        T.Log.Texts.Count(l => (l.StartsWith("RestAPI-GET: ", StringComparison.Ordinal) || l.StartsWith("RestAPI-POST: ", StringComparison.Ordinal))
            && l.Contains($"/leaderboard/{action}?", StringComparison.Ordinal));

    /// <summary>How many requests of the action the service has answered so far.</summary>
    protected int Answered(string action) =>
        T.Log.Texts.Count(l => l.StartsWith("RestAPI-", StringComparison.Ordinal) && l.Contains($"-res: /{action}\n", StringComparison.Ordinal));

    /// <summary>The addresses of the requests of the action, in order.</summary>
    protected string[] Queries(string action) =>
        T.Log.Texts.Where(l => l.StartsWith("RestAPI-GET: ", StringComparison.Ordinal) && l.Contains($"/leaderboard/{action}?", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf('?') + 1)..]).ToArray();

    /// <summary>Players p01.. with scores falling by 10 from <paramref name="top"/>, reported on the board.</summary>
    protected void Seed(string board, int players, ulong top = 10_000)
    {
        for (var i = 0; i < players; i++)
            Done(LeaderboardRestAPI.ReportScoreAsync($"p{i + 1:00}", board, top - (ulong)i * 10, null, false));
    }

    protected static string Text(IEnumerable<LeaderboardScore> rows) => string.Join(" ", rows.Select(r => r.ToString()));
}
