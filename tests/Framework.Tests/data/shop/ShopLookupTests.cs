using tevro.engine;
using tevro.testkit;

namespace tevro.tests.data.shop;

public class ShopLookupTests
{
    private static ShopAsset Shops()
    {
        var gold = new ShopDefinition("Gold") { id = 1, type = ShopItemType.Currency };
        var chests = new ShopDefinition("Chests") { id = 2, type = ShopItemType.Chest };
        var unused = new ShopDefinition("Unused") { id = 3 };
        var asset = new ShopAsset { shopDefinitions = { gold, chests, unused } };
        asset.AddShop(new ShopDetail(gold) { id = 10 });
        asset.AddShop(new ShopDetail(chests) { id = 20 });
        asset.AddShop(new ShopDetail(gold) { id = 30 });
        asset.AddItem(new ShopItemDetail("Pile") { id = 11, shopId = 10 });
        asset.AddItem(new ShopItemDetail("Box") { id = 21, shopId = 20 });
        asset.AddItem(new ShopItemDetail("Sack") { id = 12, shopId = 10 });
        Assets.Override("GameAssets/" + nameof(ShopAsset), asset);
        return ShopAsset.Ins!;
    }

    [Fact]
    public void ShopsItemsAndKindsAreFoundByIdNameAndKind()
    {
        using var t = TestGame.Create();
        var asset = Shops();
        Assert.Equal(new[] { 10, 20, 30 }, asset.Shops.Select(s => s.id));
        Assert.Equal(new[] { 11, 21, 12 }, asset.Items.Select(i => i.id));
        Assert.Equal(new[] { "Pile", "Sack" }, asset.FindByGroup(10).Select(i => i.name));
        Assert.Equal(20, asset.FindShop(20)!.id);
        Assert.Null(asset.FindShop(40));
        Assert.Equal(10, asset.FindShop(asset.FindShopDefinition("Gold")!)!.id); // the first shop of the kind
        Assert.Null(asset.FindShop(asset.FindShopDefinition(3)!));
        Assert.Null(asset.FindShopDefinition("gold"));
        Assert.Equal("Box", asset.FindItem(21)!.name);
        Assert.Null(asset.FindItem(22));

        var chests = asset.FindShop(20)!;
        Assert.Equal(("Chests", ShopItemType.Chest, "Chests"), (chests.displayName, chests.ItemType, chests.ToString()));
        Assert.Same(asset.FindShopDefinition(2), chests.Definition);

        asset.Shops.Clear();
        asset.Items.Clear();
        Assert.Equal((3, 3), (asset.Shops.Count, asset.Items.Count));
    }

    [Fact]
    public void RemovingAShopTakesItsItemsAndItsKind()
    {
        using var t = TestGame.Create();
        var asset = Shops();
        asset.RemoveShop(asset.FindShop(10)!);
        Assert.Equal(new[] { 20, 30 }, asset.Shops.Select(s => s.id));
        Assert.Equal(new[] { 21 }, asset.Items.Select(i => i.id));
        Assert.Null(asset.FindShopDefinition(1));

        asset.RemoveShop(asset.FindShopDefinition(2)!);
        Assert.Equal(new[] { 30 }, asset.Shops.Select(s => s.id));
        Assert.Empty(asset.Items);
        Assert.Equal(new[] { 3 }, asset.shopDefinitions.Select(d => d.id));
    }

    private static IAPPackageAsset Packs()
    {
        var asset = new IAPPackageAsset();
        asset.AddGroup(new IAPPackageGroup("Offers") { id = 1 });
        asset.Add(new IAPPackage("Ads", 1) { id = 10 });                     // both product ids empty
        asset.Add(new IAPPackage("Starter", 1) { id = 11, productId = "p.starter", promotionProductId = "p.starter.promo" });
        asset.Add(new IAPPackage("Copy", 1) { id = 12, productId = "p.starter" });
        asset.Add(new IAPPackage("Gems", 1) { id = 13, productId = "p.gems" });
        Assets.Override("GameAssets/" + nameof(IAPPackageAsset), asset);
        return IAPPackageAsset.Ins!;
    }

    [Theory]
    [InlineData("p.starter", 11)]
    [InlineData("p.starter.promo", 11)]
    [InlineData("p.gems", 13)]
    [InlineData("P.GEMS", null)] // exact, case-sensitive
    [InlineData("", null)]       // an empty id names no product, though a pack leaves its ids empty
    [InlineData(null, null)]
    public void APackIsFoundByItsProductOrPromotionProduct(string? productId, int? expected)
    {
        using var t = TestGame.Create();
        Assert.Equal(expected, Packs().Find(productId)?.id);
    }

    [Fact]
    public void ANewPackHasOneEmptyBundleAndNamesItsProduct()
    {
        using var t = TestGame.Create();
        var asset = Packs();
        var starter = asset.Find(11)!;
        Assert.Equal("Starter - p.starter", starter.ToString());
        var bundle = Assert.Single(starter.rewards);
        Assert.Empty(bundle.currencies);
        Assert.Equal((-1, true, 300), (starter.quantity, starter.activeOnLoad, starter.promotionDuration));
        Assert.Equal(new[] { 10, 11, 12, 13 }, asset.Packages.Select(p => p.id));
    }

    [Theory]
    [InlineData(CompareFunc.None, 5, -100, true)]
    [InlineData(CompareFunc.None, 5, 100, true)]
    [InlineData(CompareFunc.LessThan, 5, 4, true)]
    [InlineData(CompareFunc.LessThan, 5, 5, false)]
    [InlineData(CompareFunc.LessOrEqual, 5, 5, true)]
    [InlineData(CompareFunc.LessOrEqual, 5, 6, false)]
    [InlineData(CompareFunc.Equal, 5, 5, true)]
    [InlineData(CompareFunc.Equal, 5, 4, false)]
    [InlineData(CompareFunc.GreaterOrEqual, 5, 5, true)]
    [InlineData(CompareFunc.GreaterOrEqual, 5, 4, false)]
    [InlineData(CompareFunc.Greater, 5, 6, true)]
    [InlineData(CompareFunc.Greater, 5, 5, false)]
    [InlineData(CompareFunc.NotEqual, 5, 4, true)]
    [InlineData(CompareFunc.NotEqual, 5, 5, false)]
    [InlineData((CompareFunc)42, 5, 5, true)]
    public void AComparisonTestsTheValueAgainstItsOwn(CompareFunc compare, int value, int v, bool expected) =>
        Assert.Equal(expected, new ComparableValueInt { compareType = compare, value = value }.Compare(v));
}
