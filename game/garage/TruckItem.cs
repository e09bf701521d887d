using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>The switches a truck or dragon row turns on and off, and what it decided this frame.</summary>
public abstract class VehicleRow : Component
{
    public Label? nameText, levelText, levelUnlockText, atkText, priceText;
    public Image? iconImage;
    public SceneObject? upgradeIcon, upgradeLockIcon, unlockIcon, lockIcon, unlockDes, lockOverlay, buyImage, lockImage;
    public KitButton? buyBtn;
    public bool setupDone;
    public BigNumber m_baseDPS, m_basePrice, m_curPrice;

    private GameManager? _core;
    private KitButton? _hooked;

    /// <summary>The button runs the row's click once, however often the row is set up.</summary>
    protected void Hook(Action click)
    {
        if (buyBtn is null || ReferenceEquals(_hooked, buyBtn)) return;
        buyBtn.OnClick.AddListener(click);
        _hooked = buyBtn;
    }

    protected GameManager? Core => _core is { IsAlive: true } ? _core : _core = Game.Current?.FindFirst<GameManager>();

    protected abstract int Id { get; }
    protected abstract int Level { get; }
    protected abstract int UnlockLevel { get; }

    protected override void OnEnable() => GameBroker.Subscribe(GameBroker.kLevelUp, LevelUp, false);

    protected override void OnDisable() => GameBroker.Unsubscribe(GameBroker.kLevelUp, LevelUp);

    public void LevelUp(GameManager core)
    {
        UpdateUIInfo();
        UpdateUI();
    }

    public abstract void UpdateUIInfo();

    /// <summary>
    /// Not owned: locked while the player is below the unlock level or the vehicle before it is not owned, and
    /// offered only while the gold covers its price, which the purchase spends. Owned: the upgrade shows while the
    /// gold covers its price.
    /// </summary>
    public virtual void UpdateUI()
    {
        if (Core is not { } core) return;
        var owned = Level > 0;
        var locked = false;
        GaragePrices.SetActive(upgradeIcon, false);
        GaragePrices.SetActive(upgradeLockIcon, false);
        GaragePrices.SetActive(unlockIcon, false);
        GaragePrices.SetActive(lockIcon, false);
        if (!owned)
        {
            locked = core.m_level < UnlockLevel || (Id > 0 && GaragePrices.TruckLevelSave(Id - 1) <= 0);
            var affordable = core.m_playerGold >= m_curPrice;
            GaragePrices.SetActive(locked ? lockIcon : affordable ? unlockIcon : upgradeLockIcon, true);
            SetInteractable(!locked && affordable);
        }
        else
        {
            var affordable = core.m_playerGold >= m_curPrice;
            GaragePrices.SetActive(affordable ? upgradeIcon : upgradeLockIcon, true);
            SetInteractable(affordable);
        }
        GaragePrices.SetActive(levelUnlockText?.SceneObject, locked);
        GaragePrices.SetActive(lockOverlay, locked);
        GaragePrices.SetActive(lockImage, locked);
        GaragePrices.SetActive(buyImage, !locked && !owned);
    }

    /// <summary>Whether the row's button takes presses now.</summary>
    public bool Interactable => buyBtn?.Interactable ?? false;

    private void SetInteractable(bool on)
    {
        if (buyBtn is not null) GaragePrices.ShowAffordable(buyBtn, on);
    }

    protected void Refresh()
    {
        UpdateUIInfo();
        UpdateUI();
    }
}

/// <summary>
/// A truck's row: buying asks first (the warning popup restarts the run), upgrading levels it at once.
/// At level 0 the row shows and asks the base cost.
/// </summary>
public class TruckItem : VehicleRow
{
    public TruckConfig? truckConfig;
    public int truckLevel;
    public Vector3 mousePos;

    public int TruckLevel => truckLevel;

    protected override int Id => truckConfig?.truckID ?? 0;
    protected override int Level => truckLevel;
    protected override int UnlockLevel => truckConfig?.levelUnlock ?? 0;

    protected override void Awake()
    {
        setupDone = false;
        Hook(TruckButtonActive);
    }

    public static int GetTruckLevelSave(int id) => GaragePrices.TruckLevelSave(id);

    public void Setup(TruckConfig config)
    {
        setupDone = false;
        Hook(TruckButtonActive);
        truckConfig = config;
        GaragePrices.SetText(nameText, config.name);
        truckLevel = GetTruckLevelSave(config.truckID);
        GaragePrices.ShowPicture(iconImage, config.GetEvoConfig(truckLevel)?.icon ?? config.truckEvo.FirstOrDefault()?.icon);
        Refresh();
        setupDone = true;
    }

    public override void UpdateUIInfo()
    {
        if (truckConfig is not { } config) return;
        truckLevel = GetTruckLevelSave(config.truckID);
        GaragePrices.ShowPicture(iconImage, config.GetEvoConfig(truckLevel)?.icon ?? config.truckEvo.FirstOrDefault()?.icon);
        m_basePrice = BigNumber.ParseOrZero(config.baseCost);
        m_curPrice = GaragePrices.Price(m_basePrice, config.costFactor, truckLevel);
        GaragePrices.SetText(levelText, $"Level {truckLevel}");
        GaragePrices.SetActive(levelText?.SceneObject, truckLevel != 0);
        GaragePrices.SetText(levelUnlockText, $"Unlock Level: {config.levelUnlock}");
        m_baseDPS = BigNumber.ParseOrZero(config.baseDPS);
        var factor = config.GetEvoConfig(truckLevel)?.damageFactor ?? 1;
        GaragePrices.SetText(atkText, $"ATK: {(m_baseDPS * factor * truckLevel).ToShortString()}");
        GaragePrices.SetActive(atkText?.SceneObject, truckLevel != 0);
        GaragePrices.SetText(priceText, "Cost: " + m_curPrice.ToShortString());
    }

