using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tests.data.records;
using static tevro.tests.features.store.StoreFixtures;

namespace tevro.tests.ui.store;

/// <summary>The pack widgets built bare: a group's list, a pack's row and button, what they show and what a click obtains.</summary>
public sealed class PackWidgetTests : IDisposable
{
    public PackWidgetTests() => PopupDatabase.Register(PurchaseNoticeToast.PopupName, BuildNotice, PopupCanvas.Toasts);

    public void Dispose()
    {
        PopupDatabase.Unregister(PurchaseNoticeToast.PopupName);
        tevro.tests.data.inventory.InventoryFixtures.RestoreGameModule();
    }

    private static void BuildNotice(Popup popup)
    {
        var toast = popup.AddComponent<PurchaseNoticeToast>();
        popup.Content = RectLayout.Create("Lines", popup.SceneObject);
        var line = RectLayout.Create("Line", popup.Content.SceneObject);
        toast.text = line.SceneObject.AddComponent<Label>().AddComponent<LocalizedLabel>();
        toast.toastContent = line.SceneObject.AddComponent<UIToastContent>();
    }

    /// <summary>The lines the purchase notice shows now.</summary>
    private static string[] Notices(TestGame t) =>
        t.Game.FindAll<PurchaseNoticeToast>().SelectMany(n => n.SceneObject.GetComponentsInChildren<UIToastContent>())
            .Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.GetComponent<Label>()!.Text).ToArray();

    private static UIIAPPackage Row(SceneObject parent, string name = "Row")
    {
        var row = RectLayout.Create(name, parent).SceneObject.AddComponent<UIIAPPackage>();
        Label Text(string part) => RectLayout.Create(part, row.SceneObject).SceneObject.AddComponent<Label>();
        SceneObject Node(string part) => RectLayout.Create(part, row.SceneObject).SceneObject;
        row.titleText = Text("Title");
        row.titleText.AddComponent<LocalizedLabel>();
        row.descriptionText = Text("Description");
        row.priceText = Text("Price");
        row.quantityText = Text("Quantity");
        row.saleOffText = Text("Sale");
        row.purchaseButton = Node("Buy").AddComponent<KitButton>();
        row.promotionNode = Node("Promotion");
        row.promotionTime = Node("Countdown").AddComponent<UICountDownTime>();
        row.promotionTime.timeText = Text("Time");
        row.freeNode = Node("Free");
        row.outStockNode = Node("Sold out");
        row.x2Node = Node("x2");
        row.saleOffNode = Node("Sale off");
        row.rewards = Node("Rewards").AddComponent<UIRewardDetail>();
        RectLayout.Create("Line", row.rewards.SceneObject).SceneObject.AddComponent<UIReward>();
        return row;
    }

    private static UIIAPPackageGroup List(int groupId, bool statusSort = false, Action<UIIAPPackage>? style = null)
    {
        var node = new SceneObject("Group");
        node.SetActive(false);
        var list = node.AddComponent<UIIAPPackageGroup>();
        list.groupId = groupId;
        list.statusSort = statusSort;
        var template = Row(node);
        style?.Invoke(template);
        node.SetActive(true);
        return list;
    }

    private static UIIAPPackage[] Rows(UIIAPPackageGroup list) => list.container.UIList.Where(r => r.IsAlive && !r.IsDying).ToArray();

    private static UIIAPPackage RowOf(UIIAPPackageGroup list, int pack) => Rows(list).Single(r => r.InStorePackage!.DetailId == pack);

    private static bool Shown(SceneObject? node) => node is { ActiveSelf: true };

    [Fact]
    public void AListShowsTheGroupsActivePacksAndSortedByStatusPutsPaidFirstThenFreeThenSoldOut()
    {
        using var t = Start(Asset([Group(Fixed)],
            [Pack(1, Fixed, free: true), Pack(2, Fixed, quantity: 1), Pack(3, Fixed), Pack(4, Fixed, active: false), Pack(5, Fixed, free: true)]));
        IAPPackageProcess.ConsumePackage(Held(2), ProductType.Consumable);

        var list = List(Fixed, statusSort: true, style: r => r.hideWhenUnavailable = false);
        t.Step();

        var order = Rows(list).OrderBy(r => r.SceneObject.GetSiblingIndex()).Select(r => r.InStorePackage!.DetailId).ToArray();
        Assert.Equal(3, order[0]);
        Assert.Equal([1, 5], order[1..3].Order());
        Assert.Equal(2, order[3]);
        Assert.Equal(4, order.Length);
    }

    [Fact]
    public void ARowThatHidesWhenSoldOutGoesWithTheGrantThatEmptiesItsStock()
    {
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed, free: true, quantity: 1), Pack(2, Fixed)]));
        var list = List(Fixed, style: r => (r.hideWhenUnavailable, r.hideWhenOutStock) = (false, true));
        t.Step();
        var row = RowOf(list, 1);
        Assert.True(row.SceneObject.ActiveSelf && Shown(row.freeNode) && !Shown(row.priceText!.SceneObject));

        row.purchaseButton!.PerformClick();
        t.Step();

        Assert.Equal(1, Coins());
        Assert.Equal([2], Rows(list).Where(r => r.SceneObject.ActiveSelf).Select(r => r.InStorePackage!.DetailId));
    }

    [Fact]
    public void APromotionThatEndsWhileItsRowIsShownSwitchesToTheNormalTitleWithinATick()
    {
        var pack = Pack(1, Fixed, promoted: true);
        pack.promotionDuration = 1;
        pack.promotionTitle = "TXT_SALE";
        using var t = Start(Asset([Group(Fixed, x2: true)], [pack]));
        var list = List(Fixed);
        t.Step();
        var row = RowOf(list, 1);
        Assert.Equal("TXT_SALE", row.titleText!.GetComponent<LocalizedLabel>()!.Term);
        Assert.True(Shown(row.promotionNode) && Shown(row.promotionTime!.SceneObject) && Shown(row.x2Node));
        Assert.Equal("01:00", row.promotionTime.timeText!.Text);

        t.Clock.Advance(60);
        t.StepSeconds(1.1);

        Assert.Equal("TXT_P1", row.titleText.GetComponent<LocalizedLabel>()!.Term);
        Assert.False(Shown(row.promotionNode) || Shown(row.promotionTime.SceneObject));
        Assert.False(row.TickInterval.Enabled);
    }

    [Fact]
    public void APaidPackDeclinedByTheStoreGrantsNothingAndSaysSoInOneLineAndAConfirmedOneIsGrantedOnce()
    {
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed, coins: 7)]));
        var list = List(Fixed);
        t.Step();
        var performed = new List<int>();
        var row = RowOf(list, 1);
        row.onPerformPurchase = r => performed.Add(r.InStorePackage!.DetailId);

        row.purchaseButton!.PerformClick();
        t.Step();

        Assert.Equal((0.0, 0), (Coins(), Held(1).PurchaseCount));
        Assert.Equal([DesktopPurchaseService.NotAvailable], Notices(t));
        Assert.Empty(performed);

        t.Store.Confirms = true;
        RowOf(list, 1).purchaseButton!.PerformClick();
        t.Step();
        Assert.Equal((7.0, 1), (Coins(), Held(1).PurchaseCount));
        Assert.Equal([1], performed);
        Assert.Equal(["pack.1", "pack.1"], t.Store.Asked);
        // The rows the grant's rebinding replaced heard it too, and kept quiet.
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void ARowsButtonIsInteractableOnlyWhileItsPackCanBeObtainedAndShowsWhatIsLeft()
    {
        var sale = Pack(2, Fixed, quantity: 2);
        sale.saleOff = 70;
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed, quantity: 1), sale, Pack(3, Fixed, free: true)]));
        var node = new SceneObject("Screen");
        var rows = new[] { 1, 2, 3 }.Select(id =>
        {
            var row = Row(node, "Row" + id);
            row.packageId = new IAPPackageId(Fixed, id);
            row.hideWhenUnavailable = false;
            return row;
        }).ToArray();
        t.Step();
        Assert.All(rows, r => Assert.True(r.purchaseButton!.Interactable));
        Assert.Equal(("1", "2"), (rows[0].quantityText!.Text, rows[1].quantityText!.Text));
        Assert.Equal(("70%", true), (rows[1].saleOffText!.Text, Shown(rows[1].saleOffNode)));
        Assert.False(Shown(rows[0].saleOffNode));

        IAPPackageProcess.ConsumePackage(Held(1), ProductType.Consumable);

        Assert.False(rows[0].purchaseButton!.Interactable);
        Assert.True(Shown(rows[0].outStockNode));
        Assert.Equal("0", rows[0].quantityText!.Text);
        rows[0].purchaseButton!.OnClick.Invoke();
        t.Step();
        Assert.Equal([PackPurchase.UnavailableTerm], Notices(t));
        Assert.Equal(1, Held(1).PurchaseCount);
    }

    [Fact]
    public void APackButtonBindsItsPackAndIsInteractableOnlyWhileThePackCanBeObtained()
    {
        using var t = Start(Asset([Group(Fixed)], [Pack(1, Fixed, coins: 3, free: true, quantity: 1)]));
        var missing = RectLayout.Create("Missing").SceneObject.AddComponent<KitButton>().AddComponent<UIIAPButton>();
        missing.packageId = new IAPPackageId(Fixed, 99);
        var button = RectLayout.Create("Gift").SceneObject.AddComponent<KitButton>().AddComponent<UIIAPButton>();
        button.packageId = new IAPPackageId(Fixed, 1);
        button.titleText = RectLayout.Create("Title", button.SceneObject).SceneObject.AddComponent<Label>();
        var performed = 0;
        button.onPerformPurchase = _ => performed++;
        t.Step();

        Assert.Null(missing.InStorePackage);
        Assert.False(missing.Button!.Interactable);
        Assert.Equal("P1", button.titleText.Text);
        Assert.True(button.Button!.Interactable);

        button.Button.PerformClick();
        button.Button.PerformClick();

        Assert.Equal((3.0, 1), (Coins(), performed));
        Assert.False(button.Button.Interactable);
    }
}
