using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// One frame of the board with 100 heads (80 cars, 20 trucks) and their trails among 25 shapes, hits and
/// steering included, beside a bare Aether world stepping a copy of the game's bodies (<see cref="BareBoard"/>),
/// sleeping off in both.
/// The shapes' HP is far above what the run takes, so every frame is a steady frame of play. With effects, the
/// hits also burst coins and raise damage numbers, and the booster bar with one running booster is on screen.
/// </summary>
[MemoryDiagnoser]
public class BoardBench
{
    private const int Cars = 80, Trucks = 20;
    private Game _game = null!;
    private BareBoard _bare = null!;
    private int _bareSteps;

    [Params(false, true)]
    public bool WithEffects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        _game = BenchGame.New(seed: 7);
        PhysicsWorld.For(_game).Gravity = Vector2.Zero;
        BoardBuilder.DefineSortingLayers(_game);
        var core = CoreBuilder.Build(BoardScene.BoardCentre, BoardScene.BoardSize, new BoardScene.DemoRules());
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
        _bare = BareBoard.Of(_game);
        // Until the pools of contacts, trails and labels have grown to their peak.
        for (var i = 0; i < 1200; i++)
        {
            _game.Step();
            _bare.Step();
        }
        _bare.Resync();
    }

    [Benchmark(Baseline = true)]
    public void BarePhysicsStep()
    {
        // The copy goes back to the game's bodies now and then, so it keeps stepping the game's situation.
        if (++_bareSteps % BareBoard.ResyncSteps == 0) _bare.Resync();
        _bare.Step();
    }

    [Benchmark]
    public void BoardFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        nkast.Aether.Physics2D.Settings.AllowSleep = true;
    }
}
