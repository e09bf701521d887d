using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// What a change in a shown pack group costs the frame: a list of 8 pack rows hears its group (as after a grant or
/// a rotation), binds the group's active packs anew, making every row afresh from its template, and the frame that
/// follows ends the rows it replaced; beside the same list binding the same packs into the rows it has.
/// </summary>
[MemoryDiagnoser]
public class PackListBench
{
    private const int Group = 10, Packs = 8;
    private Game _game = null!;
    private string _folder = null!;
    private UIIAPPackageGroup _remade = null!, _reused = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "tevro-bench-packs-" + Guid.NewGuid().ToString("N"));
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = _folder });
        var asset = new IAPPackageAsset();
        asset.AddGroup(new IAPPackageGroup("Offers") { id = Group, x2FirstBuy = true });
        for (var i = 0; i < Packs; i++)
        {
            var bundle = new RewardDetail("R" + i);
            bundle.currencies.Add(new CurrencyReward { contentId = 1, amount = new(10, 10) });
            asset.Add(new IAPPackage("P" + i, Group) { id = 100 + i, quantity = i % 2 == 0 ? -1 : 3, rewards = [bundle] });
        }
        Assets.Override("GameAssets/" + nameof(IAPPackageAsset), asset);
        _ = UserStore.Ins;
        _remade = List(replaceTemplate: true);
        _reused = List(replaceTemplate: false);
        _game.Step(1.0 / 60);
    }

    private static UIIAPPackageGroup List(bool replaceTemplate)
    {
        var node = RectLayout.Create("Group");
        node.SceneObject.SetActive(false);
        var list = node.SceneObject.AddComponent<UIIAPPackageGroup>();
        list.groupId = Group;
        list.statusSort = true;
        list.container.replaceTemplate = replaceTemplate;
        var row = RectLayout.Create("Row", node.SceneObject).SceneObject.AddComponent<UIIAPPackage>();
        row.titleText = RectLayout.Create("Title", row.SceneObject).SceneObject.AddComponent<Label>();
        row.quantityText = RectLayout.Create("Quantity", row.SceneObject).SceneObject.AddComponent<Label>();
        row.purchaseButton = RectLayout.Create("Buy", row.SceneObject).SceneObject.AddComponent<KitButton>();
        row.x2Node = RectLayout.Create("x2", row.SceneObject).SceneObject;
        row.rewards = RectLayout.Create("Rewards", row.SceneObject).SceneObject.AddComponent<UIRewardDetail>();
        RectLayout.Create("Line", row.rewards.SceneObject).SceneObject.AddComponent<UIReward>().amountText =
            RectLayout.Create("Amount", row.rewards.SceneObject).SceneObject.AddComponent<Label>();
        node.SceneObject.SetActive(true);
        return list;
    }

    [Benchmark(Baseline = true)]
    public void RowsReused()
    {
        _reused.OnNotify(UserStore.Ins!, []);
        _game.Step(1.0 / 60);
    }

    [Benchmark]
    public void RowsRemade()
    {
        _remade.OnNotify(UserStore.Ins!, []);
        _game.Step(1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
