using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.singleton;

public class CountedAsset : SingletonScriptObject<CountedAsset>
{
    public int inits;
    public string label = "";
    private void Init() => inits++;
}

public sealed class PlainAsset : SingletonScriptObject<PlainAsset>
{
    public int value = 1;
}

public class SingletonScriptObjectTests
{
    /// <summary>No Init of its own: the private one of its base must be found.</summary>
    private sealed class CountedLeaf : CountedAsset;

    [Fact]
    public void AMissingAssetIsNoneOnEveryReadUntilItExistsThenInitRunsOncePerLoad()
    {
        using var t = TestGame.Create();
        Assert.Null(CountedAsset.Ins);
        Assert.Null(CountedAsset.Ins);

        var asset = new CountedAsset { label = "a" };
        Assets.Override("GameAssets/CountedAsset", asset);
        Assert.Same(asset, CountedAsset.Ins);
        Assert.Same(asset, CountedAsset.Ins);
        Assert.Equal(1, asset.inits);

        var replacement = new CountedAsset { label = "b" };
        Assets.Override("GameAssets/CountedAsset", replacement);
        Assert.Same(asset, CountedAsset.Ins); // loaded once, kept for the run
        CountedAsset.Reload();
        Assert.Same(replacement, CountedAsset.Ins);
        Assert.Equal((1, 1), (asset.inits, replacement.inits));

        Assets.Override("GameAssets/CountedAsset", null);
        CountedAsset.Reload();
        Assert.Null(CountedAsset.Ins);
    }

    [Fact]
    public void AnAssetWithoutInitLoadsUnchangedAndAWronglyTypedOneIsNone()
    {
        using var t = TestGame.Create();
        Assets.Override("GameAssets/PlainAsset", new PlainAsset { value = 7 });
        Assert.Equal(7, PlainAsset.Ins!.value);

        Assets.Override("GameAssets/CountedAsset", new PlainAsset());
        Assert.Null(CountedAsset.Ins);
    }

    [Fact]
    public void APrivateInheritedInitRunsOnceAndTheAssetLastsOnlyForItsGame()
    {
        using (var t = TestGame.Create())
        {
            var leaf = new CountedLeaf();
            Assets.Override("GameAssets/CountedAsset", leaf);
            Assert.Same(leaf, CountedAsset.Ins);
            Assert.Equal(1, leaf.inits);
        }
        using var next = TestGame.Create(); // that game's override went with it
        Assert.Null(CountedAsset.Ins);
    }

    [Fact]
    public void AssetsAreReadFromTheirJsonFileUnderGameAssets()
    {
        var root = Path.Combine(Path.GetTempPath(), "tevro-assets-" + Guid.NewGuid().ToString("N"));
        var previous = Assets.Root;
        Directory.CreateDirectory(Path.Combine(root, "GameAssets"));
        File.WriteAllText(Path.Combine(root, "GameAssets", "CountedAsset.json"), """{ "label": "from file" }""");
        Assets.Root = root;
        try
        {
            using var t = TestGame.Create();
            Assert.Equal(("from file", 1), (CountedAsset.Ins!.label, CountedAsset.Ins.inits));
        }
        finally
        {
            Assets.Root = previous;
            Directory.Delete(root, true);
        }
    }
}
