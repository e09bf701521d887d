using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Npgsql;
using tevro.backend;
using tevro.engine;

namespace tevro.testkit;

/// <summary>
/// Players on backends in processes of their own over one store, every request of a player going to the next backend
/// in turn (no balancer): each signs in, then in rounds saves its cloud document and reads it back, pushes server-time
/// deadlines, reports a score and reads its window (and every few rounds the top), and posts tracking events. Bounded
/// by the time given; at the end every player's document, deadlines, scores and posts are checked on every backend,
/// and its sign-out on one must end it on the others. Loopback only; everything it starts, it stops.
/// </summary>
public static class BackendLoad
{
    public const string GameId = "load";
    public const string Board = GameId + ":scores";
    public const string DocumentCollection = DocumentRules.Users;
    /// <summary>Connections each backend may hold to PostgreSQL: two of them stay under the server's default of 100.</summary>
    public const int PoolPerBackend = 32;
    private const int TrackingEvery = 1, OpenEvery = 8, TopEvery = 4;

    /// <summary>A fresh store for a run and how to remove it: an SQLite file in a temporary folder, or a new database on the server.</summary>
    public sealed class RunStore : IAsyncDisposable
    {
        private readonly Func<Task> _remove;
        private readonly string? _server;

        private RunStore(StoreLocation location, Func<Task> remove, string? server) => (Location, _remove, _server) = (location, remove, server);

        public StoreLocation Location { get; }

        public static RunStore Sqlite()
        {
            var folder = Path.Combine(Path.GetTempPath(), "tevro-load-" + Guid.NewGuid().ToString("N"));
            return new RunStore(StoreLocation.ForSqlite(Path.Combine(folder, "backend.db")), () =>
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return Task.CompletedTask;
            }, null);
        }

