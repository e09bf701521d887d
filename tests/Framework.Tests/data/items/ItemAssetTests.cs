/*
 * Checks the item catalogue from loaded JSON down to single items: lookup by id and kind, the
 * values a new item takes from its kind, enum parsing, the UI copy an item holds, and shared
 * loading of asset references. Tests that need the catalogue open a TestGame and then call Load,
 * which writes JSON to temporary assets, reloads ItemAsset and hands back its static instance.
 * Items resolve their kind through that same static state, which is why even a hand-built item is
 * checked against the loaded kinds. AssetReferenceDetail.Loader is static as well, so the test
 * that swaps it puts it back.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.items;

public class ItemAssetTests
{
    // Item 103 names a kind that does not exist.
    private const string Json = """
        {
          "definitions": [
            { "id": 1, "name": "Car", "uiTemplate": "CarRow", "capacity": 5,
              "enums": [ { "id": 40, "name": "Colour", "definitionId": 4 } ] },
            { "id": 2, "name": "Truck" }
          ],
          "items": [
            { "id": 101, "name": "Red car", "definitionId": 1, "enums": [ { "id": 40, "name": "Dark", "definitionId": 4 } ] },
            { "id": 102, "name": "Big truck", "definitionId": 2 },
            { "id": 103, "name": "Lost", "definitionId": 9 },
            { "id": 104, "name": "Blue car", "definitionId": 1, "active": false,
              "enums": [ { "id": 40, "name": "dark", "definitionId": 4 } ] }
          ]
        }
        """;

    private static ItemAsset Load(string json = Json)
    {
        // The return expression is evaluated before this is disposed, so Ins is read while the
        // written JSON still exists.
        using var assets = new TempAssets();
        assets.Write(nameof(ItemAsset), json);
        ItemAsset.Reload();
        return ItemAsset.Ins!;
    }

    /// <summary>
    /// Dark matches the enum name of item 101 exactly, while item 104 spells it "dark". None is the
    /// zero value, which is what a failed parse gives.
    /// </summary>
    public enum Shade { None = 0, Light = 1, Dark = 2 }

    [Fact]
    public void ItemsAreFoundByIdAndByKindInAuthoredOrder()
    {
        // Created before Load, so that t.Log sees the errors raised while the asset is read and by
        // the lookups after it.
        using var t = TestGame.Create();
        var asset = Load();
        Assert.Equal("Red car", asset.Find(new ItemId(101))!.name);
        Assert.Null(asset.Find(103)); // its kind is gone, so it was dropped
        Assert.Equal(3, asset.items.Count);
        Assert.Equal("Car", asset.FindDefinition("Car")!.name);
        Assert.Same(asset.FindDefinition("Car"), asset.Find(101)!.Definition);
        Assert.Equal(new[] { "Red car", "Blue car" }, asset.FindByDefinition(new ItemDefinitionId(1)).Select(i => i.name));
        Assert.Equal(new[] { "Blue car" }, asset.FindByDefinition("Car", i => !i.active).Select(i => i.name));

        // The lookup returns a list of its own: clearing it leaves the two cars in the asset, as
        // the second call shows.
        var copy = asset.FindByDefinition(1);
        copy.Clear();
        Assert.Equal(2, asset.FindByDefinition(1).Count);
        // A null kind gives an empty list without an error, whereas an unknown name logs one. The
        // empty-log check therefore has to come before the "Boat" lookup.
        Assert.Empty(asset.FindByDefinition((ItemDefinition?)null));
        Assert.Empty(t.Log.Errors);
        Assert.Empty(asset.FindByDefinition("Boat"));
        Assert.Contains(t.Log.Errors, e => e == "ItemAsset: item definition 'Boat' does not exist");
    }

    [Fact]
    public void ANewItemTakesOneValuePerPropertyOfItsKind()
    {
        using var t = TestGame.Create();
        // The values differ from each other and carry over one by one: init 2 becomes initAmount,
        // capacity stays 9, and each definition id (10, 20, 30, 50) is the key under which the
        // item's value is found.
        var kind = new ItemDefinition("Car") { init = 2, capacity = 9 };
        kind.stats.Add(new StatDefinition("Power") { id = 10, initValue = 3.5f, distinct = true });
        kind.attributes.Add(new AttributeDefinition("Portrait", AttributeType.Sprite) { id = 20 });
        kind.refs.Add(new ReferenceDefinition("Driver") { id = 30, itemDefinitionId = 7 });
        kind.assetRefs.Add(new AssetReferenceDefinition("Sound") { id = 50, type = AssetType.Sound });
        var item = new ItemDetail(kind);
        Assert.Equal((kind.id, 2, 9), (item.definitionId, item.initAmount, item.capacity));
        Assert.NotEqual(kind.id, item.id);
        Assert.Equal((new StatValue(3.5f), true), (item.Stat(10)!.value, item.Stat(10)!.distinct));
        Assert.Equal(AttributeType.Sprite, item.Attr(20)!.value.type);
        // The kind fixes which sort of item may be referred to (7), but not which one, so
        // referenceId starts at -1.
        Assert.Equal((7, -1), (item.Reference(30)!.itemDefinitionId, item.Reference(30)!.referenceId));
        Assert.Equal(AssetType.Sound, item.AssetReference(50)!.type);
        Assert.Null(item.Stat(11));
    }

    [Fact]
    public void EnumValuesParseByExactNameAndOnlyHitsAreKept()
    {
        using var t = TestGame.Create();
        var asset = Load();
        Assert.Equal(Shade.Dark, asset.Find(101)!.Type<Shade>(40));
        var blue = asset.Find(104)!;
        // "dark" differs from Dark in case alone, and that is enough for the parse to miss and
        // yield None.
        Assert.Equal(Shade.None, blue.Type<Shade>(40));
        blue.EnumDetail(40)!.name = "Light";
        Assert.Equal(Shade.Light, blue.Type<Shade>(40)); // the miss was not remembered
        blue.EnumDetail(40)!.name = "Dark";
        Assert.Equal(Shade.Light, blue.Type<Shade>(40)); // the hit was
        // Id 99 has no enum on this item, which gives the default value and not an exception.
        Assert.Equal(Shade.None, blue.Type<Shade>(99));
    }

    public sealed class Row : UIItemDetail
    {
        /// <summary>
        /// Keeps the item handed to SetItemDetail, so the test can tell which item a copy was bound
        /// to.
        /// </summary>
        public ItemDetail? bound;
        public override void SetItemDetail(ItemDetail detail) => bound = detail;
    }

    [Fact]
    public void EachItemMakesOneBoundCopyOfItsKindsTemplate()
    {
        using var t = TestGame.Create();
        // Item 101 reaches this template through its kind: the JSON gives Car the uiTemplate
        // "CarRow". The Row component is what receives the item when a copy is made.
        Templates.Register("CarRow", () =>
        {
            var template = SceneObject.CreateTemplate("CarRow");
            template.AddComponent<Row>();
            return template;
        });
        var asset = Load();
        Assert.Null(asset.Find(102)!.UITemplate); // trucks have no template

        var red = asset.Find(101)!;
        // The first read makes the copy, names it after the item and binds it; later reads return
        // the same object. Item 104 shares the kind but gets a separate copy.
        var copy = red.UITemplate!;
        Assert.Same(copy, red.UITemplate);
        Assert.Equal("Red car", copy.Name);
        Assert.Same(red, copy.GetComponent<Row>()!.bound);
        Assert.NotSame(copy, asset.Find(104)!.UITemplate);

        // A destroyed copy must not be handed out again, so the next read has to notice that it is
        // dead and build a new one.
        SceneObject.DestroyImmediate(copy);
        var again = red.UITemplate!;
        Assert.NotSame(copy, again);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void AnItemWhoseKindVanishedHasNoTemplateAndSaysSo()
    {
        using var t = TestGame.Create();
        // Loads kinds 1 and 2, so the stray item's kind 77 is looked up in a filled catalogue and
        // still not found.
        Load();
        var stray = new ItemDetail { id = 5, name = "Stray", definitionId = 77 };
        Assert.Null(stray.Definition);
        Assert.Null(stray.UITemplate);
        Assert.Contains(t.Log.Errors, e => e.Contains("names item definition 77, which does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AssetReferencesShareOneLoad()
    {
        var loads = 0;
        // Keeps the load pending until SetResult, so the second call surely arrives while the
        // first is still under way.
        var gate = new TaskCompletionSource<object?>();
        // The loader is static and would leak into other tests, hence the restore in the finally
        // block.
        var previous = AssetReferenceDetail.Loader;
        AssetReferenceDetail.Loader = (_, _) => { loads++; return gate.Task; };
        try
        {
            var reference = new AssetReferenceDetail { assetReference = "boom", type = AssetType.Sound };
            var first = reference.LoadAssetAsync();
            var second = reference.LoadAssetAsync();
            Assert.False(second.IsCompleted);
            gate.SetResult("boom.wav");
            await Task.WhenAll(first, second);
            Assert.Equal(1, loads);
            Assert.Equal("boom.wav", reference.AssetAs<string>());
            // With the load finished, a further call completes without asking the loader again:
            // the count stays at 1.
            await reference.LoadAssetAsync();
            Assert.Equal(1, loads);

            // A failed load ends every waiter and can be tried again.
            var broken = new AssetReferenceDetail { assetReference = "gone" };
            // Both calls are made before the exception is set, so they wait on one failing load
            // and each must see the IOException. Origin stays null, and the failure is not
            // remembered: the next call uses the new loader.
            var failing = new TaskCompletionSource<object?>();
            AssetReferenceDetail.Loader = (_, _) => failing.Task;
            var a = broken.LoadAssetAsync();
            var b = broken.LoadAssetAsync();
            failing.SetException(new IOException("no such sound"));
            await Assert.ThrowsAsync<IOException>(() => a);
            await Assert.ThrowsAsync<IOException>(() => b);
            Assert.Null(broken.Origin);
            AssetReferenceDetail.Loader = (_, _) => Task.FromResult<object?>("found");
            await broken.LoadAssetAsync();
            Assert.Equal("found", broken.Origin);
        }
        finally
        {
            AssetReferenceDetail.Loader = previous;
        }
    }
}
