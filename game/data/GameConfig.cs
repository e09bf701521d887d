using tevro;

/// <summary>
/// The game's configuration asset, read once from GameAssets/GameConfig.json. Lookups scan their
/// list in order. Loading checks the whole configuration (<see cref="GameConfigValidator"/>); a
/// configuration with problems still loads, but <see cref="CheckPlayable"/> refuses a session on it.
/// </summary>
public class GameConfig : SingletonScriptObject<GameConfig>
{
    /// <summary>Gold earned per point of damage of taps and heads.</summary>
    public float m_clickRewardFactor = 1;
    /// <summary>Multiplier of gold collected with the ad boost.</summary>
    public int boostMultiplier = 2;
    public List<LevelConfig> lsLevelConfig = new();
    public List<BallConfig> lsBallConfig = new();
    public List<CarConfig> lsCarConfig = new();
    public List<TruckConfig> lsTruckConfig = new();
    public List<GameplayStatConfig> lsStatConfig = new();
    public List<DragonConfig> lsDragonConfig = new();
    public List<DailyLoginConfig> lsDailyLoginConfig = new();
    public List<OutLevelConfig> lsLevelExtraConfig = new();
    public List<ABTestingConfig> lsAbTestingConfig = new();

    private IReadOnlyList<string> _problems = [];
    private IReadOnlyList<string> _warnings = [];

    /// <summary>What the check at load found wrong, each naming its record; empty for a playable configuration.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>What the check found wrong with optional parts (A/B variant tables), which play leaves out.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    public bool IsPlayable => _problems.Count == 0;

    private void Init()
    {
        Revalidate();
        if (_warnings.Count > 0)
            tevro.engine.Log.Warning($"GameConfig - {_warnings.Count} optional table(s) cannot be used, the level table's HP stand in for them: {string.Join("; ", _warnings)}");
    }

    /// <summary>Checks the configuration again, after a change made in code (tests).</summary>
    public void Revalidate() => _problems = GameConfigValidator.Check(this, out _warnings);

    /// <summary>
    /// True when a session may start on the configuration; otherwise logs one error that names every
    /// problem (none asset, or the problems found at load) and gives false.
    /// </summary>
    public static bool CheckPlayable(string who)
    {
        if (Unplayable() is not { } why) return true;
        tevro.engine.Log.Error($"{who} - no session: {why}");
        return false;
    }

    /// <summary>Why no session can start on the configuration, in one line naming every problem; none when one can.</summary>
    public static string? Unplayable()
    {
        if (Ins is not { } config) return "the game configuration GameAssets/GameConfig is missing or unreadable";
        return config.IsPlayable ? null : $"the game configuration has {config._problems.Count} problem(s): {string.Join("; ", config._problems)}";
    }

    public LevelConfig? FindLevelConfig(int level) => lsLevelConfig.Find(c => c is not null && c.level == level);
    public BallConfig? FindBallConfig(int ballID) => lsBallConfig.Find(c => c is not null && c.ballID == ballID);
    public CarConfig? FindCarConfig(int carID) => lsCarConfig.Find(c => c is not null && c.carID == carID);
    public TruckConfig? FindTruckConfig(int truckID) => lsTruckConfig.Find(c => c is not null && c.truckID == truckID);
    public DragonConfig? FindDragonConfig(int dragonID) => lsDragonConfig.Find(c => c is not null && c.dragonID == dragonID);
    public GameplayStatConfig? FindStatConfig(int statID) => lsStatConfig.Find(c => c is not null && c.statID == statID);

    /// <summary>The HP growth that applies at a level: the last record in list order beginning at or before it; none when none does.</summary>
    public OutLevelConfig? FindExtraConfigByLevel(int level) => lsLevelExtraConfig.FindLast(c => c is not null && c.levelBegin <= level);

    /// <summary>
    /// The product of the HP factors of every level from <paramref name="first"/> to <paramref name="last"/> (1 when
    /// there are none). The factor that applies changes only where a record begins, so each run of levels between
    /// two beginnings is one power of its factor, and any level, however high, takes a handful of products.
    /// </summary>
    public BigNumber HpGrowth(int first, int last)
    {
        var growth = BigNumber.One;
        if (last < first) return growth;
        var breaks = new List<long>();
        foreach (var record in lsLevelExtraConfig)
            if (record is not null && record.levelBegin > first && record.levelBegin <= last) breaks.Add(record.levelBegin);
        breaks.Add((long)last + 1);
        breaks.Sort();
        long from = first;
        foreach (var next in breaks)
        {
            if (next == from) continue;
            if (FindExtraConfigByLevel((int)from) is { } extra)
            {
                var factor = BigNumber.FromFloat(extra.levelHpExtra);
                var count = next - from;
                // From level 0 to the last int the run is one level longer than a power takes.
                if (count > int.MaxValue)
                {
                    growth *= factor.Pow(int.MaxValue);
                    count -= int.MaxValue;
                }
                growth *= factor.Pow((int)count);
            }
            from = next;
        }
        return growth;
    }
}
