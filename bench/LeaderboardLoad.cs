using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

using Microsoft.Extensions.Logging;
using Npgsql;
using tevro.backend;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// Players reporting and reading leaderboards together through the game's own client, against the backend on
/// 127.0.0.1 over SQLite and over PostgreSQL (the server TEVRO_TEST_POSTGRES names, as scripts/with-postgres starts
/// one). Each player reports a score, reads its window and, every few rounds, a top page and the next; every reply
/// is checked (ranks in order without gaps, the player's own row holding exactly its stored best), and at the end
/// every board must hold each player once with that best. Beside it the same players ask only "/health" through the
/// same client: the bare round trip. Bounded in time; everything it starts, it stops.
/// </summary>
internal static class LeaderboardLoad
{
    private const string Board = "load";

    public static int Run(TextWriter output, int seconds, int players)
    {
        Log.ToConsole = false;
        output.WriteLine($"leaderboard load: {players} players, {seconds} s each against the bare round trip and the leaderboards");
        var failures = 0;
        failures += Against(output, "sqlite", seconds, players, () =>
        {
            var folder = Path.Combine(Path.GetTempPath(), "tevro-load-" + Guid.NewGuid().ToString("N"));
            return Task.FromResult<(StoreLocation, Func<Task>)>((StoreLocation.ForSqlite(Path.Combine(folder, "backend.db")),
                () => { Directory.Delete(folder, recursive: true); return Task.CompletedTask; }));
        });
        var server = Environment.GetEnvironmentVariable("TEVRO_TEST_POSTGRES");
        if (string.IsNullOrEmpty(server)) output.WriteLine("postgres: skipped, TEVRO_TEST_POSTGRES is not set (run under scripts/with-postgres)");
        else failures += Against(output, "postgres", seconds, players, () => FreshDatabase(server));
        return failures == 0 ? 0 : 1;
    }

