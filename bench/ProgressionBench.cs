using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// What the core handler pays on every stat change: recomputing a stat's active layer (20 layers in
/// its group), finding the reached step of a 200-step track, and asking the progress record to unlock
/// a step that is already claimable; and a price scaled by a count and a discount.
/// </summary>
[MemoryDiagnoser]
public class ProgressionBench
{
    private const int Level = 62259342;
    private Game _game = null!;
    private string _folder = null!;
    private StatProgressGroupDetail _track = null!;
    private ProgressDetail _reached = null!;
    private UserProgress _progress = null!;
    private readonly PriceConfig _price = new(1, 120);

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-progression-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder });

        var layers = new LayerAsset();
        foreach (var stat in new[] { Level, 1, 2 })
        {
            layers.AddGroup(new LayerGroup { id = stat, statId = stat });
            for (var i = 0; i < 20; i++) layers.Add(new LayerDetail { id = stat * 100 + i, groupId = stat, requireValue = i * 5 });
        }
        Assets.Override("GameAssets/" + nameof(LayerAsset), layers);

        _track = new StatProgressGroupDetail { id = Level, statId = Level, type = StatProgressType.Active };
        for (var i = 0; i < 200; i++)
        {
            var reward = new RewardDetail { currencies = { new CurrencyReward { contentId = 1821685427 } } };
            _track.progresses.Add(new ProgressDetail { id = i + 1, groupId = Level, statValue = i + 1, requireValue = i * 10, reward = reward });
        }
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), new StatProgressAsset { groups = { _track } });

        UserData.SetStat(Level, 73);
        _progress = UserProgress.Ins!;
        _reached = _track.FindByRequireValue(1234)!;
        _progress.UnlockProgress(Level, _reached);
    }

    [Benchmark]
    public LayerDetail? UpdateActiveLayer()
    {
        LayerHelper.UpdateActiveLayer(Level);
        return LayerHelper.GetActiveLayer(Level);
    }

    [Benchmark]
    public ProgressDetail? FindReachedStep() => _track.FindByRequireValue(1234);

    [Benchmark]
    public void UnlockAlreadyClaimableStep() => _progress.UnlockProgress(Level, _reached);

    [Benchmark]
    public long ScalePrice() => (_price * 5 * 0.8f).value;

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