        /// <summary>A database of its own on the server TEVRO_TEST_POSTGRES names, so its statistics are the run's alone.</summary>
        public static async Task<RunStore> PostgresAsync()
        {
            var server = Environment.GetEnvironmentVariable(PostgresSchema.Variable);
            if (string.IsNullOrEmpty(server))
                throw new InvalidOperationException($"the load over PostgreSQL needs a server: {PostgresSchema.Variable} is not set (run it under scripts/with-postgres)");
            var name = "tevro_load_" + Guid.NewGuid().ToString("N")[..12];
            await Execute(server, $"CREATE DATABASE {name}");
            var location = new StoreLocation(StoreLocation.Postgres,
                new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = PoolPerBackend }.ConnectionString);
            return new RunStore(location, () => Execute(server, $"DROP DATABASE {name} WITH (FORCE)"), location.Target);
        }

        /// <summary>Transactions committed and rolled back in the run's database so far (a write tried again after a conflict is one rolled back).</summary>
        public async Task<(long Commits, long Rollbacks)?> TransactionsAsync()
        {
            if (_server is null) return null;
            await using var connection = new NpgsqlConnection(_server);
            await connection.OpenAsync();
            await using (var clear = new NpgsqlCommand("SELECT pg_stat_clear_snapshot()", connection)) await clear.ExecuteNonQueryAsync();
            await using var command = new NpgsqlCommand("SELECT xact_commit, xact_rollback FROM pg_stat_database WHERE datname = current_database()", connection);
            await using var reader = await command.ExecuteReaderAsync();
            await reader.ReadAsync();
            return (reader.GetInt64(0), reader.GetInt64(1));
        }

        public async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await _remove();
        }

        private static async Task Execute(string connectionString, string sql)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Runs the load on <paramref name="backends"/> processes over the store for <paramref name="length"/>, then checks what they kept.</summary>
    public static async Task<LoadResult> RunAsync(RunStore store, int backends, int players, TimeSpan length)
    {
        var secret = BackendOptions.NewSecret();
        var key = RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 15);
        var started = new List<BackendProcess>();
        try
        {
            // The first migrates the store; the others find it ready.
            started.Add(await BackendProcess.StartAsync(store.Location, secret, key));
            started.AddRange(await Task.WhenAll(Enumerable.Range(1, backends - 1).Select(_ => BackendProcess.StartAsync(store.Location, secret, key))));
            var urls = started.Select(b => b.BaseUrl).ToArray();
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = players, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
            using var http = new HttpClient(handler, disposeHandler: false) { Timeout = TimeSpan.FromSeconds(30) };
            var result = new LoadResult(store.Location.Kind, backends, players);
            var before = await store.TransactionsAsync();

            var periods = LeaderboardPeriods.Spans.Select(s => LeaderboardPeriods.Current(s, DateTimeOffset.UtcNow)).ToArray();
            var watch = Stopwatch.StartNew();
            var all = Enumerable.Range(0, players).Select(p => new Player(p, http, urls, key, result)).ToArray();
            await Task.WhenAll(all.Select(p => p.PlayAsync(watch, length)));
            result.Seconds = watch.Elapsed.TotalSeconds;
            var after = await store.TransactionsAsync();
            if (before is { } b && after is { } a) result.Transactions = (a.Commits - b.Commits, a.Rollbacks - b.Rollbacks);

            // A period that ended during the run holds only part of it; those boards are not compared.
            var spans = LeaderboardPeriods.Spans.Where((s, i) => LeaderboardPeriods.Current(s, DateTimeOffset.UtcNow) == periods[i]).ToArray();
            await CheckAsync(all, http, urls, store, spans, result);
            foreach (var backend in started)
                foreach (var line in backend.Log.Where(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("error", StringComparison.OrdinalIgnoreCase)).Take(5))
                    result.Problem($"backend {backend.Id} logged: {(line.Length > 300 ? line[..300] + "…" : line)}");
            return result;
        }
        finally
        {
            foreach (var backend in started) await backend.DisposeAsync();
        }
    }

    /// <summary>After the load: what every player was told was kept is there, once, and reads the same from every backend.</summary>
    private static async Task CheckAsync(Player[] players, HttpClient http, string[] urls, RunStore store, LeaderboardSpan[] spans, LoadResult result)
    {
        using var gate = new SemaphoreSlim(16);
        async Task Each(Func<Player, Task> check) => await Task.WhenAll(players.Where(p => p.Uid is not null).Select(async p =>
        {
            await gate.WaitAsync();
            try { await check(p); }
            catch (Exception ex)
            {
                result.Problem($"player {p.Index}: the check could not read: {ex.Message}");
            }
            finally { gate.Release(); }
        }));

        await Each(async p =>
        {
            foreach (var url in urls)
            {
                var (status, body) = await Send(http, HttpMethod.Get, $"{url}/documents/{DocumentCollection}/{p.Uid}", null, p.Token);
                var round = status == 200 && body?["exists"]?.GetValue<bool>() == true ? (int?)body["data"]!["round"]!.GetValue<int>() : null;
                if (!p.DocumentMayBe(round)) result.Problem($"player {p.Index}'s document reads {round?.ToString(CultureInfo.InvariantCulture) ?? $"as missing ({status})"} at {Port(url)}, not round {p.SavedRound}");

                var (_, gets) = await Send(http, HttpMethod.Post, $"{url}/functions/syncdate-gets", new JsonObject { ["data"] = new JsonObject { ["key"] = p.Uid } }, p.Token);
                var at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                var held = gets?["data"] is JsonValue text ? JsonNode.Parse(text.GetValue<string>()) as JsonObject : null;
                foreach (var (id, target) in p.Deadlines)
                {
                    var seconds = held?[id.ToString(CultureInfo.InvariantCulture)]?.GetValue<double>();
                    if (seconds is not { } s || Math.Abs(at + s * 1000 - target) > 5_000)
                        result.Problem($"player {p.Index}'s deadline {id} reads {seconds} s at {Port(url)}, not the one pushed");
                }
            }
        });

        // Every board of the run reads the same, row for row, from every backend, and holds each player once with the best taken.
        foreach (var span in spans)
        {
            List<(string user, ulong value, int rank)>? first = null;
            foreach (var url in urls)
            {
                var rows = new List<(string user, ulong value, int rank)>();
                for (var from = 0; ; from += LeaderboardRoutes.MaxRows)
                {
                    var (status, body) = await Send(http, HttpMethod.Get,
                        $"{url}/leaderboard/scores?id={Uri.EscapeDataString(Board)}&timeSpan={(int)span}&fromRow={from}&maxRow={LeaderboardRoutes.MaxRows}", null, null);
                    if (status != 200 || body?["scores"] is not JsonArray page) { result.Problem($"the {span} board does not read at {Port(url)} ({status})"); break; }
                    rows.AddRange(page.Select(r => ((string)r!["userId"]!, ulong.Parse(r["value"]!.ToString(), CultureInfo.InvariantCulture), (int)r["rank"]!)));
                    if (page.Count < LeaderboardRoutes.MaxRows) break;
                }
                if (first is null)
                {
                    first = rows;
                    if (!rows.Select(r => r.rank).SequenceEqual(Enumerable.Range(1, rows.Count))) result.Problem($"the {span} board's ranks are not 1 to {rows.Count}");
                    var byUser = rows.GroupBy(r => r.user).ToDictionary(g => g.Key, g => g.Select(r => r.value).ToList());
                    foreach (var p in players.Where(p => p.Reported))
                    {
                        var values = byUser.GetValueOrDefault(p.Uid!) ?? [];
                        if (values.Count != 1 || !p.ScoreMayBe(values[0]))
                            result.Problem($"the {span} board holds [{string.Join(", ", values)}] for player {p.Index}, not {p.Best}");
                    }
                }
                else if (!rows.SequenceEqual(first)) result.Problem($"the {span} board reads differently at {Port(url)} than at {Port(urls[0])}");
                result.BoardRows = Math.Max(result.BoardRows, rows.Count);
            }
        }

        // Each post once, every one that was taken, in the order the player sent them.
        var tracking = await store.Location.OpenAsync(TimeProvider.System);
        try
        {
            var posts = new TrackingStore(tracking, TimeProvider.System);
            await Each(async p =>
            {
                if (p.TrackingId is null) return;
                var numbers = (await posts.ListAsync(p.TrackingId)).Where(x => x.Path == "level_start").Select(x => int.Parse(x["n"]!, CultureInfo.InvariantCulture)).ToList();
                Interlocked.Add(ref result.PostsKept, numbers.Count);
                if (numbers.Distinct().Count() != numbers.Count) result.Problem($"player {p.Index}'s posts arrived twice: {Duplicates(numbers)}");
                if (!numbers.SequenceEqual(numbers.Order())) result.Problem($"player {p.Index}'s posts read out of the order they were sent");
                var missing = p.PostsTaken.Except(numbers).ToList();
                if (missing.Count > 0) result.Problem($"player {p.Index}'s posts {string.Join(", ", missing.Take(5))} were taken and are not kept");
                if (numbers.Except(p.PostsTaken).Except(p.PostsUnsure).Any()) result.Problem($"player {p.Index} has posts it never sent");
            });
        }
        finally { await tracking.DisposeAsync(); }

        // A sign-out at one backend ends the sign-in at every other.
        await Each(async p =>
        {
            var (status, _) = await Send(http, HttpMethod.Post, $"{urls[p.Index % urls.Length]}/auth/signout", new JsonObject(), p.Token);
            if (status != 204) result.Problem($"player {p.Index}'s sign-out answered {status}");
            foreach (var url in urls)
                if ((await Send(http, HttpMethod.Get, $"{url}/auth/user", null, p.Token)).status != 401)
                    result.Problem($"player {p.Index}'s token still works at {Port(url)} after its sign-out");
        });
    }

    private static string Duplicates(List<int> numbers) => string.Join(", ", numbers.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).Take(5));

    private static int Port(string url) => new Uri(url).Port;

    internal static async Task<(int status, JsonNode? body)> Send(HttpClient http, HttpMethod method, string url, JsonNode? body, string? token, HttpContent? content = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        else if (content is not null) request.Content = content;
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        return ((int)reply.StatusCode, reply.Content.Headers.ContentType?.MediaType == "application/json" && text.Length > 0 ? JsonNode.Parse(text) : null);
    }

    /// <summary>One simulated player: its sign-in, what it was told was kept and what may have been.</summary>
    private sealed class Player(int index, HttpClient http, string[] urls, string key, LoadResult result)
    {
        private int _next;
        private int _posts;
        private readonly Random _random = new(index * 7919 + 1);

        public int Index => index;
        public string? Uid, Token, TrackingId;
        public int SavedRound = -1;
        private readonly HashSet<int> _unsureRounds = new();
        public ulong Best;
        public bool Reported;
        private readonly HashSet<ulong> _unsureScores = new();
        public readonly Dictionary<int, long> Deadlines = new();
        public readonly List<int> PostsTaken = new();
        public readonly List<int> PostsUnsure = new();
        private bool Overrides => index % 5 == 0;

        public bool DocumentMayBe(int? round) =>
            round == (SavedRound < 0 ? null : SavedRound) || round is { } r && r > SavedRound && _unsureRounds.Contains(r);
        public bool ScoreMayBe(ulong value) => value == Best || (_unsureScores.Contains(value) && (Overrides || value > Best));

        // Each player starts on a backend of its own turn, so both serve sign-ins from the start.
        private string Url() => urls[(index + _next++) % urls.Length];

        /// <summary>A request timed as its kind; false (and an error counted) when it failed or was refused.</summary>
        private async Task<(bool ok, JsonNode? body)> Call(string kind, HttpMethod method, string path, JsonNode? body = null, HttpContent? content = null, int expect = 200)
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var (status, reply) = await Send(http, method, Url() + path, body, Token, content);
                var ok = status == expect;
                result.Record(kind, watch.ElapsedTicks, ok ? null : $"{kind} answered {status}: {reply?.ToJsonString()}");
                return (ok, reply);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                result.Record(kind, watch.ElapsedTicks, $"{kind} failed: {ex.Message}");
                return (false, null);
            }
        }

        public async Task PlayAsync(Stopwatch watch, TimeSpan length)
        {
            var (signedIn, session) = await Call("sign-in", HttpMethod.Post, "/auth/anonymous", new JsonObject());
            if (!signedIn) return;
            (Token, Uid) = ((string)session!["token"]!, (string)session["user"]!["uid"]!);
            for (var round = 0; watch.Elapsed < length; round++)
            {
                // Without a tracking id yet (its open report failed), the player asks again before it posts.
                TrackingId ??= await Open("0");
                await RoundAsync(round);
            }
        }

        private async Task<string?> Open(string id)
        {
            var form = new FormUrlEncodedContent([new("appVersion", "1.0"), new("osVersion", "Desktop"), new("gameId", GameId), new("userID", id)]);
            var (ok, reply) = await Call("tracking", HttpMethod.Post, "/tracking/openApp/", content: form);
            return ok ? (string?)reply?["userID"] : null;
        }

        private async Task RoundAsync(int round)
        {
            // The cloud document, saved whole, then read back from the next backend.
            var data = new JsonObject
            {
                ["round"] = round, ["player"] = index, ["gold"] = (long)round * 1_234_567, ["cars"] = new JsonArray(1, 2, 3, round % 40),
                ["note"] = new string((char)('a' + index % 26), 200),
            };
            var (saved, _) = await Call("document save", HttpMethod.Put, $"/documents/{DocumentCollection}/{Uid}", new JsonObject { ["data"] = data }, expect: 204);
            if (saved) SavedRound = round;
            else _unsureRounds.Add(round);
            if (round % 2 == 1)
            {
                var (read, doc) = await Call("document read", HttpMethod.Get, $"/documents/{DocumentCollection}/{Uid}");
                var seen = read && doc?["exists"]?.GetValue<bool>() == true ? (int?)doc["data"]!["round"]!.GetValue<int>() : null;
                if (read && saved && seen != round) result.Problem($"player {index} read round {seen} from the other backend right after saving {round}");
            }

            // Server time: three deadlines some days ahead.
            int[] ids = [1, 2, 3];
            var days = ids.Select(i => 1 + (round + i) % 7).ToArray();
            var push = new JsonObject { ["data"] = new JsonObject { ["key"] = Uid, ["ids"] = new JsonArray(ids.Select(i => (JsonNode)i).ToArray()), ["values"] = new JsonArray(days.Select(d => (JsonNode)d).ToArray()) } };
            var (pushed, answer) = await Call("server time push", HttpMethod.Post, "/functions/syncdate-pushdays", push);
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            if (pushed && answer?["data"] is JsonValue text && JsonNode.Parse(text.GetValue<string>()) is JsonArray list)
                foreach (var item in list) Deadlines[(int)item!["id"]!] = now + (long)((double)item["seconds"]! * 1000);
            else if (!pushed) Deadlines.Clear(); // which of them landed cannot be told

            // A score for the running periods, and the player's window right after, from the next backend.
            var score = (ulong)_random.NextInt64() << 1 | (uint)_random.Next(2);
            var fields = new Dictionary<string, string>
            {
                ["id"] = Board, ["userId"] = Uid!, ["score"] = score.ToString(CultureInfo.InvariantCulture),
                ["metadata"] = round == 0 ? $"{{\"player\":{index}}}" : "", ["override"] = Overrides ? "true" : "false",
            };
            var cipher = Convert.ToBase64String(Xxtea.Encrypt(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(fields)), key));
            var (reported, _) = await Call("score report", HttpMethod.Post, "/leaderboard/report-v3", content: new FormUrlEncodedContent([new("data", cipher), new("enc", "1")]));
            if (reported)
            {
                Best = Overrides || !Reported ? score : Math.Max(Best, score);
                Reported = true;
            }
            else _unsureScores.Add(score);
            var (centered, window) = await Call("score window", HttpMethod.Get, $"/leaderboard/center?id={Uri.EscapeDataString(Board)}&userId={Uid}&timeSpan=2&timeForm=0&maxRow=5");
            if (centered && reported && _unsureScores.Count == 0 && window?["playerScore"]?["value"]?.ToString() != Best.ToString(CultureInfo.InvariantCulture))
                result.Problem($"player {index}'s window shows {window?["playerScore"]?["value"]} right after it reported, not its best {Best}");
            if (round % TopEvery == TopEvery - 1)
                await Call("score top", HttpMethod.Get, $"/leaderboard/top?id={Uri.EscapeDataString(Board)}&userId={Uid}&timeSpan=3&timeForm=0&maxRow={LeaderboardRoutes.MaxRows}");

            // Tracking: an event each round, numbered by the player, and now and then an open report with its id.
            if (TrackingId is null) return;
            if (round % TrackingEvery == 0)
            {
                var n = ++_posts;
                var form = new FormUrlEncodedContent([new("n", n.ToString(CultureInfo.InvariantCulture)), new("level", (round % 50).ToString(CultureInfo.InvariantCulture)),
                    new("gameId", GameId), new("userID", TrackingId!)]);
                var (posted, _) = await Call("tracking", HttpMethod.Post, "/tracking/level_start", content: form, expect: 204);
                (posted ? PostsTaken : PostsUnsure).Add(n);
            }
            if (round % OpenEvery == OpenEvery - 1 && await Open(TrackingId) is { } again && again != TrackingId)
                result.Problem($"player {index}'s open report gave it a new tracking id");
        }
    }
}

