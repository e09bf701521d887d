using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Newtonsoft.Json.Linq;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.online.time;

/// <summary>
/// The calls of cloud functions on their way to the backend: each function's name and data as sent, in the order they
/// went. A test may put a reply text of its own in place of the one the backend gave, or hold every reply until it
/// lets them go.
/// </summary>
internal sealed class FunctionCalls() : DelegatingHandler(new HttpClientHandler())
{
    private const string Functions = "/functions/";
    private readonly ConcurrentQueue<(string function, JObject data)> _sent = new();

    /// <summary>Reply texts by function name, given in place of the backend's.</summary>
    public readonly ConcurrentDictionary<string, string> Replies = new();
    /// <summary>While set and not done, the backend's replies wait for it.</summary>
    public volatile TaskCompletionSource? Hold;

    public IReadOnlyList<(string function, JObject data)> Sent => _sent.ToArray();

    /// <summary>Each call as "function key [ids] [values]", in sorted order, since calls started together may reach the backend in any order.</summary>
    public string[] Batches() => Sent
        .Select(c => $"{c.function} {c.data["key"]} {c.data["ids"]?.ToString(Newtonsoft.Json.Formatting.None)} {c.data["values"]?.ToString(Newtonsoft.Json.Formatting.None)}")
        .Order(StringComparer.Ordinal).ToArray();

    // The request starts on the game's main thread: nothing here may wait for that thread's queue.
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        var path = request.RequestUri!.AbsolutePath;
        var at = path.IndexOf(Functions, StringComparison.Ordinal);
        if (at < 0) return await base.SendAsync(request, token).ConfigureAwait(false);
        var function = path[(at + Functions.Length)..];
        _sent.Enqueue((function, (JObject)JObject.Parse(await request.Content!.ReadAsStringAsync(token).ConfigureAwait(false))["data"]!));
        var reply = await base.SendAsync(request, token).ConfigureAwait(false);
        if (Hold is { } hold) await hold.Task.ConfigureAwait(false);
        if (Replies.TryGetValue(function, out var text))
            reply.Content = new StringContent(new JObject { ["data"] = text }.ToString(Newtonsoft.Json.Formatting.None), Encoding.UTF8, "application/json");
        return reply;
    }
}

/// <summary>
/// A game signed in as a guest on a backend of its own at 127.0.0.1, both clocks at 10:00 UTC on 31 January 2026 (the
/// backend's set by hand), with server time and the server's arena switched on. Frames step once the backend has answered.
/// </summary>
internal sealed class ServerTimeRun : IAsyncDisposable
{
    public static readonly DateTimeOffset Start = new(2026, 1, 31, 10, 0, 0, TimeSpan.Zero);

    private ServerTimeRun(TestBackend backend, SetClock clock)
    {
        Backend = backend;
        Clock = clock;
        T = TestGame.Create(Start.UtcDateTime);
        Online = OnlineServices.Use(T, backend, Calls);
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { syncDate = true, syncArena = true, verboseLog = true, environment = LaunchEnvironment.Local };
        Uid = Online.Run(() => Online.Cloud.Auth.SignInAnonymouslyAsync()).Result.UserId;
    }

    public TestBackend Backend { get; }
    /// <summary>The backend's clock.</summary>
    public SetClock Clock { get; }
    public TestGame T { get; }
    public OnlineServices Online { get; }
    public FunctionCalls Calls { get; } = new();
    /// <summary>The guest's uid, the key of their deadlines.</summary>
    public string Uid { get; }

    public static async Task<ServerTimeRun> StartAsync()
    {
        var clock = new SetClock(Start);
        return new ServerTimeRun(await TestBackend.StartAsync(clock: clock), clock);
    }

    /// <summary>"= VALUE", or "fails: MESSAGE" for a task that failed.</summary>
    public static string Outcome(Task task) => task switch
    {
        { IsCompletedSuccessfully: false } => "fails: " + task.Exception!.InnerException!.Message,
        Task<double> d => "= " + d.Result.ToString(CultureInfo.InvariantCulture),
        Task<Dictionary<int, double>> map => "= {" + string.Join(", ", map.Result.Select(p => $"{p.Key}: {p.Value.ToString(CultureInfo.InvariantCulture)}")) + "}",
        Task<ArenaInfo?> arena => arena.Result is { } a ? $"= season {a.season}, in {(a.nextSeasonTime - tevro.engine.Time.LocalNow).TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s" : "= none",
        _ => "= done",
    };

    public async ValueTask DisposeAsync()
    {
        Online.Start(() => T.Dispose());
        Online.Dispose();
        Calls.Dispose();
        await Backend.DisposeAsync();
    }
}