    protected override void Update()
    {
        var p = Input.PointerPosition;
        mousePos = new Vector3(p, 0);
        if (setupDone) UpdateUI();
    }

    public void TruckButtonActive()
    {
        if (truckLevel <= 0) BuyTruck();
        else UpgradeTruck();
    }

    public void BuyTruck()
    {
        Burst();
        UpdateUI();
        BuyTruckWarningPopup.Show(Id, m_curPrice);
    }

    public void UpgradeTruck()
    {
        if (Core is not { } core || !core.CheckEnoughGold(m_curPrice)) return;
        Burst();
        truckLevel = GetTruckLevelSave(Id);
        if (truckConfig is not null && truckConfig.CheckCanEvolution(truckLevel))
        {
            EvolutionPopup.Show(truckLevel, Id, true);
            core.UseGold(m_curPrice);
            OnUpgradeTruck();
            core.UpdateTruckIngame(Id);
        }
        else
        {
            core.UseGold(m_curPrice);
            OnUpgradeTruck();
        }
    }

    public void OnUpgradeTruck()
    {
        if (UserSaveData.Ins is not { } save) return;
        save.truckLevel[Id] = save.TruckLevelOf(Id) + 1;
        save.Save();
        Refresh();
        Core?.UpgradeTruck(Id);
    }

    private void Burst()
    {
        var p = new Vector2(mousePos.X, mousePos.Y);
        Core?.Effects?.MakeMoneyUIExplosion(Camera.Main?.ScreenToWorldPoint(p) ?? p);
    }
}

/// <summary>A dragon's row, built like a truck's over a dragon record; no flow of the game sets one up.</summary>
public class DragonItem : VehicleRow
{
    public DragonConfig? dragonConfig;
    public int dragonLevel;

    public int DragonLevel => dragonLevel;

    protected override int Id => dragonConfig?.dragonID ?? 0;
    protected override int Level => dragonLevel;
    protected override int UnlockLevel => dragonConfig?.levelUnlock ?? 0;

    protected override void Awake()
    {
        setupDone = false;
        Hook(DragonButtonActive);
    }

    public static int GetDragonLevelSave(int id) => GaragePrices.TruckLevelSave(id);

    public void Setup(DragonConfig config)
    {
        setupDone = false;
        Hook(DragonButtonActive);
        dragonConfig = config;
        GaragePrices.SetText(nameText, config.name);
        dragonLevel = GetDragonLevelSave(config.dragonID);
        GaragePrices.ShowPicture(iconImage, config.icon);
        Refresh();
        setupDone = true;
    }

    public override void UpdateUIInfo()
    {
        if (dragonConfig is not { } config) return;
        dragonLevel = GetDragonLevelSave(config.dragonID);
        m_basePrice = BigNumber.ParseOrZero(config.baseCost);
        m_curPrice = GaragePrices.Price(m_basePrice, config.costFactor, dragonLevel);
        GaragePrices.SetText(levelText, $"Level {dragonLevel}");
        GaragePrices.SetActive(levelText?.SceneObject, dragonLevel != 0);
        GaragePrices.SetText(levelUnlockText, $"Level: {config.levelUnlock}");
        m_baseDPS = BigNumber.ParseOrZero(config.baseDPS);
        GaragePrices.SetText(atkText, $"ATK: {(m_baseDPS * config.dameFactor * dragonLevel).ToShortString()}");
        GaragePrices.SetActive(atkText?.SceneObject, dragonLevel != 0);
        GaragePrices.SetText(priceText, "Cost: " + m_curPrice.ToShortString());
    }

    public override void UpdateUI()
    {
        base.UpdateUI();
        GaragePrices.SetActive(priceText?.SceneObject, dragonLevel <= 0 && buyImage is { ActiveSelf: true });
    }

    protected override void Update()
    {
        if (setupDone) UpdateUI();
    }

    public void DragonButtonActive()
    {
        if (dragonLevel <= 0) BuyDragon();
        else UpgradeDragon();
    }

    public void BuyDragon()
    {
        UpdateUI();
        BuyTruckWarningPopup.Show(Id, m_curPrice);
    }

    public void UpgradeDragon()
    {
        if (Core is not { } core || !core.CheckEnoughGold(m_curPrice) || UserSaveData.Ins is not { } save) return;
        core.UseGold(m_curPrice);
        save.truckLevel[Id] = save.TruckLevelOf(Id) + 1;
        save.Save();
        Refresh();
        core.UpgradeTruck(Id);
    }
}

/// <summary>The older builder of truck rows: a row per truck record, made once at start.</summary>
public class DragonItemsControl : Component
{
    public TruckItem? truckItem;
    public Transform? itemTrans;

    protected override void Start()
    {
        if (truckItem is null || itemTrans is null || GameConfig.Ins is not { } config) return;
        foreach (var truck in config.lsTruckConfig)
            SceneObject.Instantiate(truckItem.SceneObject, itemTrans.SceneObject).GetComponent<TruckItem>()!.Setup(truck);
    }
}
