using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// The game core's side of the economy: its members forward to <see cref="Economy"/> (gold, the pots, the car levels,
/// the tap's damage, DPS, prices, the idle rate and the offline income); car purchases (through the unlock popup, the
/// free car behind the rating popup), truck upgrades and purchases with the prestige reset, and the cheats stay here,
/// as they open popups and put heads on the board. Every change marks the profile, which is written in a later frame.
/// </summary>
public partial class GameManager
{
    public const float CarPriceGrowth = GameEconomy.CarPriceGrowth;
    public const int OfflineCapSeconds = GameEconomy.OfflineCapSeconds;
    public const int CollectorStat = GameEconomy.CollectorStat, OfflineBonusStat = GameEconomy.OfflineBonusStat;

    private GameEconomy? _economy;

    /// <summary>The economy this core owns; its change event marks the profile.</summary>
    public GameEconomy Economy => _economy ??= NewEconomy();

    private GameEconomy NewEconomy()
    {
        var economy = new GameEconomy(() => Config);
        economy.Changed += MarkProfile;
        return economy;
    }

    // A pot grows with nearly every hit: those are written coalesced (HitWriteSeconds), everything else next frame.
    private void MarkProfile(EconomyChange change)
    {
        if (change == EconomyChange.Pot) _hitsUnsaved = true;
        else m_bHasChanged = true;
    }

    public BigNumber m_playerGold { get => Economy.Gold; set => Economy.Gold = value; }
    public BigNumber m_playerGoldCollect { get => Economy.GoldPot; set => Economy.GoldPot = value; }
    public BigNumber m_playerBossGoldCollect { get => Economy.BossGoldPot; set => Economy.BossGoldPot = value; }
    public BigNumber PlayerGold => Economy.Gold;
    /// <summary>The tap's DPS at its level, and the damage of one tap (that DPS × the level).</summary>
    public BigNumber m_baseDamage { get => Economy.BaseDamage; set => Economy.BaseDamage = value; }
    public BigNumber m_clickDamage { get => Economy.ClickDamage; set => Economy.ClickDamage = value; }
    public List<int> m_ownCars => Economy.OwnCars;
    public float m_clickRewardFactor { get => Economy.ClickRewardFactor; set => Economy.ClickRewardFactor = value; }
    public BigNumber m_totalDamage { get => Economy.TotalDamage; set => Economy.TotalDamage = value; }
    public BigNumber TotalDamage { get => Economy.TotalDamage; set => Economy.TotalDamage = value; }

    // Cars whose unlock (or rating) popup is open or waiting: a second purchase of one waits for it.
    private readonly HashSet<int> _pendingCars = new();

    /// <summary>Raised with the car id after a newly bought car has been put onto the board.</summary>
    public event Action<int>? OnUpdateBuyBall;

    // ---- gold

    public bool CheckEnoughGold(BigNumber price) => Economy.CheckEnoughGold(price);

    public void GainGold(BigNumber v) => Economy.GainGold(v);

    /// <summary>Spends gold; refuses (false, nothing spent) a price above the gold, so gold never goes negative.</summary>
    public bool UseGold(BigNumber v) => Economy.UseGold(v);

    public void ResetGold() => Economy.ResetGold();

    /// <summary>A hit's gold: into the boss gold pot in a boss level, else into the gold pot.</summary>
    public void GainGoldCollect(BigNumber v) => Economy.GainGoldCollect(v, isInbossLevel);

    /// <summary>Moves pot gold into gold, with the Collector stat's bonus and, after an ad, the boost multiplier.</summary>
    public void ConvertGoldCollect(BigNumber v, BigNumber bv, bool isBoost) => Economy.ConvertGoldCollect(v, bv, isBoost);

    /// <summary>The pot button: closes the tutorial's step where the tutorial waits for it, then offers the pots.</summary>
    public void ShowCollectPopup()
    {
        if (IsTutorialPlaying && TutorialStep is 1 or 2 or 4 or 6) TutorialManager.Live?.CloseStep();
        // One gold-pot popup at a time: a second press while it is open asks for nothing.
        Popups?.ShowCollectGold(m_playerGoldCollect, m_playerBossGoldCollect);
    }

    // ---- damage

    public BigNumber GetCarFinalBaseDPS(int carId, int level) => Economy.GetCarFinalBaseDPS(carId, level);

    public BigNumber GetTruckFinalBaseDPS(int truckId, int level) => Economy.GetTruckFinalBaseDPS(truckId, level);

    /// <summary>A dragon's base DPS × its factor; 0 for a dragon the configuration lacks.</summary>
    public BigNumber GetDragonFinalBaseDPS(int dragonId) => GameEconomy.GetDragonFinalBaseDPS(dragonId);

