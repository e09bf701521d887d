using BenchmarkDotNet.Attributes;
using tevro.engine;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace tevro.bench;

/// <summary>
/// One frame of the game scene in play, built as the program builds it: 30 heads (26 cars, 4 trucks) with their
/// trails hitting the level's shapes, coin bursts, damage numbers, the HUD, the booster bar and the garage's page
/// bar, the level flow and the profile written every half second of hits. Beside it, in the same run, a bare Aether
/// world stepping the same bodies and a plain loop over the shapes' HP. The shapes outlast the run, so every frame
/// is one of play.
/// </summary>
[MemoryDiagnoser]
public class PlayBench
{
    private const int Cars = 26, Trucks = 4, CarLevel = 10;
    private Game _game = null!;
    private World _bare = null!;
    private BigNumber[] _hp = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        nkast.Aether.Physics2D.Settings.AllowSleep = false;
        _game = SessionBench.NewGame("tevro-bench-play");
        var core = Crowd(() => _game.Step());
        _game.Step();
        _bare = BareBoard.Of(core, MainScene.BoardCentre, MainScene.BoardSize);
        var pot = core.m_playerGoldCollect;
        // Until the pools of contacts, trails, coins and damage numbers have grown to their peak.
        for (var i = 0; i < 1200; i++)
        {
            _game.Step();
            _bare.Step((float)PhysicsWorld.StepSeconds);
        }
        if (core.m_activeCars.Count + core.m_activeTrucks.Count != Cars + Trucks) throw new InvalidOperationException("heads are missing");
        if (core.m_playerGoldCollect <= pot) throw new InvalidOperationException("the heads hit nothing");
        if (core.m_activeShapes.Any(s => !s.SceneObject.ActiveSelf || s.BDeath)) throw new InvalidOperationException("a shape has gone");
        _hp = core.m_activeShapes.Select(s => s.m_hp).ToArray();
    }

    /// <summary>The game scene in play past the tutorials, with 26 cars and 4 trucks on the board and shapes that outlast any run; <paramref name="frame"/> runs one frame.</summary>
    internal static GameManager Crowd(Action frame)
    {
        var save = UserSaveData.Ins!;
        var profile = GameProfile.New(8);
        // Past the tutorials, on a level without a boss.
        profile.Level = 12;
        for (var i = 1; i < profile.OwnCars.Count; i++) profile.OwnCars[i] = CarLevel;
        save.strProfile = profile.ToJson(DateTime.UtcNow);
        save.dayClaimLoginReward = save.nextdayClaimLoginReward;
        for (var t = 0; t < Trucks; t++) save.truckLevel[t] = 5;
        var core = MainScene.Build();
        // Shapes that outlast the run, made so before the first hit.
        for (var i = 0; i < 120 && core.m_activeShapes.Count == 0; i++) frame();
        foreach (var s in core.m_activeShapes) s.m_hp = s.m_maxHp = BigNumber.Pow(10, 15);
        if (core.m_activeShapes.Count == 0 || core.m_activeTrucks.Count != Trucks) throw new InvalidOperationException("the scene is not in play");

        // The garage has fewer cars than a crowded board needs: extra ids hit like the garage's cars.
        var garage = core.m_ownCars.Count - 1;
        while (core.m_ownCars.Count <= Cars) core.m_ownCars.Add(CarLevel);
        for (var id = 1; id <= Cars; id++)
        {
            var head = core.ThrowCar(id)!;
            if (id > garage) head.SetInfo(core.GetCarFinalBaseDPS((id - 1) % garage + 1, CarLevel) * CarLevel, core.m_clickRewardFactor, id);
        }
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
    public void BarePhysicsStep() => _bare.Step((float)PhysicsWorld.StepSeconds);

    [Benchmark]
    public void PlayFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        nkast.Aether.Physics2D.Settings.AllowSleep = true;
    }
}
