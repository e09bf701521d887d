using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// What a purchase's saves cost the frame: three records saved one by one (their snapshots handed to the writers)
/// beside the same three saved together (their snapshots, the enciphered journal written and flushed, then handed
/// over). Each invocation is one purchase; the files land between invocations.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 60, invocationCount: 1)]
public class SaveTogetherBench
{
    private Game _game = null!;
    private BaseUserData[] _three = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-together-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder });
        _three = SaveBench.TenRecords()[..3];
        LocalData.WaitForWrites();
    }

    [IterationCleanup]
    public void Land()
    {
        LocalData.WaitForWrites();
        _game.Step(1.0 / 60);
    }

    [Benchmark(Baseline = true)]
    public void SavedOneByOne()
    {
        foreach (var record in _three) record.Save();
    }

    [Benchmark]
    public void SavedTogether()
    {
        using (LocalData.SaveTogether(_three)) { }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
