using tevro.engine;

namespace tevro;

/// <summary>
/// The screen of one currency shop: one row per item on offer, bound under this object, the rotation countdown,
/// and buying. A purchase is checked first (the player can pay, stock is left, the content can be granted), then
/// the price is taken, the quantity lowered and the content granted, and the wallet, the inventory and the shops
/// are saved together. Hooks: Start subscribes to the shop and binds its items; OnDestroy unsubscribes.
/// </summary>
public class UIShop : Component, IObserver
{
    public ShopId shopId = new();
    public UICountDownTime? refreshTime;

    public event Action<UIShopItem> onShopItemSelected = delegate { };
    public event Action<UIShopItem> onBuyShopItem = delegate { };
    public event Action<ShopItem, Item> onBuyItem = delegate { };
    public event Action<ShopItem, Currency> onBuyCurrency = delegate { };
    public event Action<ShopItem, ChestDetail> onBuyChest = delegate { };

    private ShopItemContainer? _container;
    private UserShop? _record;

    /// <summary>The rows' binder, made on first use.</summary>
    public ShopItemContainer Container => _container ??= new ShopItemContainer(this);

    public IReadOnlyList<UIShopItem> UIShopItems => Container.UIList;

    public virtual void OnNotify(IObservable data, string[] scopes) => UpdateShopItems();

    protected override void Start()
    {
        if (shopId.id == -1 || UserShop.Ins is not { } shops) return;
        _record = shops;
        shops.Subscribe(this, shopId.ToString());
    }

    protected override void OnDestroy() => _record?.Unsubscribe(this);

    /// <summary>The order of the rows; the shop's order unless a screen chooses.</summary>
    public virtual List<ShopItem> SortShopItems(List<ShopItem> items) => items;

    public virtual void UpdateShopItems()
    {
        if (UserShop.Find(shopId) is not { } shop) return;
        var container = Container;
        container.replaceTemplate = shop.Detail?.replaceTemplate ?? false;
        container.SetList(SceneObject, SortShopItems(shop.ShopItems), row => row.onShopItemClicked = OnShopItemClicked);
        if (refreshTime is not null && shop.RefreshEnabled) refreshTime.StartWithDuration((float)shop.LastSeconds);
    }

    /// <summary>A row template of the screen's own for the item; none by default.</summary>
    public virtual UIShopItem? GetCustomTemplate(ShopItem item) => null;

    /// <summary>A click on an item the player cannot buy now.</summary>
    public virtual void OnSelectItem(UIShopItem row) { }

    /// <summary>Buys the row's item; one that cannot be paid or is sold out is only selected.</summary>
    public virtual void OnShopItemClicked(UIShopItem row)
    {
        if (row.ShopItem is not { } item) return;
        if (!row.UserCanPay || item.OutStock)
        {
            onShopItemSelected(row);
            OnSelectItem(row);
            return;
        }
        // Nothing is taken for what cannot be given.
        if (!item.CanGrant(out var reason))
        {
            Log.Error($"UIShop - {item} of shop {shopId} cannot be bought: {reason}");
            return;
        }
        using (LocalData.SaveTogether(UserCurrency.Ins, UserInventory.Ins, UserShop.Ins))
        {
            if (item.Price is { value: > 0 } cost) UserCurrency.Get(cost.currencyId)?.AddValue(-cost.value, true, UnitApplyType.Single);
            item.AddQuantity(-1);
            switch (item.Type)
            {
                case ShopItemType.Currency: ApplyBuyCurrency(item); break;
                case ShopItemType.Chest: ApplyBuyChest(item); break;
                case ShopItemType.Item or ShopItemType.Random: ApplyBuyItem(item); break;
            }
        }
        onBuyShopItem(row);
    }

    public virtual void ApplyBuyItem(ShopItem item)
    {
        if (UserInventory.FindOrCreate<Item>(item.ContentId) is not { } owned) return;
        owned.AddAmount(item.ContentValue, UnitApplyType.Single);
        onBuyItem(item, owned);
    }

    public virtual void ApplyBuyCurrency(ShopItem item)
    {
        if (UserCurrency.Get(item.ContentId) is not { } balance) return;
        balance.AddValue(item.ContentValue, true, UnitApplyType.Single);
        onBuyCurrency(item, balance);
    }

    public virtual void ApplyBuyChest(ShopItem item)
    {
        if (ChestAsset.Ins?.Find(item.ContentId) is not { } chest) return;
        RewardConsumer.OpenChest(chest, item.ContentValue, null);
        onBuyChest(item, chest);
    }

    /// <summary>The rows of a shop screen; a row's template is the screen's choice, else the entry's own, else the first row.</summary>
    public class ShopItemContainer : UIListContainer<ShopItem, UIShopItem>
    {
        public readonly UIShop shop;

        public ShopItemContainer(UIShop shop) : base(nameof(UIShop)) => this.shop = shop;

        public override UIShopItem? GetTemplate(ShopItem element, int index) =>
            shop.GetCustomTemplate(element)
            ?? (element.Detail?.template is { Length: > 0 } name ? Templates.Get(name)?.GetComponent<UIShopItem>() : null)
            ?? base.GetTemplate(element, index);
    }
}
