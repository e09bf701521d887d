using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The row of one pack: icon, title, description, reward lines, how many are left, and the marks of its state
/// (free, sold out, promotion with its countdown, doubled first grant, sale, decoration). It is shown only while
/// the pack can be obtained (<see cref="hideWhenUnavailable"/>) and not sold out (<see cref="hideWhenOutStock"/>),
/// its buy button is interactable only while the pack can be obtained, and a pack that was not obtained is told
/// in one line (<see cref="PurchaseNoticeToast"/>). While the pack is in promotion a timer on the row checks
/// every second whether the promotion has ended. Hooks: Start wires the button and binds the pack of
/// <see cref="packageId"/> when it names one; a row bound by a list follows its pack while enabled; every row
/// stops following it when destroyed.
/// </summary>
public class UIIAPPackage : BaseUIData<InStorePackage>, IObserver
{
    /// <summary>The price label's terms: the desktop's store knows no prices, so a paid pack reads "Buy".</summary>
    public const string BuyTerm = "TXT_BUY", FreeTerm = "TXT_FREE";

    public IAPPackageId packageId = new(-1, -1);
    public Image? icon;
    public KitButton? purchaseButton;
    public Label? titleText;
    public Label? descriptionText;
    public Label? priceText;
    public Label? oldPriceText;
    public UIRewardDetail? rewards;
    public Label? quantityText;
    /// <summary>The quantity's parameter in the label's term; the localiser fills parameters by position, so it is the first.</summary>
    public string quantityParamName = "count";
    public SceneObject? promotionNode;
    public Image? promotionIcon;
    public UICountDownTime? promotionTime;
    public Label? promotionDescriptionText;
    public SceneObject? saleOffNode;
    public Label? saleOffText;
    public SceneObject? decorNode;
    public Image? decorBackground;
    public Label? decorText;
    public SceneObject? freeNode;
    public SceneObject? freeNotifyNode;
    public SceneObject? outStockNode;
    public SceneObject? x2Node;
    public bool hideWhenUnavailable = true;
    public bool hideWhenOutStock;
    public Action<UIIAPPackage> onPerformPurchase = static _ => { };
    /// <summary>The pack was not obtained; the message says why.</summary>
    public Action<UIIAPPackage, string> onPurchaseRefused = static (_, _) => { };

    private TickInterval? _tick;
    private UserStore? _watched;

    public InStorePackage? InStorePackage { get; private set; }
    public InStorePackageGroup? Group { get; private set; }

    /// <summary>The row's promotion timer, added to its object on first use.</summary>
    public TickInterval TickInterval
    {
        get
        {
            if (_tick is null)
            {
                _tick = SceneObject.AddComponent<TickInterval>();
                _tick.onTick += CheckPromotion;
            }
            return _tick;
        }
    }

    private bool BoundByList => packageId is null || packageId.id == -1;

    protected override void Start()
    {
        // A row copied from a started one brings its listener along: it is wired once.
        purchaseButton?.OnClick.RemoveListener(OnPurchaseClicked);
        purchaseButton?.OnClick.AddListener(OnPurchaseClicked);
        if (!BoundByList && UserStore.Ins?.Find(packageId!) is { } pack) SetData(pack);
    }

    protected override void OnEnable()
    {
        if (BoundByList && InStorePackage is not null) Watch();
    }

    protected override void OnDisable()
    {
        if (BoundByList) Unwatch();
    }

    protected override void OnDestroy() => Unwatch();

    public override void SetData(InStorePackage pack)
    {
        InStorePackage = pack;
        Group = UserStore.Ins?.FindGroup(pack.GroupId);
        UpdatePromotion();
        Watch();
    }

    // A copied row may carry the watch of the row it was copied from: it watches afresh.
    private void Watch()
    {
        Unwatch();
        if (InStorePackage is not { } pack || UserStore.Ins is not { } store) return;
        _watched = store;
        store.Subscribe(this, pack.Scope);
    }

    private void Unwatch()
    {
        _watched?.Unsubscribe(this);
        _watched = null;
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        // A row its list has just replaced may still hear the change that replaced it.
        if (IsDying || InStorePackage is not { } pack) return;
        var shown = (!hideWhenUnavailable || pack.Available) && (!hideWhenOutStock || !pack.OutStock);
        SceneObject.SetActive(shown);
        if (shown) UpdateUI();
    }

