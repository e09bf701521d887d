using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.rewards;

public sealed class RewardWidgetTests : IDisposable
{
    private const int Car = 11, Truck = 12, Lucky = 21;
    private readonly TestGame _t = TestGame.Create();

    public RewardWidgetTests()
    {
        Templates.Register("test-car-card", () => SceneObject.CreateTemplate("CarCard"));
        Templates.Register("test-truck-card", () => SceneObject.CreateTemplate("TruckCard"));
        Assets.Override("GameAssets/" + nameof(ItemAsset), new ItemAsset
        {
            definitions =
            {
                new ItemDefinition { id = 1, name = "Cars", uiTemplate = "test-car-card" },
                new ItemDefinition { id = 2, name = "Trucks", uiTemplate = "test-truck-card" },
            },
            items = { new ItemDetail { id = Car, name = "Car", definitionId = 1 }, new ItemDetail { id = Truck, name = "Truck", definitionId = 2 } },
            itemRandoms = { new RandomDetail { id = Lucky, displayName = "Lucky car" } },
        });
    }

    public void Dispose() => _t.Dispose();

    private UIReward Row(bool prefixX = false)
    {
        var o = _t.Object("Reward");
        o.SetActive(false); // woken once its parts are set, as a built scene wakes
        o.UseTransform<RectLayout>();
        var ui = o.AddComponent<UIReward>();
        ui.prefixX = prefixX;
        ui.amountText = _t.Object("Amount", o).AddComponent<Label>();
        ui.nameText = _t.Object("Name", o).AddComponent<Label>();
        ui.infoButton = _t.Object("Info", o).AddComponent<KitButton>();
        ui.templateContainer = _t.Object("Card", o);
        ui.icon = _t.Object("Icon", o).AddComponent<Image>();
        o.SetActive(true);
        _t.Step();
        return ui;
    }

    private static ItemReward Item(int id, float probability = 1, ItemRewardType type = ItemRewardType.Specific) =>
        new() { contentId = id, amount = new Range(3, 3), probability = probability, type = type };

    [Theory]
    [InlineData("line", true, 1f, "x3")]
    [InlineData("line", false, 1f, "3")]
    [InlineData("item", true, 0.5f, "x0 ~ x3")]
    [InlineData("item", false, 0.5f, "0 ~ 3")]
    [InlineData("item", true, 1f, "x3")]
    [InlineData("currency", true, 1f, "3")]
    public void TheAmountTextCarriesItsPrefixAndTheRangeOfAnUncertainItem(string form, bool prefixX, float probability, string text)
    {
        var ui = Row(prefixX);
        switch (form)
        {
            case "line": ui.SetData(new RewardObject(Item(Car))); break;
            case "item": ui.SetData(Item(Car, probability)); break;
            default: ui.SetData(new CurrencyReward { contentId = 1, amount = new Range(3, 3) }); break;
        }
        Assert.Equal(text, ui.amountText!.Text);
    }

    [Theory]
    [InlineData("", "currency item random chest stat", "")]
    [InlineData("item", "currency item random chest stat", "item random")]
    [InlineData("currency chest stat", "currency item random chest stat", "currency chest stat")]
    [InlineData("random", "item random", "item random")]
    public void TheInfoControlIsInteractableOnlyWhileAHandlerServesTheRewardsKind(string handlers, string kinds, string interactable)
    {
        foreach (var h in handlers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (h)
            {
                case "item": Tooltip.requestItemTooltip = (_, _) => { }; break;
                case "random": Tooltip.requestRandomItemTooltip = (_, _) => { }; break;
                case "currency": Tooltip.requestCurrencyTooltip = (_, _) => { }; break;
                case "chest": Tooltip.requestChestTooltip = (_, _) => { }; break;
                case "stat": Tooltip.requestStatTooltip = (_, _) => { }; break;
            }
        }
        var on = new List<string>();
        foreach (var kind in kinds.Split(' '))
        {
            var ui = Row();
            ui.SetData(kind switch
            {
                "currency" => new RewardObject(new CurrencyReward { contentId = 1 }),
                "item" => new RewardObject(Item(Car)),
                "random" => new RewardObject(Item(Lucky, type: ItemRewardType.Random)),
                "chest" => new RewardObject(new ChestReward { contentId = 1 }),
                _ => new RewardObject(new StatReward { value = 2 }),
            });
            if (ui.infoButton!.Interactable) on.Add(kind);
        }
        Assert.Equal(interactable, string.Join(" ", on));
    }

