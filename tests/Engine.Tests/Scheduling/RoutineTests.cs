/*
 * Drives routines and delayed calls frame by frame through TestGame and judges order and timing by
 * the entries they add to a list. Steps is the shared routine: it logs a begin, yields once on the
 * wait it is given, and logs an end, so a missing end means it is still waiting or was stopped.
 * Most work is owned by a Scripted component, which ties it to that component's life.
 */
using System.Collections;
using tevro.engine;
using tevro.testkit;
using tevro.tests.Objects;

namespace tevro.tests.Scheduling;

public class RoutineTests
{
    private static IEnumerator Steps(List<string> log, object wait, string name)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void RoutineRunsItsFirstStepAtOnceAndResumesInALaterFrame()
    {
        using var t = TestGame.Create();
        var c = t.Object().AddComponent<Scripted>();
        var log = new List<string>();
        // Yielding null waits for a later frame, so only the begin is logged before the first
        // Step.
        c.StartRoutine(Steps(log, null!, "r"));
        Assert.Equal(new[] { "r:begin" }, log);
        t.Step();
        Assert.Equal(new[] { "r:begin", "r:end" }, log);
    }

    [Fact]
    public void UnderTimeScaleZeroScaledWaitsStallAndRealWaitsGoOn()
    {
        using var t = TestGame.Create();
        var c = t.Object().AddComponent<Scripted>();
        var log = new List<string>();
        Time.TimeScale = 0;
        c.StartRoutine(Steps(log, Wait.Seconds(1), "scaled"));
        c.StartRoutine(Steps(log, Wait.RealSeconds(1), "real"));
        var game = t.Game;
        game.Scheduler.After(1, () => log.Add("after:scaled"), c);
        game.Scheduler.After(1, () => log.Add("after:real"), c, realTime: true);

        // 1.5 seconds outlast both one-second real waits, while scaled time does not move at all.
        t.StepSeconds(1.5);
        Assert.Contains("real:end", log);
        Assert.Contains("after:real", log);
        Assert.DoesNotContain("scaled:end", log);
        Assert.DoesNotContain("after:scaled", log);

        Time.TimeScale = 1;
        // The scaled waits still need their whole second, as none of it passed under scale zero;
        // 1.1 seconds cover it.
        t.StepSeconds(1.1);
        Assert.Contains("scaled:end", log);
        Assert.Contains("after:scaled", log);
    }

    [Fact]
    public void RoutinesStopWithTheirComponentAndObject()
    {
        using var t = TestGame.Create();
        var a = t.Object("a").AddComponent<Scripted>();
        var b = t.Object("b").AddComponent<Scripted>();
        var log = new List<string>();
        a.StartRoutine(Steps(log, Wait.Seconds(0.1f), "a"));
        b.StartRoutine(Steps(log, Wait.Seconds(0.1f), "b"));
        var delayed = t.Game.Scheduler.After(0.1, () => log.Add("delayed"), a);
        // Two ways to end an owner: a is destroyed, b is only deactivated. Both must stop their
        // routines, and the delayed call owned by a goes with it.
        SceneObject.Destroy(a.SceneObject);
        b.SceneObject.SetActive(false);
        t.StepSeconds(0.5);
        Assert.Equal(new[] { "a:begin", "b:begin" }, log);
        Assert.False(delayed.IsPending);
    }

    [Fact]
    public void AComponentStopsWhatItStillOwnsAndACopyOwnsNothingOfTheOriginal()
    {
        using var t = TestGame.Create();
        var a = t.Object("a").AddComponent<Scripted>();
        var log = new List<string>();
        // Ended routines and calls are forgotten, so only the live ones are left to stop.
        for (var i = 0; i < 50; i++) a.StartRoutine(Steps(log, null!, "short"));
        t.Game.Scheduler.AfterFrames(1, () => log.Add("early"), a);
        t.Step(2);
        a.StartRoutine(Steps(log, Wait.Seconds(1), "long"));
        var late = t.Game.Scheduler.After(1, () => log.Add("late"), a);
        // The 50 short routines and the one-frame call have ended by now, which leaves "long" and
        // "late": 2 entries.
        Assert.Equal(2, a.Scheduled!.Count);
        var copy = SceneObject.Instantiate(a.SceneObject).GetComponent<Scripted>()!;
        // If Instantiate had carried the scheduled list over, destroying the copy would cancel
        // "late" for the original too.
        SceneObject.Destroy(copy.SceneObject);
        t.Step();
        Assert.True(late.IsPending);

        // This has to stop the delayed call as well as the routine, as "late" may not appear
        // afterwards.
        a.StopAllRoutines();
        t.StepSeconds(2);
        Assert.DoesNotContain("long:end", log);
        Assert.DoesNotContain("late", log);
        Assert.Contains("early", log);
        Assert.Equal(50, log.Count(e => e == "short:end"));
    }

    [Fact]
    public void NestedRoutinesUntilAndEndOfFrame()
    {
        using var t = TestGame.Create();
        var c = t.Object().AddComponent<Scripted>();
        var log = new List<string>();
        var gate = false;
        IEnumerator Outer()
        {
            yield return Steps(log, null!, "inner");
            log.Add("outer:after-inner");
            yield return Wait.Until(() => gate);
            log.Add("outer:gate");
            yield return Wait.EndOfFrame;
            log.Add("outer:eof@" + Time.FrameCount);
        }
        c.StartRoutine(Outer());
        // The inner routine begins inside StartRoutine and ends in a later frame, after which the
        // outer one goes on and holds at the closed gate. Further frames add nothing.
        t.Step(3);
        Assert.Equal(new[] { "inner:begin", "inner:end", "outer:after-inner" }, log);
        gate = true;
        t.Step();
        Assert.Equal("outer:gate", log[3]);
        // The end-of-frame wait resumes within the frame that passed the gate: one Step yields
        // both entries, and the logged count equals the current one.
        Assert.Equal("outer:eof@" + Time.FrameCount, log[4]);
    }

    [Fact]
    public void FrameDelaysCountFrames()
    {
        using var t = TestGame.Create();
        var frames = new List<int>();
        t.Game.Scheduler.AfterFrames(1, () => frames.Add(Time.FrameCount));
        t.Game.Scheduler.AfterFrames(3, () => frames.Add(Time.FrameCount));
        t.Step(5);
        // Counting starts from frame 0, so delays of 1 and 3 run in frames 1 and 3. The two
        // further steps show that neither call repeats.
        Assert.Equal(new[] { 1, 3 }, frames);
    }
}