/// <summary>What a load run measured: each kind of request's count and latencies, the errors, and what the checks found.</summary>
public sealed class LoadResult(string store, int backends, int players)
{
    private readonly object _gate = new();
    private readonly Dictionary<string, List<long>> _ticks = new();
    private readonly List<string> _problems = new();
    private readonly List<string> _errorSamples = new();

    public string Store => store;
    public int Backends => backends;
    public int Players => players;
    public double Seconds;
    public int Errors;
    public int BoardRows;
    public int PostsKept;
    /// <summary>Over PostgreSQL, the transactions of the run: a write that met another and was tried again counts one rolled back.</summary>
    public (long Commits, long Rollbacks)? Transactions;

    public IReadOnlyList<string> Problems { get { lock (_gate) return _problems.ToList(); } }
    public IReadOnlyList<string> ErrorSamples { get { lock (_gate) return _errorSamples.ToList(); } }
    public int Requests { get { lock (_gate) return _ticks.Values.Sum(t => t.Count); } }

    public void Record(string kind, long ticks, string? error)
    {
        lock (_gate)
        {
            if (!_ticks.TryGetValue(kind, out var list)) _ticks[kind] = list = new List<long>();
            list.Add(ticks);
            if (error is null) return;
            Errors++;
            if (_errorSamples.Count < 10) _errorSamples.Add(error);
        }
    }