    [Fact]
    public void ALineReboundToTemplatesKeepsOneCopyReusingItForTheSameTemplate()
    {
        var ui = Row();
        var runner = _t.Object("Runner").AddComponent<tevro.tests.ui.lists.InFrame>();
        runner.Work = () =>
        {
            ui.SetData(new RewardObject(Item(Car)));
            var first = ui.uiTemplate;
            ui.SetData(new RewardObject(Item(Car)));
            Assert.Same(first, ui.uiTemplate);
            ui.SetData(new RewardObject(Item(Truck)));
            ui.SetData(new RewardObject(Item(Car)));
        };
        _t.Step();

        var copies = ui.templateContainer!.Children.Where(c => c.IsAlive).ToList();
        Assert.Single(copies);
        Assert.Equal(("Car(Clone)", true), (copies[0].Name, copies[0].ActiveSelf));
        Assert.False(ui.icon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AGrantedRewardShowsItsShortAmountAndOnlyItsLatestTemplateCopy()
    {
        var o = _t.Object("Granted");
        var ui = o.AddComponent<UIConsumedReward>();
        (ui.nameText, ui.amountText, ui.templateContainer) = (_t.Object("Name", o).AddComponent<Label>(), _t.Object("Amount", o).AddComponent<Label>(), _t.Object("Card", o));
        var car = ItemAsset.Ins!.Find(Car)!.UITemplate;
        var truck = ItemAsset.Ins!.Find(Truck)!.UITemplate;

        ui.SetData(new ConsumedReward("Car", car, 3));
        ui.SetData(new ConsumedReward("Gold", truck, 1234567));

        Assert.Equal(("Gold", "x1,234K"), (ui.nameText.Text, ui.amountText.Text));
        Assert.Equal(new[] { "Truck(Clone)" }, ui.templateContainer.Children.Where(c => c.IsAlive).Select(c => c.Name));
        Assert.Same(ui.RewardTemplate, ui.templateContainer.Children.Single(c => c.IsAlive));
    }

    [Fact]
    public void ABundleGetsOneRowPerLineInKindOrder()
    {
        var detail = _t.Object("Bundle").AddComponent<UIRewardDetail>();
        var row = _t.Object("Row", detail.SceneObject);
        var ui = row.AddComponent<UIReward>();
        ui.amountText = _t.Object("Amount", row).AddComponent<Label>();
        var bundle = new RewardDetail
        {
            items = { Item(Car) },
            currencies = { new CurrencyReward { contentId = 1, amount = new Range(50, 50) } },
            chests = { new ChestReward { contentId = 1, amount = new Range(2, 2) } },
        };

        detail.SetData(bundle);

        Assert.Equal(new[] { "2", "50", "3" }, detail.UIRewards.Select(r => r.amountText!.Text));
        Assert.Same(bundle, detail.RewardDetail);
    }

    [Fact]
    public void TheInfoControlDispatchesByKindAndLogsWhatItCannotFind()
    {
        var seen = new List<string>();
        Tooltip.requestItemTooltip = (target, item) => seen.Add($"{target.Name} item {item.name}");
        Tooltip.requestRandomItemTooltip = (target, random) => seen.Add($"{target.Name} random {random.displayName}");
        var ui = Row();

        foreach (var reward in new[] { Item(Car), Item(Lucky, type: ItemRewardType.Random), Item(99) })
        {
            ui.SetData(new RewardObject(reward));
            ui.infoButton!.PerformClick();
        }

        Assert.Equal(new[] { "Info item Car", "Info random Lucky car" }, seen);
        Assert.Contains(_t.Log.Lines, l => l.Text == "Try Request show item tooltip but can not find item detail id 99");
        var thrown = Assert.Throws<ArgumentNullException>(() => Tooltip.ShowItemTooltip(ui.SceneObject, null));
        Assert.StartsWith("ShowChestTooltip null item detail", thrown.Message);
    }

    [Fact]
    public void ARewardNodeThatCannotBeClaimedHidesItsClaimAndIgnoresClicks()
    {
        var o = _t.Object("Node");
        var node = o.AddComponent<UIProgressReward>();
        (node.claimNode, node.lockedNode, node.claimedNode) = (_t.Object("Claim", o), _t.Object("Locked", o), _t.Object("Claimed", o));
        node.claimButton = _t.Object("Button", o).AddComponent<KitButton>();
        var claims = 0;
        node.onClaimClicked += () => claims++;
        _t.Step();

        (node.Unlocked, node.CanClaim, node.Claimed) = (true, false, false);
        node.claimButton.PerformClick();
        Assert.Equal((false, false, false, 0), (node.claimNode.ActiveSelf, node.lockedNode.ActiveSelf, node.claimedNode.ActiveSelf, claims));

        node.CanClaim = true;
        node.claimButton.PerformClick();
        Assert.Equal((true, 1), (node.claimNode.ActiveSelf, claims));
    }
}
