using tevro;
using tevro.engine;

/// <summary>What an economy change touched: the gold, a pot, or both pots moved into the gold.</summary>
public enum EconomyChange { Gold, Pot, Collected }

/// <summary>
/// The game's economy: gold, the gold pot and the boss gold pot, the car levels that gold buys, the tap's damage,
/// the DPS of cars, trucks and dragons, prices, the idle rate and the offline income. Every change of gold or a pot
/// raises <see cref="Changed"/> once; the game core marks its profile from it and the HUD and counters show it.
/// </summary>
public sealed class GameEconomy
{
    /// <summary>Each purchase of a car costs this much more than the one before (<see cref="GetCurrentPrice"/>).</summary>
    public const float CarPriceGrowth = 1.07f;
    /// <summary>Offline income counts at most this many seconds.</summary>
    public const int OfflineCapSeconds = (int)GameDefines.OFFLINE_TIME_MAX;
    public const int CollectorStat = 2, OfflineBonusStat = 3;

    private readonly Func<IBoardRules> _rules;
    private BigNumber _gold, _pot, _bossPot;

    /// <param name="rules">The configuration's values the prices and DPS are read from; asked each time, as a scene may change them.</param>
    public GameEconomy(Func<IBoardRules> rules) => _rules = rules;

    /// <summary>Raised after every change of the gold or a pot, with what changed.</summary>
    public event Action<EconomyChange>? Changed;

    public BigNumber Gold
    {
        get => _gold;
        set { _gold = value; Changed?.Invoke(EconomyChange.Gold); }
    }

    /// <summary>The gold pot: hits of normal levels fill it.</summary>
    public BigNumber GoldPot
    {
        get => _pot;
        set { _pot = value; Changed?.Invoke(EconomyChange.Pot); }
    }

    /// <summary>The boss gold pot: hits of boss levels fill it.</summary>
    public BigNumber BossGoldPot
    {
        get => _bossPot;
        set { _bossPot = value; Changed?.Invoke(EconomyChange.Pot); }
    }

    /// <summary>Both pots together, as the pot label shows them.</summary>
    public BigNumber Pots => _pot + _bossPot;

    /// <summary>The level of each car by its index (its count of purchases, 0 = not owned); index 0 is the tap.</summary>
    public List<int> OwnCars { get; } = new();

    /// <summary>The tap's DPS at its level, and the damage of one tap (that DPS × the level).</summary>
    public BigNumber BaseDamage, ClickDamage;
    public float ClickRewardFactor;
    /// <summary>The idle rate: what the owned cars and trucks deal a second.</summary>
    public BigNumber TotalDamage;

    private IBoardRules Rules => _rules();

    // ---- gold and the pots

    public bool CheckEnoughGold(BigNumber price) => _gold >= price;

    public void GainGold(BigNumber v) => Gold = _gold + v;

    /// <summary>Spends gold; refuses (false, nothing spent) a price above the gold, so gold never goes negative.</summary>
    public bool UseGold(BigNumber v)
    {
        if (v > _gold)
        {
            Log.Warning($"GameManager - {v.ToShortString()} gold asked for with {_gold.ToShortString()}; nothing spent");
            return false;
        }
        Gold = _gold - v;
        return true;
    }

    public void ResetGold() => Gold = BigNumber.Zero;

    /// <summary>A hit's gold: into the boss gold pot in a boss level, else into the gold pot.</summary>
    public void GainGoldCollect(BigNumber v, bool boss)
    {
        if (boss) BossGoldPot = _bossPot + v;
        else GoldPot = _pot + v;
    }

    /// <summary>Moves pot gold into gold, with the Collector stat's bonus and, after an ad, the boost multiplier.</summary>
    public void ConvertGoldCollect(BigNumber v, BigNumber bv, bool isBoost)
    {
        _pot -= v;
        _bossPot -= bv;
        var gain = v + bv;
        gain += gain * Rules.StatBonus(CollectorStat);
        if (isBoost) gain *= GameConfig.Ins?.boostMultiplier ?? 1;
        _gold += gain;
        Changed?.Invoke(EconomyChange.Collected);
    }

