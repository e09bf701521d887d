using tevro;

// The records of the game's configuration. Numbers (HP, prices, DPS) are number text, read with
// BigNumber.ParseOrZero; pictures are picture names.

public enum ShapeType { Bottle = 0, Case = 1, Eyeglass = 2, Purse = 3, Wallet = 4, Watch = 5, Boss = 6, COUNT = 7 }

/// <summary>The four timed boosters; <see cref="Count"/> also means no booster.</summary>
public enum BoosterType { Tapx10 = 0, Damagex2 = 1, Goldx2 = 2, Speedx2 = 3, Count = 4 }

public enum DailyLoginType { Money = 0, Item = 1, Car = 2 }

/// <summary>Which remote-tunable setting an A/B record tunes.</summary>
public enum ABTestingMenu : byte
{
    AdsSkipDuration = 0, HPPerLevel = 1, AdsLevelBegin = 2, WinNLoadingSkipType = 3, WinNLoadingSkipValue = 4,
    LoadingTime = 5, DoUseNewShapes = 6, AutoBuyCars = 7,
}

public class LevelConfig : BaseData
{
    /// <summary>The level it describes; lookups match this, not the list position.</summary>
    public int level;
    public bool isBoss;
    /// <summary>Hit points of each shape of the level.</summary>
    public string hp = "0";
    /// <summary>Reaching this level opens the level reward popup.</summary>
    public bool haveReward;
    public float timeBoss = 30;
    /// <summary>The boss the lose popup shows.</summary>
    public string bossSprite = "";
    /// <summary>The boss shape's picture on the board.</summary>
    public string bossSpriteIngame = "";
    public List<RewardData> rewards = new();
    public List<ShapeData> element = new();
    /// <summary>Used instead of <see cref="element"/> when new shapes are switched on and this is not empty.</summary>
    public List<ShapeData> elementABTesting = new();
}

public class ShapeData
{
    public ShapeType type;
    public int numShape;

    public ShapeData() { }

    public ShapeData(ShapeType type, int numShape = 2)
    {
        this.type = type;
        this.numShape = numShape;
    }
}

public class RewardData
{
    public string reward = "";
}

/// <summary>How much shape HP grows per level from <see cref="levelBegin"/> on, beyond the level table.</summary>
public class OutLevelConfig : BaseData
{
    public int levelBegin;
    public float levelHpExtra = 1.1f;
}

public class CarEvolutionConfig
{
    /// <summary>First car level of this look.</summary>
    public int levelUnlock;
    public string icon = "";
    public string collectionIcon = "";
    /// <summary>The head on the board.</summary>
    public string headSprite = "";
    /// <summary>Multiplier of the base DPS.</summary>
    public float damageFactor = 1;

    public CarEvolutionConfig() { }

    public CarEvolutionConfig(int levelUnlock, float damageFactor)
    {
        this.levelUnlock = levelUnlock;
        this.damageFactor = damageFactor;
    }
}

public class TruckEvolutionConfig : CarEvolutionConfig
{
    public TruckEvolutionConfig() { }
    public TruckEvolutionConfig(int levelUnlock, float damageFactor) : base(levelUnlock, damageFactor) { }
}

public class BallEvolutionConfig
{
    public int levelUnlock;
    public string icon = "";
    public string headSprite = "";
    public string bodySprite = "";
    /// <summary>Seconds between trail segments.</summary>
    public float bodyCreateTime = 0.04f;
    public float damageFacor = 1;
}

/// <summary>One car; car 0 is the tap.</summary>
public class CarConfig : BaseData
{
    public int carID;
    /// <summary>Price of the first purchase.</summary>
    public string baseCost = "0";
    public string baseDPS = "0";
    /// <summary>Price growth per level.</summary>
    public float priceFactor = 1.07f;
    public List<CarEvolutionConfig> carEvo = new();

    /// <summary>True when the next level brings a new look.</summary>
    public bool CheckCanEvolution(int level) => Evolutions.CanEvolve(carEvo, e => e.levelUnlock, level);

