using tevro.engine;

namespace tevro;

/// <summary>
/// A button that obtains one pack, named by <see cref="packageId"/>: interactable only while the pack can be
/// obtained, with the pack's title and description (the promotion's while in promotion) and a price label.
/// A pack that was not obtained is told in one line (<see cref="PurchaseNoticeToast"/>). Hooks: Start wires the
/// click and binds the pack the player holds; OnEnable follows the pack's changes; OnDisable stops.
/// </summary>
public class UIIAPButton : Component
{
    public IAPPackageId packageId = new();
    public Label? titleText;
    public Label? descriptionText;
    public Label? priceText;
    public Label? promotionPriceText;
    public KitButton? button;
    public Action<UIIAPButton> onPerformPurchase = static _ => { };
    /// <summary>The pack was not obtained; the message says why.</summary>
    public Action<UIIAPButton, string> onPurchaseRefused = static (_, _) => { };

    private KitButton? _button;
    private bool _buttonLooked;
    private UserStore? _watched;
    private string? _scope;

    public InStorePackage? InStorePackage { get; private set; }

    /// <summary>The button field, else the button on the same object, looked up once.</summary>
    public KitButton? Button
    {
        get
        {
            if (button is not null) return button;
            if (!_buttonLooked)
            {
                _button = GetComponent<KitButton>();
                _buttonLooked = true;
            }
            return _button;
        }
    }

    protected override void Start()
    {
        Button?.OnClick.RemoveListener(OnPurchaseClicked);
        Button?.OnClick.AddListener(OnPurchaseClicked);
        if (UserStore.Ins?.Find(packageId) is { } pack) InStorePackage = pack;
        Watch();
        UpdateUI();
    }

    protected override void OnEnable()
    {
        Watch();
        UpdateUI();
    }

    protected override void OnDisable() => Unwatch();

    private void OnPackChanged(BaseUserData _) => UpdateUI();

    private void Watch()
    {
        Unwatch();
        if (InStorePackage is not { } pack || UserStore.Ins is not { } store) return;
        (_watched, _scope) = (store, pack.Scope);
        store.Subscribe(pack.Scope, OnPackChanged, notify: false);
    }

    private void Unwatch()
    {
        if (_watched is not null && _scope is not null) _watched.Unsubscribe(_scope, OnPackChanged);
        (_watched, _scope) = (null, null);
    }

    public virtual void UpdateUI()
    {
        if (Button is { } b) b.Interactable = InStorePackage is { Available: true } ready && !IAPPackageProcess.IsWaiting(ready);
        if (InStorePackage?.Detail is not { } detail) return;
        var promoted = InStorePackage.InPromotion;
        PackWidgets.SetTerm(titleText, promoted && detail.promotionTitle.Length > 0 ? detail.promotionTitle : detail.name);
        PackWidgets.SetTerm(descriptionText, promoted && detail.promotionDescription.Length > 0 ? detail.promotionDescription : detail.description);
        PackWidgets.SetTerm(priceText, PackWidgets.PriceTerm(InStorePackage));
    }

    public virtual void OnPurchaseClicked()
    {
        if (InStorePackage is { } pack) PackWidgets.Obtain(this, pack, UpdateUI, () => onPerformPurchase(this), m => onPurchaseRefused(this, m));
    }
}
