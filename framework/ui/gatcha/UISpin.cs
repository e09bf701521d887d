using tevro.engine;

namespace tevro;

/// <summary>A turn of the wheel: the item view it lands on.</summary>
public delegate void SpinEvent(UISpinItem item);

/// <summary>
/// The wheel screen of the player's current wheel. A spin (or a multi-spin) is paid, drawn and granted the moment
/// its button is pressed; the wheel then only shows it: the rotator turns <see cref="round"/> full turns and more
/// and stops with the item drawn under the cursor, which stands above the rotator's centre. Item views are turned
/// round the rotator to their places; the one turned 0 stands under the cursor. The buttons hide from the start of
/// a turn until the spin, or the last turn of a multi-spin, stops. Closing the screen mid-turn shows the rest at
/// once. Hooks: Start binds the buttons, starts the countdown and shows the wheel; OnEnable shows it again (a new
/// wheel after a new period); OnDisable ends the turns; OnDestroy unsubscribes.
/// </summary>
public class UISpin : Component, IObserver
{
    public SceneObject? cursor;
    public SceneObject? rotator;
    public UISpinPointProgress? progress;
    public UICountDownTime? countDownTime;
    public UIPrice? price;
    public KitButton? spinButton;
    /// <summary>Seconds of unscaled time between the turns of a multi-spin.</summary>
    public float delayPerSpin = 3;
    public Label? multiSpinText;
    public UIPrice? multiSpinPrice;
    public KitButton? multiSpinButton;
    /// <summary>Full turns of every spin before it stops.</summary>
    public float round = 10;
    public float rotateDuration = 5;
    public Ease rotationEase = Ease.InOutQuint;
    /// <summary>Degrees either side of the item's middle where the wheel may stop.</summary>
    public float anglePadding = 15;
    public AudioSource? spinSfx;
    public AudioSource? bigWinSfx;

    public SpinEvent onSpinStart = static _ => { };
    public SpinEvent onSpinStop = static _ => { };
    public Action onMultiSpinStart = static () => { };
    public Action onMultiSpinStop = static () => { };

    public List<UISpinItem> spinItems = new();
    public UISpinItem? selectedItem;
    public Spin? spin;
    public SpinDetail? spinDetail;
    public bool spining;
    public bool initialized;
    public int multiSpinCount;

    // Turns paid for and not yet shown to their stop, first to turn first.
    private readonly Queue<(UISpinItem Item, ConsumedRewards Given)> _turns = new();
    private Tween? _rotation;
    private Tween? _pause;
    private UserGatcha? _record;
    private (UserCurrency Wallet, string Scope)? _walletScope;

    /// <summary>What the turn that stopped last gave.</summary>
    public ConsumedRewards? LastGrant { get; private set; }

    /// <summary>Turns paid for that the wheel has still to show to their stop, the one turning included.</summary>
    public int PendingTurns => _turns.Count;

    /// <summary>The price of a multi-spin: the cost times the count, then the discount, each product rounded.</summary>
    public PriceConfig? MultiSpinPrice => spinDetail is { } d ? d.cost * d.multiSpin * d.multiSpinDiscount : null;

    /// <summary>The spin points as the wheel has shown them: those of turns still to stop are not counted yet.</summary>
    public int ShownPoint => spin is not { } s ? 0 : spinDetail is { pointEnabled: true } ? Math.Max(0, s.point - _turns.Count) : s.point;

    /// <summary>The amount of a currency granted by turns the wheel has still to show; a counter may hold it back till then.</summary>
    public long PendingGain(int currencyId)
    {
        long sum = 0;
        foreach (var (_, given) in _turns)
            foreach (var reward in given.list)
                if (reward is CurrencyConsumedReward currency && currency.Currency.Id == currencyId) sum += currency.Amount;
        return sum;
    }

    protected override void Start()
    {
        if (spinButton is not null)
        {
            spinButton.OnClick.RemoveListener(Spin);
            spinButton.OnClick.AddListener(Spin);
        }
        if (multiSpinButton is not null)
        {
            multiSpinButton.OnClick.RemoveListener(MultiSpin);
            multiSpinButton.OnClick.AddListener(MultiSpin);
        }
        if (UserGatcha.Ins is { } record) countDownTime?.StartWithDuration(record.LastSeconds);
        UpdateDetail();
        initialized = true;
    }

    protected override void OnEnable()
    {
        if (initialized) UpdateDetail();
    }

    protected override void OnDisable() => EndTurns(raise: !IsDying);

    protected override void OnDestroy()
    {
        _record?.Unsubscribe(this);
        _record = null;
        UnsubscribeWallet();
    }

