using tevro.engine;

namespace tevro;

/// <summary>
/// The lucky-box board of the player's current board: one row per box under <see cref="boxContainer"/>, the price
/// of opening one and the countdown to the period's end. A click on a closed box the player can pay for opens it:
/// the price is taken, a config drawn and its reward granted, all saved together. Hooks: Start shows the board and
/// starts the countdown; OnEnable shows it again (a new board after a new period); OnDestroy unsubscribes.
/// </summary>
public class UILuckyBoxesController : Component
{
    public SceneObject? boxContainer;
    public UIPrice? price;
    public UICountDownTime? countDownTime;
    public LuckyBoxes? luckyBoxes;
    public LuckyBoxesDetail? luckyBoxesDetail;
    public bool initialized;

    public UIListContainer<LuckyBox, UILuckyBox> listContainer = new(nameof(UILuckyBoxesController));

    private (UserCurrency Wallet, string Scope)? _walletScope;

    public IReadOnlyList<UILuckyBox> Rows => listContainer.UIList;

    protected override void Start()
    {
        UpdateBoard();
        if (UserGatcha.Ins is { } record) countDownTime?.StartWithDuration(record.LastSeconds);
        initialized = true;
    }

    protected override void OnEnable()
    {
        if (initialized) UpdateBoard();
    }

    protected override void OnDestroy() => UnsubscribeWallet();

    /// <summary>Shows the record's board when it is not the one shown; without a board, what is shown stays.</summary>
    public void UpdateBoard()
    {
        if (UserGatcha.Ins?.LuckyBoxes is not { } current || current == luckyBoxes) return;
        luckyBoxes = current;
        luckyBoxesDetail = current.Detail;
        if (luckyBoxesDetail is null) Log.Error($"UILuckyBoxes - board {current} has no definition");
        listContainer.SetList(boxContainer ?? SceneObject, current.boxes, row => row.onBoxClicked = OnBoxClicked);
        if (luckyBoxesDetail is { } detail) price?.SetPrice(detail.cost);
        UnsubscribeWallet();
        if (UserCurrency.Ins is { } wallet && luckyBoxesDetail?.cost.CurrencyName is { Length: > 0 } name)
        {
            wallet.Subscribe(name, OnWalletChanged, notify: false);
            _walletScope = (wallet, name);
        }
    }

    /// <summary>Opens the row's box when the player can pay for it; a box with nothing left to draw stays shut and costs nothing.</summary>
    public virtual void OnBoxClicked(UILuckyBox row)
    {
        if (row.LuckyBox is not { Opened: false } box || luckyBoxes is not { } board || UserGatcha.Ins?.LuckyBoxes != board) return;
        if (!Gatcha.CanPay(luckyBoxesDetail?.cost)) return;
        if (board.Open(box) is null)
        {
            row.ShowEmpty();
            return;
        }
        row.SetData(box);
    }

    private void OnWalletChanged(BaseUserData data) => price?.UpdateUI();

    private void UnsubscribeWallet()
    {
        if (_walletScope is var (wallet, name)) wallet.Unsubscribe(name, OnWalletChanged);
        _walletScope = null;
    }
}

/// <summary>One box of a board: shut with its open button, or open with the reward it held.</summary>
public class UILuckyBox : BaseUIData<LuckyBox>
{
    public KitButton? openButton;
    public UIRewardDetail? reward;
    public SceneObject? closeNode;
    public SceneObject? openedNode;
    public Action<UILuckyBox>? onBoxClicked;

    public LuckyBox? LuckyBox { get; private set; }

    public override void SetData(LuckyBox box)
    {
        LuckyBox = box;
        if (openButton is not null) openButton.Interactable = !box.Opened;
        closeNode?.SetActive(!box.Opened);
        openedNode?.SetActive(box.Opened);
        if (box.Opened && box.Config is { } config && reward is not null) reward.SetData(config.reward);
    }

    /// <summary>A box that can give nothing: shut, and not to be clicked again.</summary>
    public void ShowEmpty()
    {
        if (openButton is not null) openButton.Interactable = false;
    }

    protected override void Start()
    {
        // A row copied from a started one brings its listener along: it is wired once.
        openButton?.OnClick.RemoveListener(Click);
        openButton?.OnClick.AddListener(Click);
    }

    private void Click() => onBoxClicked?.Invoke(this);
}
