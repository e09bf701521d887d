using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.data.records.RecordFixtures;
using static tevro.tests.features.shop.ShopFixtures;

namespace tevro.tests.ui.shop;

/// <summary>The shop screen built bare: its rows, price tags and buying, and what a purchase leaves in the save files.</summary>
public sealed class ShopScreenTests : IDisposable
{
    private readonly TempFolder _folder = new(), _killed = new();

    public void Dispose()
    {
        _folder.Dispose();
        _killed.Dispose();
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    private static UIShop Screen(int shopId, bool selectable = false, bool localised = false)
    {
        var node = new SceneObject("Shop");
        node.SetActive(false);
        var screen = node.AddComponent<UIShop>();
        screen.shopId = new ShopId(shopId);
        var row = RectLayout.Create("Row", node).SceneObject.AddComponent<UIShopItem>();
        row.icon = RectLayout.Create("Icon", row.SceneObject).SceneObject.AddComponent<Image>();
        row.nameText = RectLayout.Create("Name", row.SceneObject).SceneObject.AddComponent<Label>();
        row.valueText = RectLayout.Create("Value", row.SceneObject).SceneObject.AddComponent<Label>();
        row.price = Tag(row.SceneObject, localised);
        row.button = RectLayout.Create("Buy", row.SceneObject).SceneObject.AddComponent<KitButton>();
        row.outStockNode = RectLayout.Create("Sold out", row.SceneObject).SceneObject;
        row.selectable = selectable;
        node.SetActive(true);
        return screen;
    }

    private static UIPrice Tag(SceneObject parent, bool localised = false)
    {
        var tag = RectLayout.Create("Price", parent).SceneObject.AddComponent<UIPrice>();
        tag.priceText = RectLayout.Create("Text", tag.SceneObject).SceneObject.AddComponent<Label>();
        if (localised) tag.priceText.AddComponent<LocalizedLabel>();
        tag.icon = RectLayout.Create("Icon", tag.SceneObject).SceneObject.AddComponent<Image>();
        return tag;
    }

    private static UIShopItem[] Rows(UIShop screen) => screen.UIShopItems.Where(r => r.SceneObject.ActiveSelf).ToArray();

    private static UIShopItem Row(UIShop screen, int detailId) => Rows(screen).Single(r => r.ShopItem!.DetailId == detailId);

    private static double Balance(int currency) => UserCurrency.Get(currency)!.Value;

    private static long Owned(int item) => UserInventory.Find<Item>(item)?.Amount ?? 0;

    public static TheoryData<string, ShopItemDetail, int, double, long, long, int> Buys => new()
    {
        // what, entry, quantity after, coins after, swords after, any weapon after, the event raised
        { "a currency, unlimited", Entry(1, Fixed, content: CoinId, value: 5, price: 2), -1, 95, 0, 0, 1 },
        { "an item", Entry(1, Fixed, ShopItemType.Item, SwordId, value: 2, quantity: 3), 2, 90, 2, 2, 2 },
        { "a random item", Entry(1, Fixed, ShopItemType.Random, TableId, quantity: 1), 0, 90, -1, 1, 2 },
        { "a chest", Entry(1, Fixed, ShopItemType.Chest, BoxId, value: 2), -1, 98, 0, 0, 3 },
    };

    [Theory, MemberData(nameof(Buys))]
    public void ABuyTakesThePriceGrantsTheContentAndLowersTheStock(string what, ShopItemDetail entry, int quantity, double coins, long swords, long weapons, int raised)
    {
        using var t = Start(Asset([Shop(Fixed)], [entry]));
        var screen = Screen(Fixed);
        t.Step();
        var events = new List<string>();
        screen.onBuyShopItem += r => events.Add("row " + r.ShopItem!.DetailId);
        screen.onBuyCurrency += (_, c) => events.Add("currency " + c.Id);
        screen.onBuyItem += (_, i) => events.Add("item " + i.DetailId);
        screen.onBuyChest += (_, c) => events.Add("chest " + c.id);

        Row(screen, 1).button!.PerformClick();

        Assert.Equal(3 - entry.price.value, Balance(GemId));
        Assert.True(quantity == Held(Fixed).FindShopItem(1)!.Quantity, what);
        Assert.Equal(coins, Balance(CoinId));
        if (swords >= 0) Assert.Equal(swords, Owned(SwordId));
        Assert.Equal(weapons, Owned(SwordId) + Owned(BowId));
        Assert.Equal(2, events.Count);
        Assert.Equal("row 1", events[1]);
        Assert.StartsWith(new[] { "", "currency", "item", "chest" }[raised], events[0]);
        Assert.Equal(quantity != 0 && Balance(GemId) >= entry.price.value, Row(screen, 1).button!.Interactable);
        Assert.Equal(quantity == 0, Row(screen, 1).outStockNode!.ActiveSelf);
        Assert.Empty(t.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnItemThePlayerCannotPayOrThatIsSoldOutIsOnlySelected(bool selectable)
    {
        using var t = Start(Asset([Shop(Fixed)], [Entry(1, Fixed, price: 5), Entry(2, Fixed, price: 1, quantity: 0)]));
        var screen = Screen(Fixed, selectable);
        t.Step();
        var selected = new List<int>();
        screen.onShopItemSelected += r => selected.Add(r.ShopItem!.DetailId);
        screen.onBuyShopItem += _ => selected.Add(-1);

        Assert.Equal(selectable, Row(screen, 1).button!.Interactable);
        Assert.False(Row(screen, 2).button!.Interactable);
        Assert.Equal(new Color(1, 0, 0, 1), Row(screen, 1).price!.priceText!.Color);
        screen.OnShopItemClicked(Row(screen, 1));
        screen.OnShopItemClicked(Row(screen, 2));

        Assert.Equal([1, 2], selected);
        Assert.Equal(3, Balance(GemId));
        Assert.Equal(0, Held(Fixed).FindShopItem(2)!.Quantity);

        // Enough gems later: the row follows the balance.
        UserCurrency.Get(GemId)!.AddValue(10);
        Assert.True(Row(screen, 1).button!.Interactable);
        Assert.Equal(Color.White, Row(screen, 1).price!.priceText!.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreeItemReadsFreeWithoutTheCurrencyIconAndTakesNothing(bool localised)
    {
        using var t = Start(Asset([Shop(Fixed)], [Entry(1, Fixed, price: 0, quantity: 1)]));
        var screen = Screen(Fixed, localised: localised);
        t.Step();
        var tag = Row(screen, 1).price!;
        if (localised) Assert.Equal(UIPrice.FreeTerm, tag.priceText!.GetComponent<LocalizedLabel>()!.Term);
        else Assert.Equal("Free", tag.priceText!.Text);
        Assert.False(tag.icon!.SceneObject.ActiveSelf);
        Assert.True(Held(Fixed).HaveFreeItem);

        Row(screen, 1).button!.PerformClick();

        Assert.Equal(3, Balance(GemId));
        Assert.Equal(91, Balance(CoinId));
        Assert.False(Held(Fixed).HaveFreeItem);
    }

    [Fact]
    public void BuyingTheLastItemOfAShopThatRemovesThemTakesItsRowAway()
    {
        using var t = Start(Asset([Shop(Fixed, removeOutStock: true)], [Entry(1, Fixed, quantity: 1), Entry(2, Fixed), Entry(3, Fixed, quantity: 4)]));
        var screen = Screen(Fixed);
        t.Step();
        Assert.Equal([1, 2, 3], Rows(screen).Select(r => r.ShopItem!.DetailId));

        Row(screen, 1).button!.PerformClick();

        Assert.Equal([2, 3], Rows(screen).Select(r => r.ShopItem!.DetailId));
        Assert.Equal(2, Balance(GemId));
    }

    [Fact]
    public void AValueSetOnTheTagNeverChangesThePriceHandedIn()
    {
        using var t = Start(Asset([], []));
        var tag = Tag(new SceneObject("Holder"));
        var price = new PriceConfig(GemId, 10);

        tag.SetPrice(price);
        Assert.Equal(("10", false), (tag.priceText!.Text, tag.UserCanPay));
        tag.SetPriceValue(2);
        Assert.Equal(("2", true), (tag.priceText.Text, tag.UserCanPay));
        tag.SetPriceValue(3);
        Assert.Equal(10, price.value);
        tag.SetPrice(price);
        Assert.Equal("10", tag.priceText.Text);
        Assert.Same(price, tag.PriceConfig);
    }

    public static TheoryData<string, ShopItemDetail> Ungrantable => new()
    {
        { "an item that does not exist", Entry(1, Fixed, ShopItemType.Item, 999, quantity: 2) },
        { "a random table that draws nothing", Entry(1, Fixed, ShopItemType.Random, EmptyTableId, quantity: 2) },
        { "an entry that grants nothing", Entry(1, Fixed, ShopItemType.All, quantity: 2) },
    };

    [Theory, MemberData(nameof(Ungrantable))]
    public void NothingIsTakenForWhatCannotBeGiven(string what, ShopItemDetail entry)
    {
        using var t = Start(Asset([Shop(Fixed)], [entry]));
        var screen = Screen(Fixed);
        t.Step();

        Row(screen, 1).button!.PerformClick();

        Assert.True(3 == Balance(GemId), what);
        Assert.Equal(2, Held(Fixed).FindShopItem(1)!.Quantity);
        Assert.Single(t.Log.Errors, e => e.StartsWith("UIShop - E1 of shop 10 cannot be bought: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunEndedRightAfterAPurchaseKeepsTheChargeTheGrantAndTheStockTogether(bool writesLanded)
    {
        var asset = Asset([Shop(Fixed)], [Entry(1, Fixed, ShopItemType.Item, SwordId, quantity: 3)]);
        using (var t = Start(asset, folder: _folder))
        {
            var screen = Screen(Fixed);
            t.Step();
            Assert.True(LocalData.WaitForWrites());

            Row(screen, 1).button!.PerformClick();

            if (writesLanded) Assert.True(LocalData.WaitForWrites());
            Copy(_folder, _killed);   // the process dies here: nothing more is written
        }
        using (var t = Start(asset, folder: _killed))
        {
            Assert.Equal((2.0, 1L, 2), (Balance(GemId), Owned(SwordId), Held(Fixed).FindShopItem(1)!.Quantity));
            Assert.Empty(t.Log.Errors);
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // A write still in progress leaves only its temporary file, which the next start removes.
        foreach (var file in Directory.GetFiles(from).Where(f => !f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }
}
