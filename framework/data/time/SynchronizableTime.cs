using tevro.engine;

namespace tevro;

/// <summary>
/// One deadline of the player, saved with the record that owns it. On the device clock it is
/// computed and kept here; in server-time mode (a <see cref="Server"/> client installed and
/// <see cref="GlobalConfig.SyncDate"/> on) the server fixes it and answers the seconds until it.
/// "Now" is the engine clock's local time; "today" is its local midnight.
/// </summary>
[Serializable]
public class SynchronizableTime
{
    private static Dictionary<int, CachedTime> cachedTimes = new();

    static SynchronizableTime() => Game.Created += _ => cachedTimes = new(); // the cache belongs to one run

    public int id;
    [Saved] private DateTime localTime;

    /// <summary>For loading: id 0 and the minimal date-time.</summary>
    public SynchronizableTime() { }

    /// <summary>A deadline that has already passed: now.</summary>
    public SynchronizableTime(int id)
    {
        this.id = id;
        localTime = Now;
    }

    /// <summary>The server-time client; the online layer installs it.</summary>
    public static ISyncDateClient? Server { get; set; }

    private static ISyncDateClient? ServerInUse => Server is not null && GlobalConfig.Ins is { SyncDate: true } ? Server : null;

    private static DateTime Now => Time.LocalNow;
    private static DateTime Today => Time.LocalNow.Date;

    public DateTime LocalTime => localTime;

    /// <summary>Seconds until the deadline; negative once passed.</summary>
    public double DiffSeconds => (localTime - Now).TotalSeconds;

    public Task UpdateTimeBySecond(string key, int seconds) =>
        ServerInUse is { } s ? FromServer(s.PushSeconds(key, id, seconds)) : Local(Now.AddSeconds(seconds));

    public Task UpdateTimeByDay(string key, int day) =>
        ServerInUse is { } s ? FromServer(s.PushDays(key, id, day)) : Local(Today.AddDays(day));

    public Task UpdateTimeByWeek(string key, int week) =>
        ServerInUse is { } s ? FromServer(s.PushWeek(key, id, week)) : Local(Today.AddDays(7 * week));

    public Task UpdateTimeByMonth(string key, int month) =>
        ServerInUse is { } s ? FromServer(s.PushMonth(key, id, month)) : Local(Today.AddMonths(month));

    /// <summary>By the period's kind and duration; no period or an unknown kind does nothing.</summary>
    public Task UpdateTime(string key, PeriodConfig? period) => period?.type switch
    {
        PeriodType.Second => UpdateTimeBySecond(key, period.duration),
        PeriodType.Day => UpdateTimeByDay(key, period.duration),
        PeriodType.Week => UpdateTimeByWeek(key, period.duration),
        PeriodType.Month => UpdateTimeByMonth(key, period.duration),
        _ => Task.CompletedTask,
    };

    /// <summary>The deadline: as kept on the device clock; in server-time mode from the cache or the server.</summary>
    public async Task<DateTime> GetTime(string key)
    {
        if (ServerInUse is not { } server) return localTime;
        if (!cachedTimes.TryGetValue(id, out var cached))
        {
            // Never heard of at login: counts as passed, without asking.
            localTime = Today;
            cachedTimes[id] = new CachedTime(localTime);
            return localTime;
        }
        if (cached.TryGet(out var fresh))
        {
            localTime = fresh;
            return localTime;
        }
        localTime = cached.time;
        var seconds = await server.Get(key, id);
        localTime = Now.AddSeconds(seconds);
        cached.SetTime(localTime);
        return localTime;
    }

    /// <summary>Takes a deadline from elsewhere (the cloud document); in server-time mode the server's stays.</summary>
    public void SetLocalTime(DateTime time)
    {
        if (ServerInUse is null) localTime = time;
    }

    /// <summary>Loads every deadline of the key into the cache; nothing on the device clock.</summary>
    public static async Task CacheTimes(string key)
    {
        if (ServerInUse is not { } server) return;
        var answered = await server.Gets(key);
        var now = Now;
        foreach (var (deadline, seconds) in answered) cachedTimes[deadline] = new CachedTime(now.AddSeconds(seconds));
    }

    public static CachedTime GetOrCreateCachedTime(int id)
    {
        if (!cachedTimes.TryGetValue(id, out var cached)) cachedTimes[id] = cached = new CachedTime(Now);
        return cached;
    }

    private Task Local(DateTime time)
    {
        localTime = time;
        return Task.CompletedTask;
    }

    private async Task FromServer(Task<double> push)
    {
        var seconds = await push;
        localTime = Now.AddSeconds(seconds);
        GetOrCreateCachedTime(id).SetTime(localTime);
    }
}