    public void OnNotify(IObservable data, string[] scopes)
    {
        // A new day may have brought a new wheel.
        if (UserGatcha.Ins?.Spin is { } current && current != spin) UpdateDetail();
        else UpdateUI();
    }

    /// <summary>Shows the record's wheel when it is not the one shown; without a wheel, what is shown stays.</summary>
    public void UpdateDetail()
    {
        // Only the active views count: a hidden screen is shown at its next enabling.
        if (!SceneObject.ActiveInHierarchy || UserGatcha.Ins is not { Spin: { } current } record || current == spin) return;
        EndTurns(raise: true);
        spin = current;
        spinDetail = current.Detail;
        spinItems = SceneObject.GetComponentsInChildren<UISpinItem>();
        var items = spinDetail?.spinItems ?? new List<SpinItemConfig>();
        if (spinDetail is null) Log.Error($"UISpin - wheel {current} has no definition; its items are shown empty");
        else if (items.Count < spinItems.Count)
            Log.Warning($"UISpin - wheel {current} has {items.Count} items for {spinItems.Count} views; the views past them are shown empty");
        for (var i = 0; i < spinItems.Count; i++)
        {
            spinItems[i].spinController = this;
            if (i < items.Count && items[i] is { } item) spinItems[i].SetData(item);
            else spinItems[i].SetEmpty();
        }
        progress?.SetSpin(current);
        SubscribeWallet(spinDetail?.cost);
        if (_record != record)
        {
            _record?.Unsubscribe(this);
            _record = record;
            record.Subscribe(this, UserGatcha.SpinScope);
        }
        else UpdateUI();
    }

    /// <summary>Shows the prices, the points and the buttons; nothing while the wheel turns.</summary>
    public virtual void UpdateUI()
    {
        if (spining || spin is not { } current || spinDetail is not { } detail) return;
        if (price is not null)
        {
            price.SetPrice(detail.cost);
            // A price of the tag's own: the wheel's cost is never changed.
            if (current.freeSpin) price.SetPriceValue(0);
        }
        if (detail.pointEnabled) progress?.SetValue(ShownPoint);
        if (spinButton is not null) spinButton.Interactable = current.freeSpin || Gatcha.CanPay(detail.cost);
        var multi = MultiSpinPrice!;
        if (multiSpinText is not null) multiSpinText.Text = "x" + Gatcha.Text(detail.multiSpin);
        multiSpinPrice?.SetPrice(multi);
        if (multiSpinButton is not null)
        {
            multiSpinButton.Interactable = Gatcha.CanPay(multi);
            multiSpinButton.SceneObject.SetActive(!current.freeSpin && multiSpinCount == 0 && detail.multiSpin > 0);
        }
    }

    /// <summary>One spin: the free spin of the day, else the price. Nothing when it cannot be paid or the wheel is busy.</summary>
    public void Spin()
    {
        if (!Idle() || spin is not { } current || spinDetail is not { } detail) return;
        var free = current.freeSpin;
        if ((!free && !Gatcha.CanPay(detail.cost)) || !CanTurn() || PickHitItem() is not { } hit) return;
        if (!Paid(current, new[] { hit }, free ? null : detail.cost)) return;
        DoSpin();
    }

    /// <summary><see cref="SpinDetail.multiSpin"/> turns for the multi-spin price, shown one after another.</summary>
    public void MultiSpin()
    {
        if (!Idle() || spin is not { } current || spinDetail is not { multiSpin: > 0 } detail) return;
        if (!Gatcha.CanPay(MultiSpinPrice) || !CanTurn()) return;
        var hits = new UISpinItem[detail.multiSpin];
        for (var i = 0; i < hits.Length; i++) hits[i] = PickHitItem()!;
        if (!Paid(current, hits, MultiSpinPrice)) return;
        multiSpinCount = hits.Length;
        onMultiSpinStart();
        DoSpin();
    }

    // Not turning, nothing left to show, and the wheel shown is still the player's.
    private bool Idle() => !spining && multiSpinCount == 0 && _turns.Count == 0 && spin is not null && UserGatcha.Ins?.Spin == spin;

    private bool CanTurn()
    {
        if (rotator is null)
        {
            Log.Error("Rotator can not be null!!!");
            return false;
        }
        if (spinItems.Exists(v => v.Config is not null)) return true;
        Log.Error($"UISpin - wheel {spin} has no item to land on");
        return false;
    }

    private bool Paid(Spin current, IReadOnlyList<UISpinItem> hits, PriceConfig? cost)
    {
        // Turning already, so the notifications of the grant leave the screen as it is until the stop.
        spining = true;
        var given = current.Pay(hits.Select(h => h.Config!).ToList(), cost);
        spining = false;
        if (given is null) return false;
        for (var i = 0; i < hits.Count; i++) _turns.Enqueue((hits[i], given[i]));
        return true;
    }

