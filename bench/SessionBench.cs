using BenchmarkDotNet.Attributes;
using tevro.engine;
using tevro.platform;

namespace tevro.bench;

/// <summary>
/// One frame of the game scene in play: a returning player's five cars hitting the level's shapes, the
/// level flow's per-frame work and the profile written after the frame's hits, beside a plain loop over
/// the shapes' HP (one game per process: a second would take the first one's place as the current game).
/// </summary>
[MemoryDiagnoser]
public class SessionBench
{
    private Game _session = null!;
    private BigNumber[] _hp = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _session = NewGame("tevro-bench-session");
        var save = UserSaveData.Ins!;
        var profile = GameProfile.New(8);
        for (var i = 1; i <= 5; i++) profile.OwnCars[i] = 10;
        save.strProfile = profile.ToJson(DateTime.UtcNow);
        save.dayClaimLoginReward = save.nextdayClaimLoginReward;
        MainScene.Build();
        _session.Step();
        // Shapes that outlast the run, so every frame is one of play.
        var core = _session.FindFirst<GameManager>()!;
        foreach (var s in core.m_activeShapes) s.m_hp = s.m_maxHp = BigNumber.Pow(10, 15);
        for (var i = 0; i < 600; i++) _session.Step();
        _hp = core.m_activeShapes.Select(s => s.m_hp).ToArray();
    }

    internal static Game NewGame(string folder, IClock? clock = null)
    {
        var path = Path.Combine(Path.GetTempPath(), folder);
        if (Directory.Exists(path)) Directory.Delete(path, true);
        var game = new Game(new GameOptions { Clock = clock ?? new FakeClock(), DataFolder = path, Seed = 7 });
        game.Services.Set<IConnectivity>(new DesktopConnectivity());
        return game;
    }

    [Benchmark(Baseline = true)]
    public BigNumber PlainLoop()
    {
        var sum = BigNumber.Zero;
        foreach (var hp in _hp) sum += hp;
        return sum;
    }

    [Benchmark]
    public void SessionFrame() => _session.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
    }
}