    /// <summary>The car's base cost × 1.07^(nextLevel − 1).</summary>
    public BigNumber GetCurrentPrice(int carId, int nextLevel) => GameEconomy.GetCurrentPrice(carId, nextLevel);

    /// <summary>A price that grows by a factor per level: the base at level 0 (or below), base × factor^level above.</summary>
    public static BigNumber PriceAt(BigNumber basePrice, float factor, int level) => GameEconomy.PriceAt(basePrice, factor, level);

    /// <summary>The tap's DPS and damage from its level.</summary>
    public void UpdateClickDamage() => Economy.UpdateClickDamage();

    /// <summary>The idle rate, recomputed after a profile load, a car purchase or upgrade and a truck upgrade.</summary>
    public void UpdateTotalDamage() => Economy.UpdateTotalDamage();

    /// <summary>What an absence pays: none below <see cref="minOfflineTime"/>, else the idle rate × the seconds (at most 4 h) plus the Offline Bonus stat.</summary>
    public BigNumber GetOfflineIncome(int offlineSecs) => Economy.GetOfflineIncome(offlineSecs, minOfflineTime);

    public float DamagePercent(BigNumber damage) => Economy.DamagePercent(damage);

    public int GetCarLevel(int carId) => Economy.GetCarLevel(carId);

    // ---- cars

    /// <summary>The first car not owned; 0 when every car is.</summary>
    public int GetLastBallOwn() => Economy.GetLastBallOwn();

    /// <summary>
    /// Buys or upgrades a car. The tap and owned cars level up at once; a car not owned opens its unlock popup
    /// and is paid for and placed when that hides (the free car first passes the rating popup, and answers
    /// false). False, with nothing changed, when the gold is short.
    /// </summary>
    public bool OnBuyCar(int carId, BigNumber price)
    {
        if (carId < 0 || carId >= m_ownCars.Count)
        {
            Log.Error($"GameManager - no car {carId} to buy ({m_ownCars.Count} cars)");
            return false;
        }
        if (m_playerGold < price || _pendingCars.Contains(carId)) return false;
        if (IsTutorialPlaying && TutorialStep == 1)
        {
            MainView?.EnableCarBox();
            TutorialManager.Live?.CloseStep();
        }

        var config = GameConfig.Ins?.FindCarConfig(carId);
        var name = config?.name ?? carId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (carId == 0)
        {
            UseGold(price);
            m_ownCars[0]++;
            UpdateClickDamage();
        }
        else if (m_ownCars[carId] > 0)
        {
            UseGold(price);
            var level = ++m_ownCars[carId];
            // An owned car waiting to be thrown (an offline payout pending) levels up without a head.
            if (m_activeCars.TryGetValue(carId, out var head))
            {
                BoardOrThrow.ShowHeadPicture(head, false, carId, level);
                BoardOrThrow.SetHeadDps(head, false, carId, level);
            }
            TrackingManager.SendEvent("up_atk", "action", name);
        }
        else if (carId == GameDefines.indexFree)
        {
            _pendingCars.Add(carId);
            var rated = UserSaveData.Ins is { doneRating: true } save && save.CountTruckBought() > 0;
            if (rated) ShowUnlock(carId, price);
            else ShowGamePopup(PopupTable.Rating, () => ShowUnlock(carId, price));
            return false;
        }
        else
        {
            _pendingCars.Add(carId);
            ShowUnlock(carId, price);
        }

        UpdateTotalDamage();
        CoreHandler.DoAction(GameActions.UpgradeSnake(), 1);
        m_bHasChanged = true;
        TrackingManager.SendEvent("buy_snake", "action", name);
        return true;
    }

    private void ShowUnlock(int carId, BigNumber price) => ShowGamePopup(PopupTable.UnlockItem, () => PlaceNewCar(carId, price), carId);

    /// <summary>
    /// The unlock popup has hidden: the price is checked and charged now, so purchases confirmed behind other
    /// popups never overdraw; a car the gold no longer covers stays in the garage.
    /// </summary>
    private void PlaceNewCar(int carId, BigNumber price)
    {
        _pendingCars.Remove(carId);
        if (!IsAlive || m_ownCars[carId] > 0) return;
        if (!UseGold(price)) return;
        m_ownCars[carId] = 1;
        ThrowCar(carId);
        UpdateTotalDamage();
        m_bHasChanged = true;
        OnUpdateBuyBall?.Invoke(carId);
    }

    /// <summary>True while a bought car waits for its unlock or rating popup.</summary>
    public bool IsCarPending(int carId) => _pendingCars.Contains(carId);

    // ---- trucks

    /// <summary>A truck head takes the picture of its level after an upgrade (enlarged from an aspect of 2.1).</summary>
    public void UpdateTruckIngame(int truckId)
    {
        if (m_activeTrucks.TryGetValue(truckId, out var head))
            BoardOrThrow.ShowHeadPicture(head, true, truckId, Config.TruckLevel(truckId));
    }

