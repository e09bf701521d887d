using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// What a save round costs the frame it starts in: a frame whose periodic round finds ten dirty
/// records beside the same frame with nothing to write. Each invocation is one frame; the writes
/// of the previous one have landed before it starts.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SaveFrameBench
{
    private Game _game = null!;
    private LocalData _store = null!;
    private BaseUserData[] _records = null!;
    private string _folder = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-saveframe-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder });
        _records = SaveBench.TenRecords();
        _store = _game.FindFirst<LocalData>()!;
        _game.Step(3, 1 / 60.0);
        LocalData.WaitForWrites();
    }

    [IterationSetup(Target = nameof(FrameStartingARound))]
    public void DirtyAndDue()
    {
        LocalData.WaitForWrites();
        _n++;
        foreach (var r in _records)
        {
            ((SaveBench.BenchRecord)r).lastValue = _n;
            r.dirty = true;
        }
        _store.LastSaveTime = 0;
    }

    [IterationSetup(Target = nameof(FrameWithoutARound))]
    public void Settled() => LocalData.WaitForWrites();

    [Benchmark(Baseline = true)]
    public void FrameWithoutARound() => _game.Step(1, 1 / 60.0);

    [Benchmark]
    public void FrameStartingARound() => _game.Step(1, 1 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
