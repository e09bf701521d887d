/*
 * Sells one car and its upgrades from a garage row, keeping the row in step with the game core.
 * SetData stores the config and passes on to SetInfo, which wires the button and calls
 * UpdateLevelInfo to cache the level and the next price. Update weighs that price against the
 * player's gold each frame, and BallItem_Click pays it, whether a tap or a running long press
 * calls it. The level is read back from the core after a purchase or when its OnUpdateBuyBall
 * event names this car.
 */
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// A car's row in the garage: buys the car, or upgrades it; a long press upgrades again every
/// <see cref="timeLongClickLoop"/> seconds until the finger lifts, the gold runs out or a new look is reached.
/// The row refreshes its price, button and icons every frame from the game core.
/// </summary>
public class CarItem : Component
{
    public Label? m_itemNameText, m_itemLevelText, m_itemPriceText, m_itemAttackText, m_itemCurAttackText;
    public Image? m_itemIcon, m_buyIconUp, m_buyIconUpLock, m_buyIconLock, m_buyIconUnLock;
    public SceneObject? buyImage, lockImage, lockOverlay;
    public KitButton? m_itemBuyButton;
    public CarConfig? config;
    public BigNumber m_basePrice, m_curPrice;
    public Vector2 mousePos;
    public bool isLongClick, setupDone;
    public float longClickCount;
    public int currentLevel, index;
    public float timeLongClickLoop = 0.25f;

    private GameManager? _core;
    /// <summary>
    /// The core whose event holds this row's handler. It is kept apart from _core, which can move
    /// on to another core once the old one is dead, so OnDestroy unhooks the right one.
    /// </summary>
    private GameManager? _subscribed;

    public KitButton? ItemBuyButton => m_itemBuyButton;

    private GameManager? Core => _core is { IsAlive: true } ? _core : _core = Game.Current?.FindFirst<GameManager>();

    private bool IsFreeCar => index == GameDefines.indexFree;

