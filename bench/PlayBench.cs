using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// One frame of the game scene in play, built as the program builds it: 30 heads (26 cars, 4 trucks) with their
/// trails hitting 25 shapes (a full board), coin bursts, damage numbers, the HUD, the booster bar and the garage's page
/// bar, the level flow and the profile written every half second of hits. Beside it, in the same run, a bare Aether
/// world stepping a copy of the game's bodies (<see cref="BareBoard"/>) and a plain loop over the shapes' HP. The shapes outlast the run, so every frame
/// is one of play.
/// </summary>
[MemoryDiagnoser]
public class PlayBench
{
    internal const int Cars = 26, Trucks = 4, Shapes = 25, CarLevel = 10, TruckLevel = 5, OwnTrucks = 4;
    private Game _game = null!;
    private BareBoard _bare = null!;
    private int _bareSteps;
    private BigNumber[] _hp = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        _game = SessionBench.NewGame("tevro-bench-play");
        var core = Crowd(() => _game.Step());
        _game.Step();
        _bare = BareBoard.Of(_game);
        var pot = core.m_playerGoldCollect;
        // Until the pools of contacts, trails, coins and damage numbers have grown to their peak.
        for (var i = 0; i < 1200; i++)
        {
            _game.Step();
            _bare.Step();
        }
        _bare.Resync();
        if (core.m_activeCars.Count + core.m_activeTrucks.Count != Cars + Trucks) throw new InvalidOperationException("heads are missing");
        if (core.m_playerGoldCollect <= pot) throw new InvalidOperationException("the heads hit nothing");
        if (core.m_activeShapes.Any(s => !s.SceneObject.ActiveSelf || s.BDeath)) throw new InvalidOperationException("a shape has gone");
        _hp = core.m_activeShapes.Select(s => s.m_hp).ToArray();
    }

    /// <summary>
    /// The game scene in play past the tutorials, with <paramref name="cars"/> cars and <paramref name="trucks"/> trucks
    /// on the board among <paramref name="shapes"/> shapes that outlast any run; <paramref name="frame"/> runs one frame.
    /// Heads beyond the garage's own cars and trucks hit like them.
    /// </summary>
    internal static GameManager Crowd(Action frame, int cars = Cars, int trucks = Trucks, int shapes = Shapes)
    {
        var save = UserSaveData.Ins!;
        var profile = GameProfile.New(8);
        // Past the tutorials, on a level without a boss.
        profile.Level = 12;
        for (var i = 1; i < profile.OwnCars.Count; i++) profile.OwnCars[i] = CarLevel;
        save.strProfile = profile.ToJson(DateTime.UtcNow);
        save.dayClaimLoginReward = save.nextdayClaimLoginReward;
        var ownTrucks = Math.Min(trucks, OwnTrucks);
        for (var t = 0; t < ownTrucks; t++) save.truckLevel[t] = TruckLevel;
        var core = MainScene.Build();
        for (var i = 0; i < 120 && core.m_activeShapes.Count == 0; i++) frame();
        if (core.m_activeShapes.Count == 0 || core.m_activeTrucks.Count != ownTrucks) throw new InvalidOperationException("the scene is not in play");
        // The level's own shapes give way to as many as the board holds, made to outlast the run before the first hit.
        var huge = BigNumber.Pow(10, 15);
        core.PlaceShapeList(Enumerable.Range(0, shapes).Select(i => (ShapeType)(i % (int)ShapeType.Boss)).ToList(), huge);

        var garage = core.m_ownCars.Count - 1;
        while (core.m_ownCars.Count <= cars) core.m_ownCars.Add(CarLevel);
        for (var id = 1; id <= cars; id++)
        {
            var head = core.ThrowCar(id)!;
            if (id > garage) head.SetInfo(core.GetCarFinalBaseDPS((id - 1) % garage + 1, CarLevel) * CarLevel, core.m_clickRewardFactor, id);
        }
        for (var id = ownTrucks; id < trucks; id++)
            core.ThrowTruck(id).SetInfo(core.GetTruckFinalBaseDPS(id % ownTrucks, TruckLevel) * TruckLevel, core.m_clickRewardFactor, id);
        return core;
    }

    [Benchmark]
    public BigNumber PlainLoop()
    {
        var sum = BigNumber.Zero;
        foreach (var hp in _hp) sum += hp;
        return sum;
    }

    [Benchmark(Baseline = true)]
    public void BarePhysicsStep()
    {
        // The copy goes back to the game's bodies now and then, so it keeps stepping the game's situation.
        if (++_bareSteps % BareBoard.ResyncSteps == 0) _bare.Resync();
        _bare.Step();
    }

    [Benchmark]
    public void PlayFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        nkast.Aether.Physics2D.Settings.AllowSleep = true;
    }
}
