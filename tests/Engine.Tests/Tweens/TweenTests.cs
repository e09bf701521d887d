/*
 * Checks easing curves, single tweens, sequences and path tweens by stepping a TestGame and
 * reading what the setters wrote. A tween is built by Tweens.To or a Transform helper, configured
 * through chained calls, and moves only as frames are stepped. Where a halfway number is expected
 * the ease is linear, so that elapsed time maps straight to progress. A target set on a tween lets
 * Tweens.Kill find it later, alone or inside a sequence.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Tweening;

public class TweenTests
{
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // The ends are compared without tolerance, so every ease has to return exactly 0 and 1,
        // and inputs outside that range are held to the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The numbers follow from the usual formulas: OutQuad at 0.5 is 1 - 0.5^2 = 0.75, OutCubic is
    /// 1 - 0.5^3 = 0.875, and InSine is 1 - cos(45°) = 0.29289.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutBack, 0.6f, 1.09935f)] // overshoots
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EasesFollowTheirCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);

    [Fact]
    public void ATweenWaitsItsDelayPlaysItsLoopsAndCompletesOnce()
    {
        using var t = TestGame.Create();
        var value = 0f;
        var completed = 0;
        // The timeline is: delay until 0.5, up to 10 until 1.5, back to 0 until 2.5. The checks
        // fall at 0.5, 1, 2 and 3 seconds, which gives 0, 5, 5 and 0.
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);

        t.StepSeconds(0.5);
        Assert.Equal(0f, value, 3);
        t.StepSeconds(0.5);
        Assert.Equal(5f, value, 1);
        t.StepSeconds(1.0);
        Assert.Equal(5f, value, 1); // on its way back
        Assert.Equal(0, completed);
        t.StepSeconds(1.0);
        Assert.Equal(0f, value); // an even number of yoyo loops ends where it started
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // Ten more frames show that a finished tween does not call OnComplete again.
        t.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void SnappingRoundsAndRestartLoopsBeginAgainFromTheStart()
    {
        using var t = TestGame.Create();
        var value = new Vector2(0, 0);
        Tweens.To(() => value, v => value = v, new Vector2(10, 3), 1f).SetEase(Ease.Linear).SetSnapping().SetLoops(3);
        var seen = new HashSet<Vector2>();
        // Three loops of one second take 180 frames at 1/60, so 200 steps run past the end. A
        // restart loop finishes at its target, unlike an even number of yoyo loops.
        for (var i = 0; i < 200; i++) { t.Step(); seen.Add(value); }
        Assert.All(seen, v => Assert.True(v.X == MathF.Round(v.X) && v.Y == MathF.Round(v.Y)));
        Assert.Equal(new Vector2(10, 3), value);
    }

    [Fact]
    public void KillStopsWithOrWithoutCompleting()
    {
        using var t = TestGame.Create();
        var target = new object();
        float a = 0, b = 0;
        int aDone = 0, bDone = 0;
        var ta = Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(target).OnComplete(() => aDone++);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(target).OnComplete(() => bDone++);
        t.StepSeconds(0.5);

        // Killing one tween leaves its value where it was, near 0.5, and skips its OnComplete. The
        // other tween shares the target but plays on.
        ta.Kill();
        t.StepSeconds(1);
        Assert.Equal(0.5f, a, 2);
        Assert.Equal(0, aDone);
        Assert.Equal(1f, b);
        Assert.Equal(1, bDone);

        var c = 0f;
        var cDone = 0;
        Tweens.To(() => c, v => c = v, 4f, 2f).SetTarget(target).OnComplete(() => cDone++);
        t.Step();
        // With complete set, the value jumps to the end and OnComplete runs. The count is 1
        // because the two earlier tweens on this target are already gone.
        Assert.Equal(1, Tweens.Kill(target, complete: true));
        Assert.Equal(4f, c);
        Assert.Equal(1, cDone);
        Assert.False(Tweens.IsTweening(target));
    }

    [Fact]
    public void UnscaledTweensRunWhileTheTimeScaleIsZero()
    {
        using var t = TestGame.Create();
        float scaled = 0, unscaled = 0;
        var called = false;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUnscaled();
        Tweens.DelayedCall(0.25f, () => called = true, unscaled: true);
        Time.TimeScale = 0;
        // One real second outlasts the unscaled tween of 0.5 and the call at 0.25, while the
        // scaled tween has not left 0.
        t.StepSeconds(1);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.True(called);
        Time.TimeScale = 1;
        // The scaled tween plays its whole half second from here on.
        t.StepSeconds(1);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void ATweenOnADestroyedObjectIsDroppedWithoutCompleting()
    {
        using var t = TestGame.Create();
        var o = t.Object("mover");
        var done = false;
        o.Transform.MoveTo(new Vector2(100, 0), 1f).OnComplete(() => done = true);
        t.StepSeconds(0.5);
        SceneObject.Destroy(o);
        t.StepSeconds(1);
        Assert.False(done);
        // The tween has to leave the active count too, not merely fall silent.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void ASequencePlaysAppendedJoinedAndInsertedPartsOnOneTimeline()
    {
        using var t = TestGame.Create();
        var o = t.Object("o");
        var log = new List<string>();
        var seq = Tweens.Sequence();
        // On the timeline the first move takes 0 to 1, the joined scale 0 to 0.5, the interval 1
        // to 1.5, the callback sits at 1.5 and the second move takes 1.5 to 2.5. Join starts
        // together with the part appended before it, which is why "scaled" is logged before
        // "moved".
        seq.Append(o.Transform.MoveTo(new Vector2(10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("moved")))
            .Join(o.Transform.ScaleTo(new Vector2(2, 2), 0.5f).OnComplete(() => log.Add("scaled")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(o.Transform.MoveTo(new Vector2(10, 10), 1f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done"));

        // 1.25 seconds fall inside the interval; the next checks, at 1.75 and 2.75, lie past the
        // callback and past the end.
        t.StepSeconds(1.25);
        Assert.Equal(new[] { "scaled", "moved" }, log);
        Assert.Equal(new Vector2(10, 0), o.Transform.Position);
        t.StepSeconds(0.5);
        Assert.Equal(new[] { "scaled", "moved", "callback" }, log);
        Assert.Equal(2.5f, seq.Duration, 3);
        t.StepSeconds(1);
        Assert.Equal(new Vector2(10, 10), o.Transform.Position);
        Assert.Equal("done", log[^1]);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void APathTweenPassesThroughItsWaypointsAtAnEvenSpeed()
    {
        using var t = TestGame.Create();
        var o = t.Object("o");
        var points = new[] { new Vector2(100, 0), new Vector2(100, 100), new Vector2(0, 100) };
        var path = o.Transform.PathTo(points, 3f).SetEase(Ease.Linear);
        var trace = new List<Vector2>();
        for (var i = 0; i < 180; i++) { t.Step(); trace.Add(o.Transform.Position); }

        Assert.Equal(new Vector2(0, 100), o.Transform.Position);
        var samples = ((PathTween)path).Samples;
        // Ten samples for each of the three waypoints, plus the starting point, make 31.
        Assert.Equal(3 * 10 + 1, samples.Count);
        foreach (var p in points) Assert.Contains(samples, s => Vector2.Distance(s, p) < 0.001f);
        // steps along the curve are of nearly one length
        var steps = trace.Zip(trace.Skip(1), Vector2.Distance).Where(d => d > 0).ToArray();
        Assert.True(steps.Max() - steps.Min() < 0.25f * steps.Average(), $"steps from {steps.Min()} to {steps.Max()}");
    }

    [Fact]
    public void ALoopedPulseThenAShrinkWithAJoinedFadeEndOnTimeAndKillingByTargetStopsThem()
    {
        using var t = TestGame.Create();
        var shape = t.Object("boss");
        var picture = shape.AddComponent<ShapeDrawer>();
        var alpha = 1f;
        // The negative start makes the later check fail if the inner sequence never completes.
        var ended = -1.0;
        var pulse = Tweens.Sequence()
            .Append(shape.Transform.ScaleTo(1.4f, 0.5f))
            .Append(shape.Transform.ScaleTo(1f, 0.5f));
        pulse.SetLoops(2);
        // The second sequence is created only when the pulse completes, at 2 loops * 1 s = 2 s. It
        // lasts 0.5 + 1 s, so it ends at 3.5; the joined fade runs beside the shrink, from 2.5 to
        // 3.
        pulse.OnComplete(() =>
            Tweens.Sequence()
                .Append(shape.Transform.ScaleTo(1.4f, 0.5f))
                .Append(shape.Transform.ScaleTo(0f, 1f))
                .Join(Tweens.To(() => alpha, a => alpha = a, 0f, 0.5f).SetTarget(picture))
                .OnComplete(() => ended = t.Game.Time.ScaledTime));

        t.StepSeconds(1.5);
        // The second loop starts at 1 s and peaks half a second later, which is now.
        Assert.Equal(1.4f, shape.Transform.LocalScale.X, 0.01f);     // the top of the second pulse
        t.StepSeconds(2.1);
        // The tolerance of 0.02 is a little more than one frame of 1/60 s.
        Assert.Equal(3.5, ended, 0.02);
        Assert.Equal((0f, 0f), (shape.Transform.LocalScale.X, alpha));

        // Killing by target reaches a tween inside a sequence and leaves the rest playing.
        var fade = Tweens.To(() => alpha, a => alpha = a, 1f, 1f).SetTarget(picture);
        var grow = Tweens.Sequence().Append(shape.Transform.ScaleTo(2f, 1f)).Join(fade);
        t.StepSeconds(0.5);
        // Only the fade has this target, hence 1. Without complete, alpha freezes at its present
        // value, while the sequence still grows the shape and completes.
        Assert.Equal(1, Tweens.Kill(picture));
        var halfway = alpha;
        t.StepSeconds(0.6);
        Assert.Equal(halfway, alpha);
        Assert.Equal(2f, shape.Transform.LocalScale.X, 0.01f);
        Assert.True(grow.IsComplete);
    }
}