    protected override void Awake() => Subscribe();

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.OnUpdateBuyBall -= UpdateLevelInfoBall;
        _subscribed = null;
    }

    private void Subscribe()
    {
        if (_subscribed is not null || Core is not { } core) return;
        core.OnUpdateBuyBall += UpdateLevelInfoBall;
        _subscribed = core;
    }

    public void SetData(CarConfig config)
    {
        setupDone = false;
        // Set before SetInfo runs, since UpdateLevelInfo takes the price factor and the icon from
        // it.
        this.config = config;
        var level = Core?.GetCarLevel(config.carID) ?? 0;
        SetInfo(config.carID, config.name, config.baseCost, config.GetEvoConfig(level)?.icon);
    }

    public void SetInfo(int idx, string name, string price, string? headSprite)
    {
        Subscribe();
        GaragePrices.SetText(m_itemNameText, name);
        m_basePrice = BigNumber.ParseOrZero(price);
        index = idx;
        UpdateLevelInfo(Core?.GetCarLevel(idx) ?? 0);
        GaragePrices.ShowPicture(m_itemIcon, headSprite);
        if (m_itemBuyButton is { } button)
        {
            // A row may be set up again for another car; without clearing first, one tap would buy
            // once per setup.
            button.OnClick.RemoveAllListeners();
            button.OnLongClick.RemoveAllListeners();
            button.OnPointerUpEvent.RemoveAllListeners();
            button.OnClick.AddListener(BallItem_Click);
            button.OnLongClick.AddListener(BallItem_LongClick);
            button.OnPointerUpEvent.AddListener(() => isLongClick = false);
        }
        setupDone = true;
    }

    /// <summary>
    /// Shows the row for a level and caches what a click pays. At level 3 it shows the attack of
    /// levels 3 and 4 and a price worked out from level 3; at level 0 the level text is blank, the
    /// current attack is hidden and the next attack is that of level 1. Without a core nothing
    /// changes.
    /// </summary>
    public void UpdateLevelInfo(int level)
    {
        if (Core is not { } core) return;
        if (level >= 1)
        {
            GaragePrices.SetText(m_itemLevelText, $"Level {level}");
            GaragePrices.SetText(m_itemCurAttackText, $"ATK: {GaragePrices.CarAttack(core, index, level).ToShortString()}");
        }
        else GaragePrices.SetText(m_itemLevelText, "");
        GaragePrices.SetActive(m_itemCurAttackText?.SceneObject, level >= 1);
        currentLevel = level;
        GaragePrices.SetText(m_itemAttackText, $"ATK: {GaragePrices.CarAttack(core, index, level + 1).ToShortString()}");
        m_curPrice = GaragePrices.Price(m_basePrice, config?.priceFactor ?? 1, level);
        GaragePrices.SetText(m_itemPriceText, IsFreeCar && level <= 0 ? "Cost: FREE" : $"Cost: {m_curPrice.ToShortString()}");
        GaragePrices.ShowPicture(m_itemIcon, config?.GetEvoConfig(level)?.icon);
        SetOn(m_buyIconUp, level > 0);
        // An unowned row's lock signs depend on gold or on the previous car, so they are left to
        // UpdateUIItem.
        if (level > 0) UpdateLockUI(false, false);
    }

    public void UpdateLockUI(bool doShowUnlockUI, bool doShowLockUI)
    {
        SetOn(m_buyIconUnLock, doShowUnlockUI);
        GaragePrices.SetActive(buyImage, doShowUnlockUI);
        SetOn(m_buyIconLock, doShowLockUI);
        GaragePrices.SetActive(lockImage, doShowLockUI);
        GaragePrices.SetActive(lockOverlay, doShowLockUI);
    }

    protected override void Update()
    {
        mousePos = Input.PointerPosition;
        if (isLongClick)
        {
            longClickCount += Time.DeltaTime;
            if (longClickCount >= timeLongClickLoop)
            {
                // Starting again from zero drops any excess, so one slow frame buys once at most.
                longClickCount = 0;
                BallItem_Click();
            }
        }
        if (setupDone) UpdateUIItem();
    }

    public void UpdateUIItem()
    {
        if (Core is not { } core || m_itemBuyButton is not { } button) return;
        var owned = currentLevel > 0;
        var affordable = core.m_playerGold >= m_curPrice;
        if (IsFreeCar && !owned)
        {
            // The free car is gated by owning the car before it, not by gold.
            var previousOwned = core.GetCarLevel(index - 1) > 0;
            button.Interactable = previousOwned;
            UpdateLockUI(previousOwned, !previousOwned);
            SetOn(m_buyIconUpLock, false);
        }
        else if (owned)
        {
            GaragePrices.ShowAffordable(button, affordable);
            SetOn(m_buyIconUpLock, !affordable);
            if (!IsFreeCar) GaragePrices.SetActive(lockImage, m_buyIconLock is { Enabled: true });
        }
        else
        {
            GaragePrices.ShowAffordable(button, affordable);
            UpdateLockUI(affordable, !affordable);
            SetOn(m_buyIconUpLock, false);
        }
    }

    public void BallItem_Click()
    {
        if (Core is not { } core) return;
        if (IsFreeCar && currentLevel <= 0)
        {
            // No refresh follows here; the new level reaches the row through UpdateLevelInfoBall.
            core.OnBuyCar(index, BigNumber.Zero);
            return;
        }
        var p = Camera.Main?.ScreenToWorldPoint(mousePos) ?? mousePos;
        // Kept because OnBuyCar may raise the event that moves currentLevel on, while the
        // evolution check and popup need the level before the purchase.
        var before = currentLevel;
        if (before > 0)
        {
            if (!core.OnBuyCar(index, m_curPrice))
            {
                StopLongPress();
                return;
            }
            if (config is not null && config.CheckCanEvolution(before))
            {
                StopLongPress();
                EvolutionPopup.Show(before, index, false);
            }
        }
        else
        {
            // Ends the press before the first purchase, so holding the button doesn't run on into
            // paid upgrades.
            StopLongPress();
            if (!core.OnBuyCar(index, m_curPrice)) return;
        }
        core.Effects?.MakeMoneyUIExplosion(p);
        UpdateLevelInfo(core.GetCarLevel(index));
    }

    public void BallItem_LongClick()
    {
        if (IsFreeCar && currentLevel <= 0) return;
        isLongClick = true;
        // Filled to the limit, so the next Update buys at once and the wait applies from the
        // second purchase on.
        longClickCount = timeLongClickLoop;
    }

    public void UpdateLevelInfoBall(int ballID)
    {
        if (ballID == index && IsAlive) UpdateLevelInfo(Core?.GetCarLevel(index) ?? 0);
    }

    private void StopLongPress()
    {
        isLongClick = false;
        if (m_itemBuyButton is not { } button) return;
        // A killed tween would leave the button at whatever size it had reached, so the scale is
        // put back by hand.
        Tweens.Kill(button);
        button.SceneObject.Transform.LocalScale = Vector2.One;
    }

    private static void SetOn(Image? image, bool on)
    {
        if (image is not null) image.Enabled = on;
    }
}
