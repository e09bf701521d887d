namespace tevro.backend;

/// <summary>How far ahead a push places a deadline.</summary>
public enum PushPeriod { Seconds, Days, Weeks, Months }

/// <summary>
/// The players' deadlines over the store, on the backend's clock. A push of seconds counts from now; days, weeks and
/// months count from today's midnight (UTC), so a daily deadline falls on the next day boundary whatever the hour of
/// the push. Every answer is the distance from now to the target in seconds, negative once it has passed.
/// </summary>
public sealed class SyncDates(IStore store, TimeProvider clock)
{
    /// <summary>The most deadlines one push may set.</summary>
    public const int MaxBatch = 500;

    /// <summary>The furthest a push may reach, in each period: about a hundred years.</summary>
    public static int MaxAmount(PushPeriod period) => period switch
    {
        PushPeriod.Seconds => int.MaxValue,
        PushPeriod.Days => 36_525,
        PushPeriod.Weeks => 5_218,
        _ => 1_200,
    };

    private const string Upsert = """
        INSERT INTO sync_dates (user_key, id, target_at) VALUES (@key, @id, @at)
        ON CONFLICT (user_key, id) DO UPDATE SET target_at = excluded.target_at
        """;

    /// <summary>
    /// Sets each (key, id) its amount ahead, in order, in one transaction; the seconds to each id's target as stored,
    /// one per request in order, so an id pushed twice answers the later target both times.
    /// </summary>
    public Task<List<(int id, double seconds)>> PushAsync(string key, PushPeriod period, IReadOnlyList<(int id, int amount)> pushes)
    {
        var now = clock.GetUtcNow();
        var targets = new Dictionary<int, long>();
        foreach (var (id, amount) in pushes) targets[id] = Target(now, period, amount).ToUnixTimeMilliseconds();
        return store.WriteAsync(async s =>
        {
            foreach (var (id, at) in targets) await s.ExecuteAsync(Upsert, ("key", key), ("id", (long)id), ("at", at));
            return pushes.Select(p => (p.id, Seconds(now, targets[p.id]))).ToList();
        });
    }

    /// <summary>The seconds to the target of (key, id), none when it holds no target.</summary>
    public Task<double?> GetAsync(string key, int id)
    {
        var now = clock.GetUtcNow();
        return store.ReadAsync(async s =>
        {
            var rows = await s.QueryAsync("SELECT target_at FROM sync_dates WHERE user_key = @key AND id = @id", r => r.GetInt64(0),
                ("key", key), ("id", (long)id));
            return rows.Count == 0 ? (double?)null : Seconds(now, rows[0]);
        });
    }

    /// <summary>Every target the key holds, by id.</summary>
    public Task<List<(int id, double seconds)>> GetAllAsync(string key)
    {
        var now = clock.GetUtcNow();
        return store.ReadAsync(async s => await s.QueryAsync("SELECT id, target_at FROM sync_dates WHERE user_key = @key ORDER BY id",
            r => ((int)r.GetInt64(0), Seconds(now, r.GetInt64(1))), ("key", key)));
    }

    public Task DeleteAsync(string key) =>
        store.WriteAsync(s => s.ExecuteAsync("DELETE FROM sync_dates WHERE user_key = @key", ("key", key)));

    public static DateTimeOffset Target(DateTimeOffset now, PushPeriod period, int amount)
    {
        var today = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        return period switch
        {
            PushPeriod.Seconds => now.AddSeconds(amount),
            PushPeriod.Days => today.AddDays(amount),
            PushPeriod.Weeks => today.AddDays(7.0 * amount),
            _ => today.AddMonths(amount),
        };
    }

    private static double Seconds(DateTimeOffset now, long targetAt) => (targetAt - now.ToUnixTimeMilliseconds()) / 1000.0;
}

/// <summary>
/// The arena's seasons: thirty days each, one after another from the first season's start; the season that runs now
/// and the seconds until the next one begins.
/// </summary>
public static class ArenaSeasons
{
    public static readonly DateTimeOffset FirstStart = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public static readonly TimeSpan Length = TimeSpan.FromDays(30);

    public static (int season, double seconds) At(DateTimeOffset now)
    {
        var since = (now - FirstStart).Ticks;
        // Floor division: a clock before the first season is in season 0, which ends when the first begins.
        var index = since >= 0 ? since / Length.Ticks : -((-since + Length.Ticks - 1) / Length.Ticks);
        var next = FirstStart + TimeSpan.FromTicks((index + 1) * Length.Ticks);
        return ((int)(index + 1), (next - now).TotalSeconds);
    }
}