    public void Problem(string problem)
    {
        lock (_gate) _problems.Add(problem);
    }

    /// <summary>The figures as lines: the whole run, each kind of request, the transactions and what went wrong.</summary>
    public IEnumerable<string> Describe()
    {
        var name = $"{store} x{backends}";
        List<string> lines;
        lock (_gate)
        {
            lines = [$"{name}: {players} players, {Seconds:0.0} s: {Line(_ticks.Values.SelectMany(t => t))}, errors {Errors}"];
            lines.AddRange(_ticks.Select(k => $"{name}:   {k.Key,-18} {Line(k.Value)}"));
        }
        if (Transactions is { } t)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: transactions {t.Commits} committed, {t.Rollbacks} rolled back ({t.Rollbacks * 100.0 / Math.Max(1, t.Commits + t.Rollbacks):0.0} %)"));
        lines.Add($"{name}: {BoardRows} rows on each board, {PostsKept} tracking posts kept; problems {Problems.Count}");
        lines.AddRange(Problems.Take(10).Concat(ErrorSamples.Take(5)).Select(p => $"{name}:   {p}"));
        return lines;
    }

    private string Line(IEnumerable<long> ticks)
    {
        var all = ticks.Order().ToArray();
        double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return string.Create(CultureInfo.InvariantCulture, $"{all.Length / Math.Max(Seconds, 1e-9),7:0} requests/s  p50 {Ms(0.50),7:0.0} ms  p99 {Ms(0.99),7:0.0} ms  ({all.Length})");
    }
}