    public virtual void UpdateUI()
    {
        if (InStorePackage is not { Detail: { } detail } pack) return;
        if (purchaseButton is not null) purchaseButton.Interactable = pack.Available && !IAPPackageProcess.IsWaiting(pack);
        if (icon is not null) RewardPictures.Show(icon, detail.icon);
        if (pack.RewardDetail is { } bundle) rewards?.SetData(bundle);
        PackWidgets.Show(outStockNode, pack.OutStock);
        ShowQuantity(pack);
        if (detail.free)
        {
            PackWidgets.SetTerm(titleText, detail.displayName, localisedOnly: true);
            PackWidgets.SetTerm(descriptionText, detail.description, localisedOnly: true);
            PackWidgets.Show(freeNotifyNode, pack.Available);
            PackWidgets.Show(freeNode, true);
            PackWidgets.Show(decorNode, false);
            PackWidgets.Show(saleOffNode, false);
            PackWidgets.Show(promotionNode, false);
            PackWidgets.Show(x2Node, false);
            PackWidgets.ShowObjectOf(priceText, false);
            PackWidgets.ShowObjectOf(oldPriceText, false);
            return;
        }
        var promoted = pack.InPromotion;
        PackWidgets.SetTerm(titleText, promoted && detail.promotionTitle.Length > 0 ? detail.promotionTitle : detail.displayName);
        PackWidgets.SetTerm(descriptionText, promoted && detail.promotionDescription.Length > 0 ? detail.promotionDescription : detail.description);
        PackWidgets.Show(promotionNode, promoted);
        PackWidgets.ShowObjectOf(promotionTime, promoted);
        PackWidgets.ShowObjectOf(promotionIcon, promoted);
        PackWidgets.ShowObjectOf(promotionDescriptionText, promoted);
        PackWidgets.Show(x2Node, Group?.Detail is { x2FirstBuy: true } && pack.PurchaseCount == 0);
        PackWidgets.Show(freeNode, false);
        PackWidgets.Show(freeNotifyNode, false);
        var decorated = !string.IsNullOrEmpty(detail.decorContent);
        PackWidgets.Show(decorNode, decorated);
        if (decorBackground is not null && !string.IsNullOrEmpty(detail.decorBackground)) RewardPictures.Show(decorBackground, detail.decorBackground);
        if (decorated) PackWidgets.SetTerm(decorText, detail.decorContent);
        var sale = detail.saleOff > 0;
        PackWidgets.Show(saleOffNode, sale);
        PackWidgets.ShowObjectOf(saleOffText, sale);
        if (sale && saleOffText is not null) saleOffText.Text = detail.saleOff.ToString(CultureInfo.InvariantCulture) + "%";
        PackWidgets.ShowObjectOf(priceText, true);
        PackWidgets.SetTerm(priceText, PackWidgets.PriceTerm(pack));
        // The store knows no prices, so there is no old price to strike through.
        PackWidgets.ShowObjectOf(oldPriceText, false);
        if (!promoted) return;
        promotionTime?.StartWithDuration((float)pack.PromotionLastSeconds);
        if (promotionIcon is not null) RewardPictures.Show(promotionIcon, detail.promotionIcon);
        PackWidgets.SetTerm(promotionDescriptionText, detail.promotionDescription);
    }

    // An unlimited pack has no count to show.
    private void ShowQuantity(InStorePackage pack)
    {
        if (quantityText is null) return;
        quantityText.SceneObject.SetActive(pack.Quantity >= 0);
        if (pack.Quantity < 0) return;
        var count = pack.Quantity.ToString(CultureInfo.InvariantCulture);
        if (quantityText.GetComponent<LocalizedLabel>() is { Term.Length: > 0 } localized) localized.Parameters = [count];
        else quantityText.Text = count;
    }

    /// <summary>While the pack is in promotion the row's timer looks each tick whether it has ended; otherwise the timer rests.</summary>
    public virtual void UpdatePromotion()
    {
        if (InStorePackage is { InPromotion: true }) TickInterval.Restart();
        else if (_tick is not null) _tick.Enabled = false;
    }

    private void CheckPromotion()
    {
        if (InStorePackage is { InPromotion: true }) return;
        if (_tick is not null) _tick.Enabled = false;
        UpdateUI();
    }

    public virtual void OnPurchaseClicked()
    {
        if (InStorePackage is { } pack) PackWidgets.Obtain(this, pack, UpdateUI, () => onPerformPurchase(this), m => onPurchaseRefused(this, m));
    }
}
