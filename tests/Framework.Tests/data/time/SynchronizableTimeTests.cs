/*
 * Tests a deadline kept under a numeric id, first on a device clock the test sets, then against a
 * fake server. On the device clock an update counts from the current local time, and day, week and
 * month updates land on local midnight. With a server and syncDate on, the server's answer is a
 * number of seconds left, which becomes a local time once added to the clock. Each test creates
 * its game first and then moves or reads that game's clock.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.time;

public sealed class SynchronizableTimeTests
{
    /// <summary>
    /// Parsing leaves the kind unspecified, so it is set to Local before At converts to UTC. The
    /// equality checks compare ticks only, as DateTime equality ignores the kind.
    /// </summary>
    private static DateTime Local(string text) => DateTime.SpecifyKind(DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Local);

    private static TestGame At(string local) => TestGame.Create(Local(local).ToUniversalTime());

    /// <summary>
    /// Calendar units drop the time of day: 23:59 plus one day is midnight, a minute later, and 31
    /// January plus one month is clamped to 28 February. Seconds keep it: 90 after 10:00 is
    /// 10:01:30.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 23:59", "day", 1, "2026-03-11 00:00")]
    [InlineData("2026-03-10 10:00", "week", 2, "2026-03-24 00:00")]
    [InlineData("2026-01-31 08:00", "month", 1, "2026-02-28 00:00")]
    [InlineData("2026-03-10 10:00", "second", 90, "2026-03-10 10:01:30")]
    [InlineData("2026-03-10 10:00", "period Second", 90, "2026-03-10 10:01:30")]
    [InlineData("2026-03-10 10:00", "period Week", 1, "2026-03-17 00:00")]
    public async Task DeviceClockDeadlinesFollowTheLocalCalendar(string now, string how, int amount, string expected)
    {
        using var t = At(now);
        var deadline = new SynchronizableTime(1);
        Assert.True(deadline.DiffSeconds <= 0);
        // "period " is seven characters long, so how[7..] leaves the enum name, such as "Week",
        // and those rows must agree with the direct methods.
        await (how switch
        {
            "day" => deadline.UpdateTimeByDay("user", amount),
            "week" => deadline.UpdateTimeByWeek("user", amount),
            "month" => deadline.UpdateTimeByMonth("user", amount),
            "second" => deadline.UpdateTimeBySecond("user", amount),
            _ => deadline.UpdateTime("user", new PeriodConfig { type = Enum.Parse<PeriodType>(how[7..]), duration = amount }),
        });
        Assert.Equal(Local(expected), deadline.LocalTime);
        Assert.Equal(Local(expected), await deadline.GetTime("user"));
    }

    [Fact]
    public async Task OnTheDeviceClockALocalTimeIsTakenAndNoPeriodChangesNothing()
    {
        using var t = At("2026-03-10 10:00");
        var deadline = new SynchronizableTime(3);
        deadline.SetLocalTime(Local("2026-04-01 00:00"));
        await deadline.UpdateTime("user", null);
        Assert.Equal(Local("2026-04-01 00:00"), await deadline.GetTime("user"));
        Assert.Equal((0, DateTime.MinValue), (new SynchronizableTime().id, new SynchronizableTime().LocalTime));
    }

    [Fact]
    public async Task ServerDeadlinesComeFromTheCacheForFiveSecondsThenFromTheServer()
    {
        using var t = At("2026-03-10 10:00");
        var server = new FakeServer();
        SynchronizableTime.Server = server;
        GlobalConfig.Ins!.SelectedProfile = new ProfileConfig { syncDate = true };

        var unknown = new SynchronizableTime(8);
        // An id without a known deadline reads as today's midnight, which is already past. Reads
        // is still 0 further down, so this call did not reach Get.
        Assert.Equal(Local("2026-03-10 00:00"), await unknown.GetTime("user"));

        server.Answer = 100;
        await SynchronizableTime.CacheTimes("user");
        var known = new SynchronizableTime(7);
        t.Clock.Advance(4);
        Assert.Equal(Local("2026-03-10 10:01:40"), await known.GetTime("user"));
        Assert.Equal(0, server.Reads);

        server.Answer = 50;
        // The cached answer is now six seconds old, so the server is read again: 10:00:06 plus 50
        // seconds is 10:00:56.
        t.Clock.Advance(2);
        Assert.Equal(Local("2026-03-10 10:00:56"), await known.GetTime("user"));
        Assert.Equal(1, server.Reads);

        server.Answer = 30;
        await known.UpdateTimeByDay("user", 1);
        Assert.Equal(Local("2026-03-10 10:00:36"), known.LocalTime);
        // The push answered 30 seconds at 10:00:06. GetTime must return that 10:00:36 in place of
        // the local time set here, and without a second read.
        known.SetLocalTime(Local("2030-01-01 00:00"));
        Assert.Equal(Local("2026-03-10 10:00:36"), await known.GetTime("user"));
        Assert.Equal((1, "days 7 1"), (server.Reads, server.LastPush));
    }

    private sealed class FakeServer : ISyncDateClient
    {
        public double Answer;
        public int Reads;
        public string LastPush = "";

        private Task<double> Push(string what, int id, int n)
        {
            LastPush = $"{what} {id} {n}";
            return Task.FromResult(Answer);
        }

        public Task<double> PushSeconds(string key, int id, int seconds) => Push("seconds", id, seconds);
        public Task<double> PushDays(string key, int id, int days) => Push("days", id, days);
        public Task<double> PushWeek(string key, int id, int week) => Push("week", id, week);
        public Task<double> PushMonth(string key, int id, int month) => Push("month", id, month);

        public Task<double> Get(string key, int id)
        {
            Reads++;
            return Task.FromResult(Answer);
        }

        public Task<Dictionary<int, double>> Gets(string key) => Task.FromResult(new Dictionary<int, double> { [7] = Answer });
    }
}
