using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// What every game action costs the quests: 20 quests held, 5 of them on the action, advanced and
/// announced (the progress toast is not listening); beside a plain loop over 20 counters that adds to
/// the 5 whose id matches.
/// </summary>
[MemoryDiagnoser]
public class QuestBench
{
    private const int Group = 10, Action = 500;
    private Game _game = null!;
    private string _folder = null!;
    private readonly int[] _ids = new int[20];
    private readonly long[] _counts = new long[20];
    private readonly ActionData _action = new(Action, -1, -1, -1);

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-quests-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder });
        var asset = new QuestAsset();
        asset.AddGroup(new QuestGroupDetail("Daily") { id = Group });
        for (var i = 0; i < 20; i++)
        {
            var action = i % 4 == 0 ? Action : Action + 1 + i;
            _ids[i] = action;
            asset.Add(new QuestDetail("Q" + i, Group)
            {
                id = 100 + i,
                require = new ActionRequire { action = new ActionDetail { id = action }, count = int.MaxValue },
            });
        }
        Assets.Override("GameAssets/" + nameof(QuestAsset), asset);
        _ = UserQuest.Ins;
    }

    [Benchmark(Baseline = true)]
    public long PlainLoop()
    {
        long sum = 0;
        for (var i = 0; i < _ids.Length; i++)
            if (_ids[i] == Action) sum += ++_counts[i];
        return sum;
    }

    [Benchmark]
    public void QuestAction() => UserQuest.DoAction(_action);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