    // ---- cars

    public int GetCarLevel(int carId) => carId >= 0 && carId < OwnCars.Count ? OwnCars[carId] : 0;

    /// <summary>The first car not owned; 0 when every car is.</summary>
    public int GetLastBallOwn()
    {
        for (var i = 0; i < OwnCars.Count; i++)
            if (OwnCars[i] <= 0) return i;
        return 0;
    }

    public int CountOwnedCars()
    {
        var count = 0;
        foreach (var level in OwnCars)
            if (level > 0) count++;
        return count;
    }

    // ---- damage and prices

    public BigNumber GetCarFinalBaseDPS(int carId, int level) => Rules.CarFinalBaseDps(carId, level);

    public BigNumber GetTruckFinalBaseDPS(int truckId, int level) => Rules.TruckFinalBaseDps(truckId, level);

    /// <summary>A dragon's base DPS × its factor; 0 for a dragon the configuration lacks.</summary>
    public static BigNumber GetDragonFinalBaseDPS(int dragonId) =>
        GameConfig.Ins?.FindDragonConfig(dragonId) is { } dragon ? BigNumber.ParseOrZero(dragon.baseDPS) * dragon.dameFactor : BigNumber.Zero;

    /// <summary>The car's base cost × 1.07^(nextLevel − 1).</summary>
    public static BigNumber GetCurrentPrice(int carId, int nextLevel) =>
        GameConfig.Ins?.FindCarConfig(carId) is { } car ? PriceAt(BigNumber.ParseOrZero(car.baseCost), CarPriceGrowth, nextLevel - 1) : BigNumber.Zero;

    /// <summary>A price that grows by a factor per level: the base at level 0 (or below), base × factor^level above.</summary>
    public static BigNumber PriceAt(BigNumber basePrice, float factor, int level) =>
        level <= 0 ? basePrice : basePrice * BigNumber.FromFloat(factor).Pow(level);

    /// <summary>The tap's DPS and damage from its level.</summary>
    public void UpdateClickDamage()
    {
        var level = GetCarLevel(0);
        BaseDamage = GetCarFinalBaseDPS(0, level);
        ClickDamage = BaseDamage * level;
    }

    /// <summary>
    /// The idle rate: every car but the tap at its level, and every owned truck valued by the dragon of its id,
    /// each × the reward factor × the level.
    /// </summary>
    public void UpdateTotalDamage()
    {
        var total = BigNumber.Zero;
        for (var i = 1; i < OwnCars.Count; i++)
        {
            var level = OwnCars[i];
            total += GetCarFinalBaseDPS(i, level) * (ClickRewardFactor * level);
        }
        if (UserSaveData.Ins is { } save)
            for (var k = 0; k < save.truckLevel.Count; k++)
            {
                var level = save.TruckLevelOf(k);
                if (level > 0) total += GetDragonFinalBaseDPS(k) * (ClickRewardFactor * level);
            }
        TotalDamage = total;
    }

    /// <summary>A hit's damage as a percentage of the idle rate; 0 while the rate is below 1.</summary>
    public float DamagePercent(BigNumber damage) => TotalDamage < 1 ? 0f : (float)damage.PercentOf(TotalDamage);

    /// <summary>What an absence pays: none below <paramref name="minSeconds"/>, else the idle rate × the seconds (at most 4 h) plus the Offline Bonus stat.</summary>
    public BigNumber GetOfflineIncome(int offlineSecs, int minSeconds)
    {
        if (offlineSecs < minSeconds) return BigNumber.Zero;
        var income = TotalDamage * Math.Min(offlineSecs, OfflineCapSeconds);
        return income + income * Rules.StatBonus(OfflineBonusStat);
    }
}
