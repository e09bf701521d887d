using System.Globalization;
using tevro;
using tevro.engine;

/// <summary>The row of one stat: the tap's damage (id 0) or one of the percentage stats (1 to 3).</summary>
public class GameplayStatItem : Component
{
    public Image? iconImg;
    public Label? nameStat, levelStat, bonusStat, priceStat;
    public KitButton? button;
    public int statID;
    public BigNumber m_curPrice;
    public bool setupDone;

    private GameManager? _core;
    private bool _hooked;

    private GameManager? Core => _core is { IsAlive: true } ? _core : _core = Game.Current?.FindFirst<GameManager>();

    public void Setup(int index)
    {
        statID = index;
        if (!_hooked && button is not null)
        {
            button.OnClick.AddListener(BuyStat);
            _hooked = true;
        }
        UpdateUIInfo();
        setupDone = true;
    }

    public void UpdateUIInfo()
    {
        if (GameConfig.Ins is not { } config) return;
        BigNumber basePrice;
        float factor;
        int level;
        if (statID == 0)
        {
            if (config.FindCarConfig(0) is not { } tap) return;
            level = Core?.GetCarLevel(0) ?? 0;
            GaragePrices.SetText(nameStat, tap.name);
            GaragePrices.ShowPicture(iconImg, tap.GetEvoConfig(level)?.icon);
            GaragePrices.SetText(bonusStat, "+" + (Core is { } core ? GaragePrices.CarAttack(core, 0, level) : BigNumber.Zero).ToShortString());
            (basePrice, factor) = (BigNumber.ParseOrZero(tap.baseCost), tap.priceFactor);
        }
        else
        {
            if (config.FindStatConfig(statID) is not { } stat) return;
            level = UserSaveData.Ins?.StatLevelOf(statID) ?? 0;
            GaragePrices.SetText(nameStat, stat.name);
            GaragePrices.ShowPicture(iconImg, stat.baseSprite);
            GaragePrices.SetText(bonusStat, "+" + (stat.baseStat * stat.statFactor * level).ToString(CultureInfo.InvariantCulture) + "%");
            (basePrice, factor) = (BigNumber.ParseOrZero(stat.baseCost), stat.priceFactor);
        }
        m_curPrice = GaragePrices.Price(basePrice, factor, level);
        GaragePrices.SetText(priceStat, m_curPrice.ToShortString());
        GaragePrices.SetText(levelStat, $"Lv {level}");
    }

    protected override void Update()
    {
        if (setupDone) UpdateUIItem();
    }

    public void UpdateUIItem()
    {
        if (button is not null && Core is { } core) GaragePrices.ShowAffordable(button, core.m_playerGold >= m_curPrice);
    }

    public void BuyStat()
    {
        if (Core is not { } core) return;
        if (statID == 0)
        {
            if (!core.OnBuyCar(0, m_curPrice)) return;
        }
        else
        {
            if (!core.CheckEnoughGold(m_curPrice) || UserSaveData.Ins is not { } save) return;
            core.UseGold(m_curPrice);
            save.statLevels[statID] = save.StatLevelOf(statID) + 1;
        }
        UpdateUIInfo();
    }
}

/// <summary>The stat rows, numbered 0, 1, 2, … in their order.</summary>
public class GameplayStatControl : Component, IGarageStats
{
    public List<GameplayStatItem> items = new();

    public void Setup()
    {
        for (var i = 0; i < items.Count; i++) items[i].Setup(i);
    }
}

public sealed class CarParams : RecycledListParams { }

public sealed class TruckParams : RecycledListParams { }

/// <summary>What a car row's root carries for the list.</summary>
public class CarViewHolder : Component
{
    public CarItem? ui;

    public void SetData(CarConfig config) => (ui ??= GetComponent<CarItem>())?.SetData(config);
}

public class DragonViewHolder : Component
{
    public TruckItem? ui;

    public void SetData(TruckConfig config) => (ui ??= GetComponent<TruckItem>())?.Setup(config);
}

/// <summary>A garage list over configuration records: filled at start, and again when enabled once it was.</summary>
public abstract class GarageRecycledList<TParams, THolder, TConfig> : RecycledListBase<TParams, THolder>
    where TParams : RecycledListParams, new() where THolder : Component
{
    public bool isSetup;
    private bool _started;

    protected abstract List<TConfig> Elements { get; }

    protected override void Start()
    {
        _started = true;
        Reload();
    }

    protected override void OnEnable()
    {
        if (_started && isSetup) Reload();
    }

    public void SetupList() => Reload();

    /// <summary>The rows again from the first, one per record.</summary>
    protected void Reload()
    {
        ResetToCount(Elements.Count);
        isSetup = true;
    }
}

/// <summary>The garage's cars, one recycled row per car but the tap (car 0, shown with the stats).</summary>
public class CarRecycledList : GarageRecycledList<CarParams, CarViewHolder, CarConfig>
{
    public List<CarConfig> m_carElements = new();

    protected override List<CarConfig> Elements => m_carElements;

    protected override void Awake()
    {
        m_carElements = GameConfig.Ins?.lsCarConfig.Skip(1).ToList() ?? new();
        isSetup = false;
    }

    public void ReloadCar() => Reload();

    protected override void UpdateHolder(CarViewHolder holder, int index) => holder.SetData(m_carElements[index]);
}

/// <summary>The garage's trucks, one recycled row per truck.</summary>
public class DragonRecycledList : GarageRecycledList<TruckParams, DragonViewHolder, TruckConfig>
{
    public List<TruckConfig> truckConfigs = new();

    protected override List<TruckConfig> Elements => truckConfigs;

    protected override void Awake()
    {
        truckConfigs = GameConfig.Ins?.lsTruckConfig.ToList() ?? new();
        isSetup = false;
    }

    public void ReloadTruck() => Reload();

    protected override void UpdateHolder(DragonViewHolder holder, int index) => holder.SetData(truckConfigs[index]);
}
