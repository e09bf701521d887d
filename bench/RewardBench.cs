using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// One reward grant of a currency, a chest-key and a stat line: with the three records it touches
/// written at once, as the granter does, and with writing switched off, which leaves the cost of
/// applying the lines and listing what they gave.
/// </summary>
[MemoryDiagnoser]
public class RewardBench
{
    private const int Gold = 1821685427;
    private const int Chest = 1107356920;
    private Game _game = null!;
    private string _folder = null!;
    private RewardDetail _bundle = null!;
    private BaseUserData[] _records = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-reward-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder });
        var level = UserPropertyAsset.Ins!.properties.stats[0].id;
        _bundle = new RewardDetail
        {
            chests = { new ChestReward { contentId = Chest, useKey = true, amount = new(1, 3) } },
            currencies = { new CurrencyReward { contentId = Gold, amount = new(10, 20) } },
            stats = { new StatReward { contentId = level, value = 1, applyType = ApplyType.Addition } },
        };
        _records = [UserCurrency.Ins!, UserInventory.Ins!, UserData.Ins!];
    }

    [Benchmark(Baseline = true)]
    public ConsumedRewards? GrantAndSave()
    {
        foreach (var r in _records) r.saveLocally = true;
        return RewardConsumer.ConsumeReward(_bundle);
    }

    [Benchmark]
    public ConsumedRewards? GrantWithoutWriting()
    {
        foreach (var r in _records) r.saveLocally = false;
        return RewardConsumer.ConsumeReward(_bundle);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
