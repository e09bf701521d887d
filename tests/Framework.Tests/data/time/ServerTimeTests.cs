using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.data.time;

public sealed class ServerTimeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static void ServerMode(ISyncDateClient? server = null)
    {
        if (server is not null) SynchronizableTime.Server = server;
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { syncDate = true };
    }

    private static Task Push(SynchronizableTime deadline, string how, int amount) => how switch
    {
        "day" => deadline.UpdateTimeByDay("user", amount),
        "week" => deadline.UpdateTimeByWeek("user", amount),
        "month" => deadline.UpdateTimeByMonth("user", amount),
        _ => deadline.UpdateTimeBySecond("user", amount),
    };

    [Theory]
    [InlineData("fails", "second", 90, null)]
    [InlineData("fails", "day", 1, "2026-01-31 00:00")]
    [InlineData("silent", "second", 90, null)]
    [InlineData("silent", "week", 2, "2026-02-13 00:00")]
    [InlineData("silent", "month", 1, "2026-02-28 00:00")]
    public void APushWithoutAnAnswerFollowsTheDeviceClockForTheRequestedSpan(string server, string how, int amount, string? expected)
    {
        using var t = At("2026-01-30 10:00");
        ServerMode(new BrokenServer(silent: server == "silent"));
        var deadline = new SynchronizableTime(7);

        var push = Push(deadline, how, amount);
        t.StepUntil(() => push.IsCompleted, maxFrames: 11 * 60);

        Assert.True(push.IsCompletedSuccessfully);
        var at = expected is null ? Time.LocalNow.AddSeconds(amount) : Local(expected);
        Assert.Equal(at, deadline.LocalTime);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("SynchronizableTime: deadline 7 was not fixed by the server", StringComparison.Ordinal));
        Assert.True(SynchronizableTime.GetOrCreateCachedTime(7).TryGet(out var cached));
        Assert.Equal(at, cached);
    }

    [Fact]
    public void AnUnansweredReadEndsAfterTheTimeOutAndTheLoginCountsNothing()
    {
        using var t = At("2026-01-30 10:00");
        Install();
        var profile = UserData.Ins!;
        ServerMode(new BrokenServer(silent: true));
        SynchronizableTime.GetOrCreateCachedTime(UserData.kNextDayId).SetTime(Local("2026-01-30 00:00"));
        t.Clock.Advance(6);

        var login = profile.UpdateLogin();
        t.StepSeconds(9.9);
        Assert.False(login.IsCompleted);
        t.StepUntil(() => login.IsCompleted, maxFrames: 30);

        Assert.IsType<TimeoutException>(login.Exception!.InnerException);
        Assert.Equal((0, Local("2026-01-30 00:00")), (UserData.LoginDay, UserData.NextDay));

        var load = SynchronizableTime.CacheTimes("user");
        t.StepUntil(() => load.IsCompleted, maxFrames: 11 * 60);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("SynchronizableTime: the deadlines of the player were not loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("second", 90, "2026-01-30 10:01:30")]
    [InlineData("day", 1, "2026-01-31 00:00")]
    [InlineData("week", 2, "2026-02-13 00:00")]
    [InlineData("month", 1, "2026-02-28 00:00")]
    public async Task TheDesktopServerPlacesDeadlinesAsTheDeviceClockWould(string how, int amount, string expected)
    {
        using var t = At("2026-01-30 10:00");
        ServerMode();
        Assert.IsType<DeviceSyncDate>(SynchronizableTime.Server);
        var deadline = new SynchronizableTime(7);

        await Push(deadline, how, amount);

        Assert.Equal(Local(expected), deadline.LocalTime);
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public async Task TheDesktopServerKeepsItsTargetsForTheNextRun()
    {
        using (var t = At("2026-01-30 10:00", _folder))
        {
            ServerMode();
            await new SynchronizableTime(1).UpdateTimeByDay("u-1", 1);
            await new SynchronizableTime(12).UpdateTimeBySecond("u-1", 600);
            Assert.Equal(-1, await SynchronizableTime.Server!.Get("u-1", 99));
            Assert.Equal(-1, await SynchronizableTime.Server!.Get("other", 1));
            t.Step();
        }
        using (var t = At("2026-01-30 10:05", _folder))
        {
            ServerMode();
            await SynchronizableTime.CacheTimes("u-1");
            var nextDay = new SynchronizableTime(1);
            var regen = new SynchronizableTime(12);
            Assert.Equal(Local("2026-01-31 00:00"), await nextDay.GetTime("u-1"));
            Assert.Equal(Local("2026-01-30 10:10"), await regen.GetTime("u-1"));
            Assert.Equal(Local("2026-01-30 00:00"), await new SynchronizableTime(5).GetTime("u-1"));
        }
    }

    /// <summary>Every call fails at once, or is never answered.</summary>
    private sealed class BrokenServer(bool silent) : ISyncDateClient
    {
        private Task<T> Answer<T>() =>
            silent ? new TaskCompletionSource<T>().Task : Task.FromException<T>(new HttpRequestException("no route to host"));

        public Task<double> PushSeconds(string key, int id, int seconds) => Answer<double>();
        public Task<double> PushDays(string key, int id, int days) => Answer<double>();
        public Task<double> PushWeek(string key, int id, int week) => Answer<double>();
        public Task<double> PushMonth(string key, int id, int month) => Answer<double>();
        public Task<double> Get(string key, int id) => Answer<double>();
        public Task<Dictionary<int, double>> Gets(string key) => Answer<Dictionary<int, double>>();
    }
}
