using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// A steady frame of the garage scene: the board, and the visible car rows and the stat rows refreshing their
/// buttons and icons from the gold every frame, beside a plain loop over as many rows doing the same comparisons.
/// </summary>
[MemoryDiagnoser]
public class GarageBench
{
    private Game _game = null!;
    private GameManager _core = null!;
    private BigNumber[] _prices = null!;
    private bool[] _interactable = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = Path.Combine(Path.GetTempPath(), "tevro-bench-garage"), Seed = 7 });
        UIKit.For(_game).InstantAnimations = true;
        GarageScene.Register();
        _game.Scenes.Load(GarageScene.Name);
        _game.Step(10);
        _core = _game.FindFirst<GameManager>()!;
        // Shapes far too strong to die, so no level ends during the run.
        _core.PlaceShapeList(Enumerable.Range(0, 25).Select(i => (ShapeType)(i % 6)).ToList(), BigNumber.Pow(10, 15));
        var rows = _game.FindAll<CarItem>().Count() + 4;
        _prices = Enumerable.Range(0, rows).Select(i => (BigNumber)(50 * (i + 1))).ToArray();
        _interactable = new bool[rows];
        for (var i = 0; i < 600; i++) _game.Step();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        var on = 0;
        for (var i = 0; i < _prices.Length; i++)
            if (_interactable[i] = _core.m_playerGold >= _prices[i]) on++;
        return on;
    }

    [Benchmark]
    public void GarageFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