    /// <summary>The item view the wheel lands on, drawn by the weights of the views' items; none without items.</summary>
    public UISpinItem? PickHitItem()
    {
        var candidates = spinItems.FindAll(v => v.Config is not null);
        var at = Gatcha.Draw(candidates, v => v.Config!.weight);
        return at < 0 ? null : candidates[at];
    }

    private void DoSpin()
    {
        if (_turns.Count == 0 || rotator is null) return;
        var hit = _turns.Peek().Item;
        selectedItem = hit;
        spinSfx?.Play();
        spining = true;
        spinButton?.SceneObject.SetActive(false);
        multiSpinButton?.SceneObject.SetActive(false);
        onSpinStart(hit);
        var turning = rotator.Transform;
        turning.LocalRotation = Mod(turning.LocalRotation);
        var target = StopAngle(hit, GameRandom.Range(-anglePadding, anglePadding));
        _rotation = Tweens.To(() => turning.LocalRotation, v => turning.LocalRotation = v, target, rotateDuration)
            .SetEase(rotationEase).SetTarget(this).OnComplete(OnTurned);
    }

    // The full way round, clockwise, to where the item stands under the cursor, off its middle by the padding drawn.
    private float StopAngle(UISpinItem item, float padding)
    {
        var turning = rotator!.Transform;
        var placed = item.Transform.Rotation - turning.Rotation;
        var back = Mod(turning.LocalRotation + placed + padding);
        return turning.LocalRotation - back - 360 * round;
    }

    private static float Mod(float degrees) => ((degrees % 360) + 360) % 360;

    private void OnTurned()
    {
        _rotation = null;
        spining = false;
        spinSfx?.Stop();
        var (hit, given) = _turns.Dequeue();
        LastGrant = given;
        if (hit.Config is { isBigReward: true }) bigWinSfx?.Play();
        if (multiSpinCount == 0)
        {
            ShowButtons();
            UpdateUI();
            onSpinStop(hit);
            return;
        }
        multiSpinCount--;
        UpdateUI();
        onSpinStop(hit);
        if (multiSpinCount > 0)
        {
            _pause = Tweens.DelayedCall(delayPerSpin, DoSpin, unscaled: true).SetTarget(this);
            return;
        }
        onMultiSpinStop();
        ShowButtons();
        UpdateUI();
    }

    /// <summary>Shows every turn still to come at once: the wheel stands on the last hit and the stops are raised in order.</summary>
    private void EndTurns(bool raise)
    {
        if (_turns.Count == 0 && !spining && multiSpinCount == 0) return;
        _rotation?.Kill();
        _pause?.Kill();
        _rotation = _pause = null;
        spinSfx?.Stop();
        spining = false;
        var multi = multiSpinCount > 0;
        multiSpinCount = 0;
        if (_turns.Count > 0 && rotator is not null)
        {
            var turning = rotator.Transform;
            turning.LocalRotation = Mod(StopAngle(_turns.Last().Item, 0));
        }
        while (_turns.Count > 0)
        {
            var (hit, given) = _turns.Dequeue();
            LastGrant = given;
            if (raise) onSpinStop(hit);
        }
        if (multi && raise) onMultiSpinStop();
        ShowButtons();
        UpdateUI();
    }

    private void ShowButtons()
    {
        spinButton?.SceneObject.SetActive(true);
        multiSpinButton?.SceneObject.SetActive(true);
    }

    // The buttons follow the balance of the wheel's currency too.
    private void SubscribeWallet(PriceConfig? cost)
    {
        UnsubscribeWallet();
        if (UserCurrency.Ins is not { } wallet || cost?.CurrencyName is not { Length: > 0 } name) return;
        wallet.Subscribe(name, OnWalletChanged, notify: false);
        _walletScope = (wallet, name);
    }

    private void UnsubscribeWallet()
    {
        if (_walletScope is var (wallet, name)) wallet.Unsubscribe(name, OnWalletChanged);
        _walletScope = null;
    }

    private void OnWalletChanged(BaseUserData data) => UpdateUI();
}

/// <summary>One item of the wheel, its reward shown; a view the wheel has no item for shows nothing and is never landed on.</summary>
public class UISpinItem : BaseUIData<SpinItemConfig>
{
    public UISpin? spinController;
    public UIRewardDetail? reward;

    public SpinItemConfig? Config { get; private set; }

    public override void SetData(SpinItemConfig config)
    {
        Config = config;
        if (reward is null) return;
        reward.SceneObject.SetActive(true);
        reward.SetData(config.reward);
    }

    public void SetEmpty()
    {
        Config = null;
        reward?.SceneObject.SetActive(false);
    }
}
