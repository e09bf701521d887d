using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Drawing;

public class ParticleTests
{
    private static ParticleEmitter Emitter(TestGame t, Action<ParticleEmitter> setup)
    {
        var o = t.Object("fx");
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        setup(e);
        o.SetActive(true);
        return e;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurstLivesItsLifetimeThenTheEmitterFinishesOnce(bool unscaled)
    {
        using var t = TestGame.Create();
        var finished = 0;
        var e = Emitter(t, e =>
        {
            e.Duration = 0.2f;
            e.Bursts = new[] { new Burst(0, 12) };
            e.StartLifetime = 0.5f;
            e.Unscaled = unscaled;
            e.Finished += _ => finished++;
        });
        t.Game.Time.TimeScale = unscaled ? 0 : 1;
        t.Step();
        Assert.Equal(12, e.ParticleCount);
        t.StepSeconds(0.45);
        Assert.Equal((12, 0), (e.ParticleCount, finished));
        Assert.False(e.IsEmitting);                 // the cycle is over, the particles live on
        t.StepSeconds(0.1);
        Assert.Equal((0, 1, false), (e.ParticleCount, finished, e.IsPlaying));
        t.StepSeconds(1);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ScaledTimeStopsAnEmitterWhileTheGameIsPaused()
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e => { e.Bursts = new[] { new Burst(0, 5) }; e.StartLifetime = 0.1f; });
        t.Step();
        t.Game.Time.TimeScale = 0;
        t.StepSeconds(2);
        Assert.Equal(5, e.ParticleCount);
        t.Game.Time.TimeScale = 1;
        t.StepSeconds(0.2);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void RatesLoopsAndTheCapDecideHowManyLive()
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e =>
        {
            e.Duration = 1;
            e.Looping = true;
            e.RateOverTime = 60;
            e.Bursts = new[] { new Burst(0.5f, 10) };
            e.StartLifetime = 10;
        });
        t.StepSeconds(2);                            // 120 from the rate, 10 from each of two bursts
        Assert.InRange(e.ParticleCount, 138, 141);
        e.MaxParticles = 150;
        t.StepSeconds(2);
        Assert.Equal(150, e.ParticleCount);

        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        t.Step();
        Assert.False(e.IsPlaying);
        e.Play();
        t.Step();
        Assert.Equal(1, e.ParticleCount);
    }

    [Theory]
    [InlineData(false, 1)]   // the second emit finds one free place; the first three outlive it
    [InlineData(true, 3)]    // the second emit takes the places of the oldest: all three of its own live on
    public void AFullEmitterLeavesNewParticlesOutOrReplacesTheOldest(bool replace, int left)
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e =>
        {
            e.Duration = 10;
            e.StartLifetime = 1;
            e.MaxParticles = 4;
            e.ReplaceOldestWhenFull = replace;
        });
        e.Emit(3);
        t.StepSeconds(0.5);
        e.Emit(3);
        Assert.Equal(4, e.ParticleCount);
        t.StepSeconds(0.6);
        Assert.Equal(left, e.ParticleCount);
    }

    [Fact]
    public void StartValuesShapesGravityAndOverLifetimeShowInTheDrawList()
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e =>
        {
            e.Bursts = new[] { new Burst(0, 20) };
            e.Shape = EmitterShape.Cone;
            e.Direction = 90;
            e.ConeAngle = 20;
            e.StartSpeed = new FloatRange(100, 200);
            e.StartSize = new FloatRange(4, 8);
            e.StartLifetime = 1;
            e.StartColor = new ColorRange(Color.Red, Color.Yellow);
            e.Gravity = new Vector2(0, -400);
            e.SizeOverLifetime = Curve.Line(1, 0);
            e.ColorOverLifetime = Gradient.Line(Color.White, Color.White.WithAlpha(0));
        });
        e.Transform.Position = new Vector2(200, 200);
        t.Step();
        t.StepSeconds(0.1);
        var dots = Enumerable.Range(0, t.Game.DrawList.Count).Select(i => t.Game.DrawList[i]).Where(c => c.Kind == DrawKind.Circle).ToList();
        Assert.Equal(20, dots.Count);
        Assert.All(dots, d =>
        {
            var away = d.A - new Vector2(200, 200);
            Assert.InRange(MathF.Atan2(away.Y, away.X) * 180 / MathF.PI, 79, 101);   // up, within the cone
            Assert.InRange(away.Length(), 8, 21);
            Assert.InRange(d.Radius * 2, 4 * 0.85f, 8 * 0.9f);                        // shrinking
            Assert.InRange(d.Color.a, 0.85f, 0.9f);                                    // fading
            Assert.Equal(1, d.Color.r);
        });

        e.Stop(clear: true);
        e.Shape = EmitterShape.Circle;
        e.Radius = 50;
        e.StartSpeed = 0;
        e.Gravity = Vector2.Zero;
        e.Emit(30);
        t.Step();
        dots = Enumerable.Range(0, t.Game.DrawList.Count).Select(i => t.Game.DrawList[i]).Where(c => c.Kind == DrawKind.Circle).ToList();
        Assert.Equal(30, dots.Count);
        Assert.All(dots, d => Assert.InRange(Vector2.Distance(d.A, new Vector2(200, 200)), 0, 50));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASmallEmitterTakesAllItsRoomAtOnceOrWhenReserved(bool reserved)
    {
        using var t = TestGame.Create();
        // Pooled coin bursts: 48 coins at most, the oldest giving way, 4 more at every hit. The first runs the code once.
        var (warm, e) = (Coins(t), Coins(t));
        t.Step();
        foreach (var emitter in new[] { warm, e })
        {
            if (reserved) emitter.Reserve();
            var before = GC.GetAllocatedBytesForCurrentThread();
            emitter.Emit(4);
            var first = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var hit = 0; hit < 20; hit++) emitter.Emit(4);
            var later = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(48, emitter.ParticleCount);
            if (emitter == warm) continue;
            Assert.Equal(0, later);
            if (reserved) Assert.Equal(0, first);
        }
        static ParticleEmitter Coins(TestGame t) => Emitter(t, e =>
        {
            e.MaxParticles = 48;
            e.ReplaceOldestWhenFull = true;
            e.StartLifetime = 5;
        });
    }

    [Fact]
    public void SteadyEffectsAllocateNothingAndAPooledEffectRestartsWhenItsObjectIsActivated()
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e =>
        {
            e.Looping = true;
            e.RateOverTime = 300;
            e.StartLifetime = 0.5f;
            e.Bursts = new[] { new Burst(0, 10) };
        });
        // A trail and a line drawn beside it: the steady frame allocates nothing for them either.
        var head = t.Object("head");
        head.AddComponent<Spinner>();
        head.AddComponent<TrailRenderer>().Time = 0.3f;
        head.AddComponent<LineRenderer>().SetPositions(new[] { Vector2.Zero, new Vector2(10, 0), new Vector2(10, 10) });
        t.StepSeconds(2);                            // the pool has grown to the busiest moment
        var live = e.ParticleCount;
        Assert.InRange(live, 140, 170);
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        e.SceneObject.SetActive(true);
        t.Step();
        Assert.InRange(e.ParticleCount, 10, 16);    // the burst at its start again
    }

    private sealed class Spinner : Component
    {
        protected override void Update() =>
            Transform.Position = new Vector2(100 + 50 * MathF.Cos(tevro.engine.Time.GameTime * 3), 100 + 50 * MathF.Sin(tevro.engine.Time.GameTime * 3));
    }

    [Fact]
    public void ACopiedEffectPlaysOnItsOwn()
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e => { e.Bursts = new[] { new Burst(0, 8) }; e.StartLifetime = 1; e.Duration = 0.1f; });
        t.Step();
        var copy = SceneObject.Instantiate(e);
        t.Step();
        Assert.Equal((8, 8), (e.ParticleCount, copy.ParticleCount));
        copy.Stop(clear: true);
        copy.Emit(3);
        Assert.Equal((8, 3), (e.ParticleCount, copy.ParticleCount));
    }

    [Fact]
    public void AFailingFinishedListenerIsLogged()
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e => { e.Duration = 0.1f; e.Finished += _ => throw new InvalidOperationException("boom"); });
        t.StepSeconds(0.2);
        Assert.False(e.IsPlaying);
        Assert.Contains(t.Log.Errors, l => l.Contains("finished listener on 'fx'"));
    }

    [Fact]
    public void TimesThatAreNotNumbersAreRefusedOrCannotKeepAParticleAlive()
    {
        using var t = TestGame.Create();
        var e = Emitter(t, e => e.StartLifetime = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Duration = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Duration = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.AddComponent<TrailRenderer>().Time = float.NaN);
        e.Emit(5);
        t.Step(2);
        Assert.Equal(0, e.ParticleCount);
    }
}