    /// <summary>The look of a level: the last evolution whose unlock level is at most the level; none when none is.</summary>
    public CarEvolutionConfig? GetEvoConfig(int level) => Evolutions.At(carEvo, e => e.levelUnlock, level);
}

public class TruckConfig : BaseData
{
    public int levelUnlock;
    public int truckID;
    /// <summary>With n trucks owned, levels up to this value of truck n − 1 start without the loading popup.</summary>
    public int levelSkipAds;
    public string baseDPS = "0";
    public string baseCost = "0";
    public float costFactor = 1.07f;
    public List<TruckEvolutionConfig> truckEvo = new();

    public bool CheckCanEvolution(int level) => Evolutions.CanEvolve(truckEvo, e => e.levelUnlock, level);

    public TruckEvolutionConfig? GetEvoConfig(int level) => Evolutions.At(truckEvo, e => e.levelUnlock, level);
}

public class BallConfig : BaseData
{
    public int ballID;
    public string baseCost = "0";
    public string baseDPS = "0";
    public float lenght;
    public float priceFactor = 1.07f;
    public List<BallEvolutionConfig> ballEvo = new();

    public bool CheckCanEvolution(int level) => Evolutions.CanEvolve(ballEvo, e => e.levelUnlock, level);

    public BallEvolutionConfig? GetEvoConfig(int level) => Evolutions.At(ballEvo, e => e.levelUnlock, level);
}

/// <summary>A dragon; the idle rate values each owned truck by the dragon with the truck's id.</summary>
public class DragonConfig : BaseData
{
    public int levelUnlock;
    public int dragonID;
    public int levelSkipAds;
    public string baseDPS = "0";
    public string baseCost = "0";
    public float dameFactor = 1;
    public float costFactor = 1.07f;
    public float lenght;
    public float dragonBodyCreate;
    public string icon = "";
    public string headSprite = "";
    public string bodySprite = "";
    public string tailSprite = "";
}

/// <summary>A percentage stat: its bonus fraction is baseStat × statFactor × level / 100.</summary>
public class GameplayStatConfig : BaseData
{
    public int statID;
    public string baseCost = "0";
    public float baseStat;
    public float priceFactor = 1.07f;
    public float statFactor = 1;
    public string baseSprite = "";
}

public class DailyLoginConfig : BaseData
{
    public int day;
    public DailyLoginType type;
    public BoosterType itemType = BoosterType.Count;
    public int itemValue;
    public string moneyValue = "0";
    public bool isTotalDamageMoney;
    public string icon = "";
    public int carID;
}

/// <summary>A remote-tunable setting and the remote-configuration key it is read from.</summary>
public class ABTestingConfig : BaseData
{
    public int _id;
    public ABTestingMenu _menu;
    public string parameterName = "";
    public List<ABTestingData> lsDatasTesting = new();
    public List<AutoBuyData> autoBuyDatas = new();

    /// <summary>The first variant numbered <paramref name="testID"/>; none when no variant is.</summary>
    public ABTestingData? FindTestData(int testID) => lsDatasTesting.Find(d => d is not null && d.tesingID == testID);
}

public class ABTestingData
{
    /// <summary>The variant number the remote value selects.</summary>
    public int tesingID;
    /// <summary>The variant's table: a text resource path below the assets folder, such as "GameAssets/ShapeHP_B.csv".</summary>
    public string csv = "";
}

public class AutoBuyData
{
    public int carId;
    public int levelUnlock;
}

internal static class Evolutions
{
    public static bool CanEvolve<T>(List<T> evolutions, Func<T, int> unlock, int level)
    {
        foreach (var e in evolutions)
            if (e is not null && unlock(e) == level + 1) return true;
        return false;
    }

    public static T? At<T>(List<T> evolutions, Func<T, int> unlock, int level) where T : class
    {
        T? found = null;
        foreach (var e in evolutions)
            if (e is not null && unlock(e) <= level) found = e;
        return found;
    }
}
