using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// One deadline of the player, saved with the record that owns it. On the device clock it is
/// computed and kept here; in server-time mode (a <see cref="Server"/> client installed and
/// <see cref="GlobalConfig.SyncDate"/> on) the server fixes it and answers the seconds until it.
/// A server call that fails or stays unanswered for <see cref="ServerTimeoutSeconds"/> of real time
/// ends: a push then falls back to the device clock for the requested span, a read fails. After a
/// login whose load of the deadlines failed, a deadline not loaded is asked for rather than taken
/// for passed. "Now" is the engine clock's local time; "today" is its local midnight.
/// </summary>
[Serializable]
public class SynchronizableTime
{
    // The cache and the stand-in's targets belong to one run.
    private sealed class Run(GameServices services)
    {
        public readonly Dictionary<int, CachedTime> CachedTimes = new();
        public readonly GameServices Services = services;
        public readonly DeviceSyncDate Device = new();
        public bool Overridden;
        public ISyncDateClient? Override;
        /// <summary>Whether the last load of the deadlines failed.</summary>
        public bool LoadFailed;
    }

    private static Run ThisRun => GameServices.Current.GetOrAdd(static g => new Run(g.Services));
    private static Dictionary<int, CachedTime> cachedTimes => ThisRun.CachedTimes;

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

    /// <summary>
    /// The server-time client: one set here, else the one registered on the game, else the desktop's stand-in, which
    /// places deadlines by the device clock; none keeps every deadline on the device clock.
    /// </summary>
    public static ISyncDateClient? Server
    {
        get
        {
            var run = ThisRun;
            return run.Overridden ? run.Override : run.Services.Find<ISyncDateClient>() ?? run.Device;
        }
        set
        {
            var run = ThisRun;
            (run.Overridden, run.Override) = (true, value);
        }
    }

    /// <summary>Real seconds a server call may take before it counts as failed.</summary>
    public static double ServerTimeoutSeconds { get; set; } = 10;

    private static ISyncDateClient? ServerInUse => GlobalConfig.Ins?.SyncDate == true ? Server : null;

    private static DateTime Now => Time.LocalNow;
    private static DateTime Today => Time.LocalNow.Date;

    public DateTime LocalTime => localTime;

    /// <summary>Seconds until the deadline; negative once passed.</summary>
    public double DiffSeconds => (localTime - Now).TotalSeconds;

    public Task UpdateTimeBySecond(string key, int seconds) =>
        Update(s => s.PushSeconds(key, id, seconds), () => Now.AddSeconds(seconds));

    public Task UpdateTimeByDay(string key, int day) =>
        Update(s => s.PushDays(key, id, day), () => Today.AddDays(day));

    public Task UpdateTimeByWeek(string key, int week) =>
        Update(s => s.PushWeek(key, id, week), () => Today.AddDays(7 * week));

    public Task UpdateTimeByMonth(string key, int month) =>
        Update(s => s.PushMonth(key, id, month), () => Today.AddMonths(month));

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
            // Not loaded because the load failed: the server may well hold it, and is asked.
            if (ThisRun.LoadFailed) return await Read(server, key, null);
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
        return await Read(server, key, cached);
    }

    // Until the answer comes (or if none does) the deadline keeps what it had.
    private async Task<DateTime> Read(ISyncDateClient server, string key, CachedTime? cached)
    {
        var seconds = await Answer(server.Get(key, id), "read");
        localTime = Now.AddSeconds(seconds);
        if (cached is null) cachedTimes[id] = new CachedTime(localTime);
        else cached.SetTime(localTime);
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
        Dictionary<int, double> answered;
        var run = ThisRun;
        try { answered = await Answer(server.Gets(key), "load"); }
        catch (Exception ex)
        {
            // Nothing is cached; the deadlines are asked for one by one as they are read.
            run.LoadFailed = true;
            Log.Error($"SynchronizableTime: the deadlines of the player were not loaded ({ex.Message})");
            return;
        }
        run.LoadFailed = false;
        var now = Now;
        foreach (var (deadline, seconds) in answered) cachedTimes[deadline] = new CachedTime(now.AddSeconds(seconds));
    }

    public static CachedTime GetOrCreateCachedTime(int id)
    {
        if (!cachedTimes.TryGetValue(id, out var cached)) cachedTimes[id] = cached = new CachedTime(Now);
        return cached;
    }

    private Task Update(Func<ISyncDateClient, Task<double>> push, Func<DateTime> onDevice)
    {
        if (ServerInUse is { } server) return FromServer(server, push, onDevice);
        localTime = onDevice();
        return Task.CompletedTask;
    }

    private async Task FromServer(ISyncDateClient server, Func<ISyncDateClient, Task<double>> push, Func<DateTime> onDevice)
    {
        try
        {
            var seconds = await Answer(push(server), "push");
            localTime = Now.AddSeconds(seconds);
        }
        catch (Exception ex)
        {
            // Neither "due now" nor waiting for ever: the deadline follows the device clock this time.
            localTime = onDevice();
            Log.Error($"SynchronizableTime: deadline {id} was not fixed by the server ({ex.Message}); it follows the device clock to {localTime.ToString("o", CultureInfo.InvariantCulture)}");
        }
        GetOrCreateCachedTime(id).SetTime(localTime);
    }

    // The call's answer, or a TimeoutException once it has taken too long on the engine's real clock.
    private static async Task<T> Answer<T>(Task<T> call, string what)
    {
        if (call.IsCompleted || Game.Current is not { } game) return await call;
        var late = new TaskCompletionSource<T>();
        var timer = game.Scheduler.After(ServerTimeoutSeconds,
            () => late.TrySetException(new TimeoutException($"the server time {what} had no answer within {ServerTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s")),
            owner: null, realTime: true);
        var first = await Task.WhenAny(call, late.Task);
        timer.Cancel();
        if (first != call) _ = call.ContinueWith(static t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        return await first;
    }
}
