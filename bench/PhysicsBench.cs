using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using World = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace tevro.bench;

/// <summary>
/// One frame of 100 dynamic circles and boxes among 25 static polygons in a walled field, through the engine,
/// beside a bare Aether world stepping the same bodies with the engine's settings: no sweeps between steps
/// (the engine's default, as Aether allocates for each), and sleeping off in both, so every step does the full work.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Scale = PhysicsWorld.UnitsPerMetre;
    private static readonly Vector2 Min = new(20, 20), Max = new(520, 840);

    private Game _game = null!;
    private World _bare = null!;

    private readonly record struct Polygon(Vector2 At, Vector2[] Points, float Rotation);
    private readonly record struct Mover(Vector2 At, Vector2 Velocity, bool Circle);

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        var (polygons, movers) = Layout();
        SetUpEngine(polygons, movers);
        SetUpBare(polygons, movers);
        // Until the contact pools have grown to their peak.
        for (var i = 0; i < 1200; i++)
        {
            _game.Step();
            _bare.Step((float)PhysicsWorld.StepSeconds);
        }
    }

    [Benchmark(Baseline = true)]
    public void BareAetherStep() => _bare.Step((float)PhysicsWorld.StepSeconds);

    [Benchmark]
    public void EngineFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        nkast.Aether.Physics2D.Settings.AllowSleep = true;
    }

    private static (List<Polygon>, List<Mover>) Layout()
    {
        var random = new Random(5);
        var polygons = new List<Polygon>();
        for (var row = 0; row < 5; row++)
            for (var column = 0; column < 5; column++)
            {
                var sides = 3 + random.Next(4);
                var radius = 24 + random.Next(8);
                var points = Enumerable.Range(0, sides).Select(k => new Vector2(MathF.Cos(k * MathF.Tau / sides), MathF.Sin(k * MathF.Tau / sides)) * radius).ToArray();
                polygons.Add(new Polygon(new Vector2(90 + column * 90, 180 + row * 140), points, random.Next(360)));
            }
        var movers = new List<Mover>();
        float[] lanes = { 110, 250, 390, 530, 670, 800 };
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            var inLane = 100 / lanes.Length + (lane < 100 % lanes.Length ? 1 : 0);
            for (var k = 0; k < inLane; k++)
            {
                var angle = random.NextSingle() * MathF.Tau;
                var velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (180 + random.Next(140));
                movers.Add(new Mover(new Vector2(Min.X + (k + 0.5f) * (Max.X - Min.X) / inLane, lanes[lane]), velocity, movers.Count % 2 == 0));
            }
        }
        return (polygons, movers);
    }

    private void SetUpEngine(List<Polygon> polygons, List<Mover> movers)
    {
        _game = BenchGame.New();
        PhysicsWorld.For(_game).Gravity = Vector2.Zero;
        new SceneObject("Walls").AddComponent<EdgeCollider>().SetPoints(Corners(), loop: true);
        foreach (var p in polygons)
        {
            var o = new SceneObject("Polygon");
            o.Transform.Position = p.At;
            o.Transform.LocalRotation = p.Rotation;
            o.AddComponent<PolygonCollider>().SetPoints(p.Points);
        }
        foreach (var m in movers)
        {
            var o = new SceneObject("Mover");
            o.Transform.Position = m.At;
            o.AddComponent<PhysicsBody>().Velocity = m.Velocity;
            Collider c = m.Circle ? o.AddComponent<CircleCollider>() : o.AddComponent<BoxCollider>();
            if (c is CircleCollider circle) circle.Radius = 10;
            if (c is BoxCollider box) box.Size = new Vector2(18, 18);
            c.Material = new PhysicsMaterial(0.05f, 1f);
        }
    }

    private void SetUpBare(List<Polygon> polygons, List<Mover> movers)
    {
        _bare = new World(AVector2.Zero);
        var walls = _bare.CreateBody(AVector2.Zero, 0, AetherBodyType.Static);
        walls.CreateLoopShape(new Vertices(Corners().Select(Metres)));
        walls.IgnoreCCD = true;
        foreach (var p in polygons)
        {
            var polygon = _bare.CreateBody(Metres(p.At), p.Rotation * MathF.PI / 180, AetherBodyType.Static);
            polygon.CreatePolygon(new Vertices(p.Points.Select(Metres)), 1);
            polygon.IgnoreCCD = true;
        }
        foreach (var m in movers)
        {
            var body = _bare.CreateBody(Metres(m.At), 0, AetherBodyType.Dynamic);
            body.IgnoreCCD = true;
            var f = m.Circle ? body.CreateCircle(10 / Scale, 1) : body.CreateRectangle(18 / Scale, 18 / Scale, 1, AVector2.Zero);
            f.Friction = 0.05f;
            f.Restitution = 1f;
            body.LinearVelocity = Metres(m.Velocity);
        }
    }

    private static Vector2[] Corners() => new[] { Min, new Vector2(Max.X, Min.Y), Max, new Vector2(Min.X, Max.Y) };

    private static AVector2 Metres(Vector2 v) => new(v.X / Scale, v.Y / Scale);
}
