/*
 * Checks the login that CoreHandler runs at boot, on a timer after midnight and on resuming from a
 * pause. A login on a new day runs the new-day updates and raises the day count; one on the same
 * day runs a shorter list. LoginFixture records the updates in f.Calls, and moving its clock or
 * stepping its frames decides which kind of login comes next.
 */
using tevro.engine;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.handler;

public class CoreHandlerLoginTests
{
    [Fact]
    public void ANewDayRunsTheNewDayUpdatesInOrderAndLoginDayAfterTheQuests()
    {
        using var f = new LoginFixture("2026-03-10 10:00", cloud: true);
        f.SetPlayedDays(1);
        f.Boot();

        // The order is part of the check: the Login Day action comes after the quests' new-day
        // update, so it counts for the new day's quests. The two cloud calls appear because the
        // fixture was started with cloud on, and day=2 is the one day played before plus this one.
        Assert.Equal(new[]
        {
            "triggers set up",
            "shops login",
            "arena season", "online new day", "store new day", "quests new day",
            "quests Login Day 1", "triggers Login Day 1", "listeners Login Day",
            "gatcha new day",
            "analytics day_play day=2",
            "shops cloud", "store cloud",
            "login new day",
        }, f.Calls);
        Assert.Equal(1, UserData.LoginDay);
    }

    [Fact]
    public void ALoginOnTheSameDayRunsOnlyTheSameDayUpdates()
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        var handler = f.Boot();
        f.Calls.Clear();
        f.Game.Clock.Advance(3600);

        // One hour later is still 03-10, so the arena, gacha and analytics steps are absent and
        // the day count stays at 1.
        var login = handler.DoLogin();
        Assert.True(login.IsCompletedSuccessfully);
        Assert.Equal(new[] { "shops login", "online same day", "store same day", "quests same day", "login same day" }, f.Calls);
        Assert.Equal(1, UserData.LoginDay);
    }

    [Fact]
    public void LoginDayIsRaisedOnlyOnceTheQuestsNewDayUpdateHasFinished()
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        // The quests keep their completion callback in Held instead of calling it, which shows
        // that the rest of the login does not wait for them.
        f.Quests.HoldNewDay = true;
        f.Boot();
        Assert.DoesNotContain(f.Calls, c => c.Contains("Login Day"));
        Assert.Equal("login new day", f.Calls[^1]);

        // Calling the held callback raises the action late, so its three calls land after
        // everything else.
        f.Quests.Held!();
        Assert.Equal(new[] { "quests Login Day 1", "triggers Login Day 1", "listeners Login Day" }, f.Calls[^3..]);
    }

    [Fact]
    public void TheNextDaysLoginFiresHalfASecondAfterTheDeadlineOnUnscaledTime()
    {
        using var f = new LoginFixture("2026-03-10 23:59:00");
        var handler = f.Boot();
        Assert.InRange(UserData.SecondsForNextDay, 59.9f, 60f);
        Assert.True(handler.NextDayLoginPending);
        Time.TimeScale = 0; // the timer runs on unscaled time
        f.Calls.Clear();

        // Midnight is 60 s away and the login comes half a second later, at 60.5 s: 60.4 s is too
        // early, and 0.2 s more passes it.
        f.Game.StepSeconds(60.4);
        Assert.DoesNotContain("login new day", f.Calls);
        f.Game.StepSeconds(0.2);
        Assert.Contains("login new day", f.Calls);
        // Boot counted day 1, so the timer's login makes it 2.
        Assert.Equal(2, UserData.LoginDay);
        // Armed again for the following midnight.
        Assert.True(handler.NextDayLoginPending);
        Assert.InRange(UserData.SecondsForNextDay, 86_000f, 86_400f);
    }

    [Theory]
    [InlineData(30, false)] // resumed before midnight: the timer is armed for the rest
    [InlineData(90, true)] // midnight passed while paused: one new-day login at once
    public void APauseStopsTheTimerAndTheResumeReArmsItOrLogsInAtOnce(double pausedSeconds, bool newDayAtResume)
    {
        using var f = new LoginFixture("2026-03-10 23:59:00");
        var handler = f.Boot();
        f.Calls.Clear();

        f.Game.Game.SetPaused(true);
        Assert.False(handler.NextDayLoginPending);
        // From 23:59:00, 30 s leads to 23:59:30 on the same day and 90 s to 00:00:30 on the next.
        f.Game.Clock.Advance(pausedSeconds);
        f.Game.Game.SetPaused(false);

        Assert.Equal(newDayAtResume ? 1 : 0, f.Calls.Count(c => c == "login new day"));
        // The timer is armed after the resume in both cases, whether or not a login ran.
        Assert.True(handler.NextDayLoginPending);
        if (newDayAtResume) return;
        // 30 s were left before midnight; the login comes at 30.5 s (the first frame after the pause
        // counts up to a third of a second of it).
        f.Game.StepSeconds(30.1);
        Assert.DoesNotContain("login new day", f.Calls);
        f.Game.StepSeconds(0.5);
        Assert.Single(f.Calls, "login new day");
    }

    [Theory]
    [InlineData("UserArena.UpdateSeason")]
    [InlineData("OnLoginEvent")]
    public void AFailingLoginUpdateIsLoggedAndTheRestOfTheLoginStillRuns(string failing)
    {
        using var f = new LoginFixture("2026-03-10 10:00");
        var fault = new InvalidOperationException("server down");
        if (failing == "OnLoginEvent") CoreHandler.OnLoginEvent += _ => throw fault;
        else ((RecordingArena)UserArena.Ins!).Throw = fault;
        f.Boot();

        // The failure is logged under the name of the step that threw, and the assertions below
        // show later steps still running.
        Assert.Contains(f.Game.Log.Errors, e => e.Contains($"CoreHandler: {failing} failed: server down"));
        Assert.Equal("login new day", f.Calls.Last(c => c.StartsWith("login", StringComparison.Ordinal)));
        Assert.Contains("gatcha new day", f.Calls);
        Assert.True(UserData.NextDay > Time.LocalNow); // the day was counted and the deadline moved
    }

    [Fact]
    public void ALoginThatFailsFromTheTimerIsLoggedAndTheTimerIsArmedAgain()
    {
        using var f = new LoginFixture("2026-03-10 23:59:00");
        var handler = f.Boot();
        var fail = true;
        // The listener is added after Boot, so the boot login succeeds and the first failure comes
        // from the timer. Unlike a failing update, this exception is reported as a failure of the
        // whole login.
        UserData.Ins!.onLogin += _ =>
        {
            if (fail) throw new InvalidOperationException("a listener broke");
        };

        f.Game.StepSeconds(60.6);
        Assert.Contains(f.Game.Log.Errors, e => e.Contains("CoreHandler: the login failed: a listener broke"));
        Assert.True(handler.NextDayLoginPending);

        fail = false;
        // With the listener no longer throwing, 0.6 s is enough to find the deadline in the future
        // and the timer armed.
        f.Game.StepSeconds(0.6);
        Assert.True(UserData.NextDay > Time.LocalNow);
        Assert.True(handler.NextDayLoginPending);
    }
}