    private static async Task<(StoreLocation, Func<Task>)> FreshDatabase(string server)
    {
        var name = "tevro_load_" + Guid.NewGuid().ToString("N")[..12];
        await Execute(server, $"CREATE DATABASE {name}");
        var location = new StoreLocation(StoreLocation.Postgres, new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 100 }.ConnectionString);
        return (location, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await Execute(server, $"DROP DATABASE {name} WITH (FORCE)");
        });
    }

    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static int Against(TextWriter output, string name, int seconds, int players, Func<Task<(StoreLocation, Func<Task>)>> store)
    {
        var (location, remove) = store().GetAwaiter().GetResult();
        var key = RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 15);
        // Mid-week, mid-month: no period ends during the run, whatever the day.
        var start = DateTimeOffset.UtcNow;
        var clock = new ShiftedClock(new DateTimeOffset(2026, 3, 11, 12, 0, 0, TimeSpan.Zero) - start);
        var backend = BackendServer.StartAsync(new BackendOptions { Port = 0, RequestKey = key, Store = location, Clock = clock },
            logging: l => l.AddFilter((_, level) => level >= Microsoft.Extensions.Logging.LogLevel.Warning).AddSimpleConsole()).GetAwaiter().GetResult();
        try
        {
            using var game = BenchGame.New();
            using var log = Log.Capture();
            Assets.Override("GameAssets/" + nameof(GlobalConfig), new GlobalConfig
            {
                gameId = "bench",
                SelectedProfile = new ProfileConfig("Online") { leaderboardUrl = backend.BaseUrl, environment = LaunchEnvironment.Live },
            });
            LeaderboardRestAPI.xxteakey = key;
            RestAPI.timeOut = 10;

            var bare = Drive(game, players, TimeSpan.FromSeconds(seconds), (_, _, record) => Bare(backend.BaseUrl + "/health", record));
            var state = new Expected(players);
            var load = Drive(game, players, TimeSpan.FromSeconds(seconds), (player, round, record) => Round(state, player, round, record));
            var problems = state.Problems.Concat(Final(game, state)).ToList();
            var lost = log.Errors.Count();

            output.WriteLine($"{name}: bare /health      {bare.Describe()}");
            output.WriteLine($"{name}: leaderboards      {load.Describe()}   ({load.Requests / (double)bare.Requests:0.00} of the bare rate)");
            foreach (var kind in load.Kinds) output.WriteLine($"{name}:   {kind,-13}   {load.Describe(kind)}");
            output.WriteLine($"{name}: {state.Reports} reports, {players} players on each board at the end; failed requests {lost + load.Failed}, problems {problems.Count}");
            foreach (var p in problems.Take(10).Concat(log.Errors.Distinct().Take(5))) output.WriteLine($"{name}:   {p}");
            return problems.Count + lost + load.Failed;
        }
        finally
        {
            Assets.ClearOverrides();
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
            remove().GetAwaiter().GetResult();
        }
    }

    /// <summary>What each player has had taken: its best (its last, for a player who overrides) and the reports.</summary>
    private sealed class Expected(int players)
    {
        public readonly ulong[] Best = new ulong[players];
        public readonly bool[] Reported = new bool[players];
        public readonly List<string> Problems = new();
        public int Reports;
        public static bool Overrides(int player) => player % 5 == 0;
    }

    private static async Task<bool> Round(Expected state, int player, int round, Action<string, long, bool> record)
    {
        var user = $"player{player:00}";
        var random = new Random(player * 7919 + round);
        // The whole unsigned range, the top bits included: no score may pass through a double on the way.
        var score = (ulong)random.NextInt64() << 1 | (uint)random.Next(2);
        var watch = Stopwatch.StartNew();
        await LeaderboardRestAPI.ReportScoreAsync(user, Board, score, round == 0 ? $"{{\"player\":{player}}}" : null, Expected.Overrides(player));
        record("report-v3", watch.ElapsedTicks, true);
        state.Best[player] = Expected.Overrides(player) || !state.Reported[player] ? score : Math.Max(state.Best[player], score);
        state.Reported[player] = true;
        state.Reports++;

        watch.Restart();
        var window = await LeaderboardRestAPI.LoadCenterScores(user, Board, (int)LeaderboardTimespan.Weekly, 0, 5);
        record("center", watch.ElapsedTicks, window.code == 0);
        Check(state, window.scores, $"{user}'s window");
        if (window.playerScore is not { } mine || mine.value != state.Best[player] || window.scores.Find(s => s.userId == user)?.rank != mine.rank)
            state.Problems.Add($"{user}'s own row is {window.playerScore}, not its best {state.Best[player]}");

        if (round % 4 != 3) return window.code == 0;
        watch.Restart();
        var top = await LeaderboardRestAPI.LoadTopScores(user, Board, (int)LeaderboardTimespan.AllTime, 0, Leaderboard.kMaxRow);
        record("top", watch.ElapsedTicks, top.code == 0);
        Check(state, top.scores, "a top page");
        var token = new ScorePageToken(Board, LeaderboardTimespan.Monthly, PageDirection.Forward) { MarkedRow = Leaderboard.kMaxRow };
        watch.Restart();
        var more = await LeaderboardRestAPI.LoadMoreScore(user, token, 0, Leaderboard.kMaxRow);
        record("more", watch.ElapsedTicks, more.code == 0);
        Check(state, more.scores, "a next page");
        if (more.scores.Count > 0 && more.scores[0].rank != Leaderboard.kMaxRow + 1) state.Problems.Add($"a next page starts at rank {more.scores[0].rank}");
        return top.code == 0 && more.code == 0;
    }

    private static async Task<bool> Bare(string url, Action<string, long, bool> record)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            await RestAPI.GET(url);
            record("health", watch.ElapsedTicks, true);
            return true;
        }
        catch (HttpRequestException)
        {
            record("health", watch.ElapsedTicks, false);
            return false;
        }
    }

    /// <summary>Ranks one by one from the page's first, scores from the highest, each player once.</summary>
    private static void Check(Expected state, List<LeaderboardScore> rows, string what)
    {
        for (var i = 1; i < rows.Count; i++)
        {
            if (rows[i].rank != rows[i - 1].rank + 1) state.Problems.Add($"{what}: rank {rows[i].rank} follows {rows[i - 1].rank}");
            if (rows[i].value > rows[i - 1].value) state.Problems.Add($"{what}: rank {rows[i].rank} has more than rank {rows[i - 1].rank}");
        }
        if (rows.Select(r => r.userId).Distinct().Count() != rows.Count) state.Problems.Add($"{what}: a player twice");
    }

    /// <summary>Each board of the running periods holds every player once, with exactly the best that was taken.</summary>
    private static IEnumerable<string> Final(Game game, Expected state)
    {
        var problems = new List<string>();
        foreach (var span in new[] { LeaderboardTimespan.Monthly, LeaderboardTimespan.Weekly, LeaderboardTimespan.AllTime })
        {
            var read = LeaderboardRestAPI.LoadScores(Board, (int)span, 0, 100);
            Frames(game, read, Stopwatch.StartNew());
            var rows = read.Result.scores;
            Check(state, rows, $"the {span} board");
            for (var p = 0; p < state.Best.Length; p++)
            {
                var found = rows.FindAll(r => r.userId == $"player{p:00}");
                if (state.Reported[p] && (found.Count != 1 || found[0].value != state.Best[p]))
                    problems.Add($"the {span} board holds {string.Join(", ", found)} for player{p:00}, not {state.Best[p]}");
            }
            if (rows.Count != state.Reported.Count(r => r)) problems.Add($"the {span} board holds {rows.Count} rows");
        }
        return problems;
    }

    /// <summary>The players' rounds, all started on the game's main thread, until the time is up; the frames deliver their replies.</summary>
    private static Figures Drive(Game game, int players, TimeSpan length, Func<int, int, Action<string, long, bool>, Task<bool>> round)
    {
        var figures = new Figures();
        var watch = Stopwatch.StartNew();
        async Task Player(int player)
        {
            for (var r = 0; watch.Elapsed < length; r++) await round(player, r, figures.Record);
        }
        var all = Task.WhenAll(Enumerable.Range(0, players).Select(Player).ToArray());
        Frames(game, all, watch);
        figures.Seconds = watch.Elapsed.TotalSeconds;
        all.GetAwaiter().GetResult();
        return figures;
    }

    // Frames as fast as they come, each as long as it took: the requests' time-out runs on the game's clock.
    private static void Frames(Game game, Task until, Stopwatch watch)
    {
        var last = watch.Elapsed;
        while (!until.IsCompleted)
        {
            var now = watch.Elapsed;
            game.Step(Math.Max((now - last).TotalSeconds, 1e-6));
            last = now;
        }
    }

    private sealed class Figures
    {
        private readonly Dictionary<string, List<long>> _ticks = new();
        public double Seconds;
        public int Failed;
        public int Requests => _ticks.Values.Sum(t => t.Count);
        public IEnumerable<string> Kinds => _ticks.Keys;

        public void Record(string kind, long ticks, bool ok)
        {
            if (!_ticks.TryGetValue(kind, out var list)) _ticks[kind] = list = new List<long>();
            list.Add(ticks);
            if (!ok) Failed++;
        }

        public string Describe(string? kind = null)
        {
            var all = (kind is null ? _ticks.Values.SelectMany(t => t) : _ticks[kind]).Order().ToArray();
            double Ms(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
            return string.Create(CultureInfo.InvariantCulture, $"{all.Length / Seconds,8:0} requests/s   p50 {Ms(0.50),6:0.00} ms   p99 {Ms(0.99),6:0.00} ms   ({all.Length} in {Seconds:0.0} s)");
        }
    }

    private sealed class ShiftedClock(TimeSpan by) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + by;
    }
}
