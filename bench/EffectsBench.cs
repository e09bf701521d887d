using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;
using tevro.host;

namespace tevro.bench;

/// <summary>
/// A busy effects screen: 20 looping emitters holding about 50 live particles each and 100 moving heads
/// with trails of about 20 points. One frame headless (simulation and the draw list), and one frame drawn
/// by the window host, each beside the same game's bare frame with no effects. The window case needs a
/// display: run it under xvfb-run. The plain loop does the simulation and band building without the engine.
/// </summary>
[MemoryDiagnoser]
public class EffectsBench
{
    private Game _bare = null!;
    private Game _effects = null!;
    private RaylibHost? _host;

    private static Game NewGame()
    {
        return BenchGame.New(seed: 7);
    }

    private static Game Busy()
    {
        var game = NewGame();
        for (var i = 0; i < 20; i++)
        {
            var o = new SceneObject("emitter" + i);
            o.SetActive(false);
            o.Transform.Position = new Vector2(40 + i % 5 * 110, 120 + i / 5 * 200);
            var e = o.AddComponent<ParticleEmitter>();
            e.Looping = true;
            e.RateOverTime = 50;
            e.StartLifetime = 1;
            e.StartSpeed = new FloatRange(40, 120);
            e.StartSize = new FloatRange(4, 10);
            e.Gravity = new Vector2(0, -100);
            e.SizeOverLifetime = Curve.Line(1, 0);
            e.ColorOverLifetime = Gradient.Line(Color.White, Color.White.WithAlpha(0));
            o.SetActive(true);
        }
        for (var i = 0; i < 100; i++)
        {
            var o = new SceneObject("head" + i);
            o.AddComponent<Circler>().Phase = i;
            var trail = o.AddComponent<TrailRenderer>();
            // About 3 units a frame, each frame a point: 20 points live for 20 frames.
            trail.Time = 20 / 60f;
            trail.MinVertexDistance = 2.5f;
            trail.Width = 8;
            trail.WidthOverLength = Curve.Line(1, 0);
            trail.ColorOverLength = Gradient.Line(Color.White, Color.White.WithAlpha(0));
        }
        // Past the first cycle: every pool has grown to its steady size.
        game.Step(120);
        var particles = game.FindAll<ParticleEmitter>().Sum(e => e.ParticleCount);
        var points = game.FindAll<TrailRenderer>().Sum(t => t.PointCount);
        if (particles is < 900 or > 1100 || points is < 1900 or > 2200)
            throw new InvalidOperationException($"EffectsBench: {particles} particles and {points} trail points, not the load it claims");
        return game;
    }

    [GlobalSetup(Targets = new[] { nameof(BareFrameHeadless), nameof(PlainLoop), nameof(EffectsFrameHeadless) })]
    public void SetupHeadless()
    {
        _bare = NewGame();
        _bare.Step(120);
        _effects = Busy();
    }

    [GlobalSetup(Targets = new[] { nameof(BareFrameDrawn), nameof(EffectsFrameDrawn) })]
    public void SetupDrawn()
    {
        SetupHeadless();
        _host = new RaylibHost();
        if (!_host.Open(_effects, out var error)) throw new InvalidOperationException(error);
        _bare.TargetFrameRate = _effects.TargetFrameRate = -1;
    }

    [Benchmark(Baseline = true)]
    public void BareFrameHeadless() => _bare.Step();

    private readonly Vector2[] _plainPositions = new Vector2[1000];
    private readonly Vector2[] _plainVelocities = new Vector2[1000];
    private readonly Vector2[] _plainTrail = new Vector2[2000];
    private readonly Vector2[] _plainBand = new Vector2[4000];

    /// <summary>The same work as plain loops over arrays: 1,000 particles moved, 100 bands of 20 points built.</summary>
    [Benchmark]
    public float PlainLoop()
    {
        const float dt = 1 / 60f;
        var g = new Vector2(0, -100 * dt);
        for (var i = 0; i < _plainPositions.Length; i++)
        {
            _plainVelocities[i] += g;
            _plainPositions[i] += _plainVelocities[i] * dt;
        }
        for (var i = 0; i < _plainTrail.Length; i++) _plainTrail[i] = new Vector2(i % 20 * 3, i / 20);
        for (var i = 1; i < _plainTrail.Length; i++)
        {
            var d = _plainTrail[i] - _plainTrail[i - 1];
            var n = d.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-d.Y, d.X)) * 4 : Vector2.Zero;
            _plainBand[i * 2] = _plainTrail[i] + n;
            _plainBand[i * 2 + 1] = _plainTrail[i] - n;
        }
        return _plainBand[^1].X + _plainPositions[^1].Y;
    }

    [Benchmark]
    public void EffectsFrameHeadless() => _effects.Step();

    [Benchmark]
    public void BareFrameDrawn() => Drawn(_bare);

    [Benchmark]
    public void EffectsFrameDrawn() => Drawn(_effects);

    private void Drawn(Game game)
    {
        _host!.BeginFrame(game);
        game.Frame();
        _host.EndFrame(game);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _bare?.Dispose();
        _effects?.Dispose();
    }

    private sealed class Circler : Component
    {
        public float Phase;
        private float _angle;

        protected override void Update()
        {
            // 3 units along a circle of radius 60 each frame.
            _angle += 3f / 60f;
            Transform.Position = new Vector2(270 + (Phase % 10 - 5) * 40 + 60 * MathF.Cos(_angle + Phase), 480 + (Phase / 10 - 5) * 60 + 60 * MathF.Sin(_angle + Phase));
        }
    }
}
