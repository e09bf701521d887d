using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// A row of a shop screen: the item's icon (or a copy of its item's template), name, amount, price tag and buy
/// button, and a sold-out mark. It follows the item's quantity and the balance of its price's currency.
/// Hooks: Start wires the button; OnEnable subscribes and fills the row; OnDisable unsubscribes.
/// </summary>
public class UIShopItem : BaseUIData<ShopItem>
{
    public Image? icon;
    public SceneObject? templateContainer;
    public Label? nameText;
    public Label? valueText;
    public bool alwaysShowValue = true;
    public UIPrice? price;
    public KitButton? button;
    /// <summary>The button stays clickable while the player cannot pay, so the click can select the item.</summary>
    public bool selectable;
    public SceneObject? outStockNode;
    public Action<UIShopItem>? onShopItemClicked;

    private SceneObject? uiTemplate;
    private LocalizedLabel? _nameLocalized;
    private bool _nameLooked;
    // Where the row is subscribed, so a second subscription never doubles the first.
    private (UserCurrency Wallet, string Scope)? _walletScope;
    private (UserShop Shops, string Scope)? _shopScope;

    public ShopItem? ShopItem { get; private set; }

    /// <summary>The price tag says the player can pay.</summary>
    public bool UserCanPay => price?.UserCanPay ?? false;

    public bool OutStock => ShopItem is { OutStock: true };

    public override void SetData(ShopItem item)
    {
        if (ReferenceEquals(ShopItem, item)) return;
        if (uiTemplate is not null)
        {
            SceneObject.Destroy(uiTemplate);
            uiTemplate = null;
        }
        Unsubscribe();
        ShopItem = item;
        if (Enabled && SceneObject.ActiveInHierarchy) Subscribe();
    }

    protected override void Start()
    {
        // A row copied from a started one brings its listener along: it is wired once.
        button?.OnClick.RemoveListener(Click);
        button?.OnClick.AddListener(Click);
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Click() => onShopItemClicked?.Invoke(this);

    private void OnDataUpdated(BaseUserData data) => UpdateUI();

    private void Subscribe()
    {
        if (ShopItem is not { } item || _shopScope is not null) return;
        if (UserCurrency.Ins is { } wallet && item.Price?.CurrencyName is { Length: > 0 } name)
        {
            wallet.Subscribe(name, OnDataUpdated, notify: false);
            _walletScope = (wallet, name);
        }
        if (UserShop.Ins is not { } shops) return;
        var scope = item.DetailId.ToString(CultureInfo.InvariantCulture);
        _shopScope = (shops, scope);
        shops.Subscribe(scope, OnDataUpdated);
    }

    private void Unsubscribe()
    {
        if (_walletScope is var (wallet, name)) wallet.Unsubscribe(name, OnDataUpdated);
        if (_shopScope is var (shops, scope)) shops.Unsubscribe(scope, OnDataUpdated);
        _walletScope = null;
        _shopScope = null;
    }

    public virtual void UpdateUI()
    {
        if (ShopItem is not { Detail: { } detail } item) return;
        if (item.ItemTemplate is { } template && templateContainer is not null)
            uiTemplate ??= RewardPictures.CopyInto(template, templateContainer);
        else if (icon is not null) RewardPictures.Show(icon, item.Icon);
        if (valueText is not null)
        {
            valueText.SceneObject.SetActive(item.ContentValue > 1 || alwaysShowValue);
            valueText.Text = ShortNumber.Format(item.ContentValue, 6, 0);
        }
        if (nameText is not null)
        {
            if (!_nameLooked)
            {
                _nameLocalized = nameText.GetComponent<LocalizedLabel>();
                _nameLooked = true;
            }
            if (_nameLocalized is not null) _nameLocalized.Set(detail.name);
            else nameText.Text = detail.name;
        }
        if (price is not null && item.Price is { } cost) price.SetPrice(cost);
        outStockNode?.SetActive(item.OutStock);
        if (button is not null) button.Interactable = (selectable || UserCanPay) && !item.OutStock;
    }
}
