using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.time;

public class TickIntervalTests
{
    /// <summary>A timer made at the given real time; its ticks record the real time they ran at.</summary>
    private static (TickInterval timer, List<float> ticks) Timer(TestGame t, double at)
    {
        t.Clock.Advance(at);
        var timer = t.Object("timer").AddComponent<TickInterval>();
        var ticks = new List<float>();
        timer.onTick = () => ticks.Add(Time.RealTime);
        return (timer, ticks);
    }

    [Fact]
    public void TicksInTheFirstFrameThenAnIntervalAfterTheTickActionEnded()
    {
        using var t = TestGame.Create();
        var (timer, ticks) = Timer(t, 9.75);
        timer.onTick += () => { if (ticks.Count == 1) t.Clock.Advance(0.5); }; // the first tick takes 0.5 s

        t.Game.Step(0.25); // 10.0
        Assert.Equal(new[] { 10f }, ticks);
        Assert.Equal(0f, timer.TimeEslaped);
        t.Step(3, 0.25); // 10.75 .. 11.25
        Assert.Single(ticks);
        t.Game.Step(0.25);
        Assert.Equal(new[] { 10f, 11.5f }, ticks);

        Time.TimeScale = 0;
        t.Game.Step(0.25);
        Assert.Equal(0.25f, timer.TimeEslaped);
    }

    [Fact]
    public void PauseKeepsTheTimeLeftAndResumeOrRestartTakeOverFromThere()
    {
        using var t = TestGame.Create();
        var (timer, ticks) = Timer(t, 19.9);
        t.Game.Step(0.1); // ticks at 20.0, next due 21.0
        t.Clock.Advance(0.3);
        timer.Pause();
        t.Clock.Advance(1);
        timer.Pause(); // a second pause changes nothing
        Assert.Equal((true, false), (timer.Paused, timer.Enabled));
        Assert.Equal(20.3, timer.PausedTime, 3);

        t.Step(30, 0.1); // 24.3: paused, so no tick at 21.0
        Assert.Single(ticks);
        t.Clock.Advance(1); // 25.3
        timer.Resume();
        timer.Resume();
        Assert.Equal(26.0, timer.NextTickTime, 3);
        t.Step(6, 0.1);
        Assert.Single(ticks);
        t.Step(2, 0.1);
        Assert.Equal(2, ticks.Count);

        timer.Pause();
        timer.Restart(); // enabled again but still marked paused
        Assert.Equal((true, true), (timer.Paused, timer.Enabled));
        t.Step(11, 0.1);
        Assert.Equal(3, ticks.Count);
    }

    [Fact]
    public void ALongFrameTicksOnceWithoutCatchingUp()
    {
        using var t = TestGame.Create();
        var (timer, ticks) = Timer(t, 0);
        t.Game.Step(0.5);
        t.Game.Step(5.0);
        Assert.Equal(new[] { 0.5f, 5.5f }, ticks);
        Assert.Equal(6.5f, timer.NextTickTime);
    }

    [Fact]
    public void AFailingTickActionIsReportedAndTicksAgainNextFrame()
    {
        using var t = TestGame.Create();
        var (timer, ticks) = Timer(t, 0);
        timer.onTick += () => { if (ticks.Count < 3) throw new InvalidOperationException("tick failed"); };
        t.Step(3, 0.25);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, ticks);
        Assert.Equal(2, t.Log.Errors.Count(e => e.Contains("tick failed")));
        Assert.Equal(1.75f, timer.NextTickTime);
    }
}