    /// <summary>An upgraded truck: its head (when on the board) takes its new DPS; the idle rate follows.</summary>
    public void UpgradeTruck(int truckId)
    {
        if (m_activeTrucks.TryGetValue(truckId, out var head))
        {
            var level = Config.TruckLevel(truckId);
            BoardOrThrow.SetHeadDps(head, true, truckId, level);
        }
        UpdateTotalDamage();
        m_bHasChanged = true;
    }

    /// <summary>
    /// Buys a truck not owned for the price its row shows, then restarts the run at level 1 with every owned
    /// truck back on the board. False, with nothing changed, when the gold is short or the truck is owned.
    /// </summary>
    public bool BuyTruck(int truckId, BigNumber price)
    {
        if (UserSaveData.Ins is not { } save || save.TruckLevelOf(truckId) > 0 || !UseGold(price)) return false;
        save.truckLevel[truckId] = 1;
        ResetLevelBuyTruck();
        save.Save();
        for (var id = 0; id < save.truckLevel.Count; id++)
            if (save.TruckLevelOf(id) > 0) ThrowTruck(id);
        GameBroker.Notify(GameBroker.kLevelUp);
        return true;
    }

    /// <summary>
    /// The prestige reset: the board, every head and every car level go (the tap stays at level 1) and the
    /// level is 1 again; gold, pots, trucks, stats and boosters stay.
    /// </summary>
    public void ResetLevelBuyTruck()
    {
        _board?.ClearAll();

        m_level = 1;
        m_offlineSecs = 0;
        for (var i = 0; i < m_ownCars.Count; i++) m_ownCars[i] = 0;
        if (m_ownCars.Count > 0) m_ownCars[0] = 1;
        // The tap is back at level 1 and the cars are gone: their damage follows at once.
        UpdateClickDamage();
        UpdateTotalDamage();

        m_bHasChanged = true;
        // The garage shows the run's fresh car levels and the tap's new price.
        m_itemController?.Load();
        m_statController?.Setup();
        m_userExpObj?.SetActive(true);
        m_bossTimeObj?.SetActive(false);
        SetLevel();
    }

    // ---- debug

    /// <summary>Gold twice itself plus 100; only with cheats on.</summary>
    public void OnCheatMultipleGold()
    {
        if (CheatsOn) GainGold(m_playerGold + 100);
    }

    /// <summary>Every booster cool-down back to none; only with cheats on.</summary>
    public void OnCheatResetSkill()
    {
        if (CheatsOn) Array.Fill(m_boosterCooldowns, -1f);
    }

    public bool IsActiveBallTab() => true;

    /// <summary>
    /// The debug key's dragon: one from the dragon pool at the board's centre, with the record's pictures and
    /// its DPS at the level of the truck of the same id; an id without its record or pool spawns nothing.
    /// </summary>
    public SnakeMove? ThrowDragon2(int dragonId)
    {
        if (m_activeDragonPools2 is not { } pool || GameConfig.Ins?.FindDragonConfig(dragonId) is not { } config)
        {
            Log.Warning($"GameManager - no dragon {dragonId} to spawn");
            return null;
        }
        var dragon = pool.New<Snake>();
        dragon.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        var head = dragon.head?.SceneObject.GetComponent<SnakeMove>()
            ?? throw new InvalidOperationException("GameManager: the dragon template has no head");
        head.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        var level = UserSaveData.Ins?.truckLevel.GetValueOrDefault(dragonId) ?? 0;
        head.SetUpHeadAndBody(Pictures.Load(config.headSprite, (int)DragonBuilder.HeadSize.X, (int)DragonBuilder.HeadSize.Y),
            Pictures.Load(config.bodySprite, (int)DragonBuilder.PartSize.X, (int)DragonBuilder.PartSize.Y),
            GetDragonFinalBaseDPS(dragonId) * level, m_clickRewardFactor);
        Log.Info($"GameManager - dragon {dragonId} spawned at level {level}");
        return head;
    }

    private static bool CheatsOn => GlobalConfig.Ins is { CheatEnabled: true };

    private static int TutorialStep => UserSaveData.Ins?.tutorialStep ?? 0;

    // ---- popups

    /// <summary>
    /// Shows a game popup by name with a hide handler. A popup not built yet stands as seen at once, so the
    /// flow behind it goes on.
    /// </summary>
    private static void ShowGamePopup(string name, Action? onHidden, params object[] args)
    {
        if (!PopupDatabase.Contains(name))
        {
            Log.Info($"GameManager - {name} popup is not in the game yet; going on without it");
            onHidden?.Invoke();
            return;
        }
        var popup = BasePopup.ShowWithParams(name, args);
        if (onHidden is not null) popup.HideFinished.AddListener(onHidden);
    }
}
