using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using tevro.engine;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using World = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace tevro.bench;

/// <summary>
/// One frame of the board with 100 heads (80 cars, 20 trucks) and their trails among 25 shapes, hits and
/// steering included, beside a bare Aether world stepping the same bodies: the walls, the shapes' polygons
/// where the board put them, and the heads' boxes with their velocities and layer filters, sleeping off in both.
/// The shapes' HP is far above what the run takes, so every frame is a steady frame of play. With effects, the
/// hits also burst coins and raise damage numbers, and the booster bar with one running booster is on screen.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const float Scale = PhysicsWorld.UnitsPerMetre;
    private const int Cars = 80, Trucks = 20;
    private Game _game = null!;
    private World _bare = null!;

    [Params(false, true)]
    public bool WithEffects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = Path.Combine(Path.GetTempPath(), "tevro-bench"), Seed = 7 });
        PhysicsWorld.For(_game).Gravity = Vector2.Zero;
        BoardBuilder.DefineSortingLayers(_game);
        var core = BoardBuilder.Build(BoardScene.BoardCentre, BoardScene.BoardSize, new BoardScene.DemoRules());
        for (var i = 0; i <= Cars; i++) core.m_ownCars.Add(1);
        if (WithEffects)
        {
            new SceneObject("SpecialEffects").AddComponent<SpecialEffectsScript>();
            new SceneObject("DamageHints", core.MapHolder!.SceneObject).AddComponent<DamageHintMgr>();
            core.Effects = new GameEffects();
            BoosterBar.Build();
            core.m_boosterStackCount[0] = 2;
            core.m_boosterDurations[1] = 3600;
            core.m_boosterActiveCount[1] = 1;
        }
        _game.Step();
        for (var i = 1; i <= Cars; i++) core.ThrowCar(i);
        for (var i = 0; i < Trucks; i++) core.ThrowTruck(i);
        var kinds = Enumerable.Range(0, 25).Select(i => (ShapeType)(i % 6)).ToList();
        core.PlaceShapeList(kinds, BigNumber.Pow(10, 15));
        _game.Step();
        SetUpBare(core);
        // Until the pools of contacts, trails and labels have grown to their peak.
        for (var i = 0; i < 1200; i++)
        {
            _game.Step();
            _bare.Step((float)PhysicsWorld.StepSeconds);
        }
    }

    [Benchmark(Baseline = true)]
    public void BarePhysicsStep() => _bare.Step((float)PhysicsWorld.StepSeconds);

    [Benchmark]
    public void BoardFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        nkast.Aether.Physics2D.Settings.AllowSleep = true;
    }

    private void SetUpBare(GameManager core)
    {
        _bare = new World(AVector2.Zero);
        var half = BoardScene.BoardSize / 2;
        var c = BoardScene.BoardCentre;
        var walls = _bare.CreateBody(AVector2.Zero, 0, AetherBodyType.Static);
        walls.CreateLoopShape(new Vertices(new[] { c - half, c + new Vector2(half.X, -half.Y), c + half, c + new Vector2(-half.X, half.Y) }.Select(Metres)));
        walls.IgnoreCCD = true;
        foreach (var shape in core.m_activeShapes)
        {
            var collider = (PolygonCollider)shape.PolygonCollider!;
            var world = collider.Transform.LocalToWorld;
            var body = _bare.CreateBody(AVector2.Zero, 0, AetherBodyType.Static);
            body.CreatePolygon(new Vertices(collider.Points.Select(p => Metres(Vector2.Transform(p, world)))), 1);
            body.IgnoreCCD = true;
        }
        foreach (var head in core.m_activeCars.Values.Concat(core.m_activeTrucks.Values))
        {
            var body = _bare.CreateBody(Metres(head.Transform.Position), 0, AetherBodyType.Dynamic);
            body.IgnoreCCD = true;
            body.FixedRotation = true;
            var size = head.BoxCollider!.Size / Scale;
            var f = body.CreateRectangle(size.X, size.Y, 1, AVector2.Zero);
            f.Friction = 0;
            f.Restitution = 1;
            // Cars pass cars and trucks pass trucks; both meet the walls and shapes.
            f.CollisionCategories = head.isTruck ? Category.Cat8 : Category.Cat7;
            f.CollidesWith = Category.Cat1 | (head.isTruck ? Category.Cat7 : Category.Cat8);
            body.LinearVelocity = Metres(head.Rigidbody!.Velocity);
        }
    }

    private static AVector2 Metres(Vector2 v) => new(v.X / Scale, v.Y / Scale);
}
