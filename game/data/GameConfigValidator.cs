/// <summary>
/// What the game needs of its configuration, checked when it loads, so that a faulty configuration is
/// refused with one clear list instead of failing somewhere in play. Each problem names its record.
/// The A/B variants' HP tables are optional: a broken one is a warning, and the level table stands in for it.
/// </summary>
public static class GameConfigValidator
{
    public const int MinLevels = 50;
    public const int BossEvery = 5;
    public const int MinRewards = 3;
    public const int MaxShapes = GameProfile.CellCount;
    public const int CarCount = 8;
    public const int TapCar = 0;
    public const int FreeCar = 6;
    public const int TruckCount = 4;
    public const int MinBalls = 2;
    public const int StatCount = 3;
    public const int LoginDays = 7;
    public const string HpColumn = "ShapeHP";

    public static IReadOnlyList<string> Check(GameConfig config) => Check(config, out _);

    /// <param name="warnings">What is wrong with the optional parts: the A/B variants' tables.</param>
    public static IReadOnlyList<string> Check(GameConfig config, out IReadOnlyList<string> warnings)
    {
        var problems = new List<string>();
        var optional = new List<string>();
        warnings = optional;
        void Fault(string record, string problem) => problems.Add($"{record}: {problem}");
        void Warn(string record, string problem) => optional.Add($"{record}: {problem}");

        if (!(config.m_clickRewardFactor > 0)) Fault("m_clickRewardFactor", "must be above 0");
        if (config.boostMultiplier < 1) Fault("boostMultiplier", "must be 1 or more");
        CheckLevels(config, Fault);
        CheckCars(config, Fault);
        CheckTrucks(config, Fault);
        CheckBalls(config, Fault);
        CheckStats(config, Fault);
        CheckDailyLogin(config, Fault);
        CheckABTests(config, Fault, Warn);
        return problems;
    }

    private static void CheckLevels(GameConfig config, Action<string, string> fault)
    {
        var levels = config.lsLevelConfig;
        if (levels.Count < MinLevels) fault("lsLevelConfig", $"holds {levels.Count} levels, at least {MinLevels} are needed");
        for (var i = 0; i < levels.Count; i++)
        {
            var name = $"lsLevelConfig[{i}]";
            if (levels[i] is not { } level)
            {
                fault(name, "is empty");
                continue;
            }
            name += $" (level {level.level})";
            if (level.level != i + 1) fault(name, $"must describe level {i + 1}: levels run 1, 2, 3, … in list order");
            if (level.isBoss != (level.level % BossEvery == 0)) fault(name, $"every {BossEvery}th level, and only those, must be a boss level");
            if (level.isBoss && !(level.timeBoss > 0)) fault(name, "a boss level needs a boss time above 0");
            Positive(fault, name, "hp", level.hp);
            if (level.haveReward && (level.rewards?.Count ?? 0) < MinRewards) fault(name, $"a level with a reward needs at least {MinRewards} rewards");
            foreach (var reward in level.rewards ?? [])
                Positive(fault, name, "a reward", reward?.reward);
            Shapes(fault, name, "element", level.element);
            Shapes(fault, name, "elementABTesting", level.elementABTesting);
        }
        if (config.lsLevelExtraConfig.Count == 0 || !config.lsLevelExtraConfig.Exists(e => e is not null && e.levelBegin <= levels.Count))
            fault("lsLevelExtraConfig", $"needs a record beginning at level {levels.Count} or below, for the levels beyond the table");
        for (var i = 0; i < config.lsLevelExtraConfig.Count; i++)
            if (config.lsLevelExtraConfig[i] is not { } extra || !(extra.levelHpExtra > 0) || !float.IsFinite(extra.levelHpExtra))
                fault($"lsLevelExtraConfig[{i}]", "needs an HP factor above 0");
    }

    private static void Shapes(Action<string, string> fault, string name, string list, List<ShapeData>? shapes)
    {
        if (shapes is null) return;
        var total = 0;
        foreach (var s in shapes)
        {
            if (s is null || s.numShape < 0 || s.type is < ShapeType.Bottle or >= ShapeType.COUNT)
            {
                fault(name, $"{list} holds an entry without a shape kind or with a negative count");
                return;
            }
            total += s.numShape;
        }
        if (total > MaxShapes) fault(name, $"{list} places {total} shapes, at most {MaxShapes} fit the board");
    }

    private static void CheckCars(GameConfig config, Action<string, string> fault)
    {
        var cars = config.lsCarConfig;
        if (cars.Count != CarCount) fault("lsCarConfig", $"holds {cars.Count} cars, {CarCount} are needed (car {TapCar} is the tap, car {FreeCar} the free one)");
        for (var i = 0; i < cars.Count; i++)
        {
            var name = $"lsCarConfig[{i}]";
            if (cars[i] is not { } car)
            {
                fault(name, "is empty");
                continue;
            }
            name += $" (car {car.carID} \"{car.name}\")";
            if (car.carID != i) fault(name, $"must have carID {i}: a car's id is its place in the list");
            Positive(fault, name, "baseCost", car.baseCost);
            Positive(fault, name, "baseDPS", car.baseDPS);
            if (!(car.priceFactor > 0)) fault(name, "needs a price factor above 0");
            FirstEvolution(fault, name, car.carEvo, 0, e => e.levelUnlock);
        }
    }

    private static void CheckTrucks(GameConfig config, Action<string, string> fault)
    {
        var trucks = config.lsTruckConfig;
        if (trucks.Count != TruckCount) fault("lsTruckConfig", $"holds {trucks.Count} trucks, {TruckCount} are needed");
        for (var i = 0; i < trucks.Count; i++)
        {
            var name = $"lsTruckConfig[{i}]";
            if (trucks[i] is not { } truck)
            {
                fault(name, "is empty");
                continue;
            }
            name += $" (truck {truck.truckID} \"{truck.name}\")";
            if (truck.truckID != i) fault(name, $"must have truckID {i}: a truck's id is its place in the list");
            Positive(fault, name, "baseCost", truck.baseCost);
            Positive(fault, name, "baseDPS", truck.baseDPS);
            if (!(truck.costFactor > 0)) fault(name, "needs a cost factor above 0");
            FirstEvolution(fault, name, truck.truckEvo, 1, e => e.levelUnlock);
            // The idle rate values an owned truck by the dragon of the same id.
            if (config.FindDragonConfig(truck.truckID) is not { } dragon)
                fault(name, $"needs a dragon record with dragonID {truck.truckID}");
            else if (truck.GetEvoConfig(1) is { } evo
                     && BigNumber.ParseOrZero(dragon.baseDPS) * dragon.dameFactor != BigNumber.ParseOrZero(truck.baseDPS) * evo.damageFactor)
                fault(name, $"its dragon's DPS ({dragon.baseDPS} × {dragon.dameFactor}) must equal the truck's ({truck.baseDPS} × {evo.damageFactor})");
        }
    }

    private static void CheckBalls(GameConfig config, Action<string, string> fault)
    {
        var balls = config.lsBallConfig;
        if (balls.Count < MinBalls) fault("lsBallConfig", $"holds {balls.Count} balls, at least {MinBalls} are needed");
        for (var i = 0; i < balls.Count; i++)
            if (balls[i] is null) fault($"lsBallConfig[{i}]", "is empty");
            else Number(fault, $"lsBallConfig[{i}] (ball {balls[i].ballID})", "baseCost", balls[i].baseCost);
        // The tutorial fills the pot with this price to buy car 1.
        if (balls.Count >= MinBalls && balls[1] is { } tutorial && config.FindCarConfig(1) is { } car
            && BigNumber.ParseOrZero(tutorial.baseCost) != BigNumber.ParseOrZero(car.baseCost))
            fault($"lsBallConfig[1] (ball {tutorial.ballID})", $"its baseCost {tutorial.baseCost} must equal car 1's price {car.baseCost}");
    }

    private static void CheckStats(GameConfig config, Action<string, string> fault)
    {
        for (var id = 1; id <= StatCount; id++)
        {
            if (config.FindStatConfig(id) is not { } stat)
            {
                fault("lsStatConfig", $"needs a stat with statID {id}");
                continue;
            }
            var name = $"lsStatConfig[{config.lsStatConfig.IndexOf(stat)}] (stat {id} \"{stat.name}\")";
            Positive(fault, name, "baseCost", stat.baseCost);
            if (!(stat.priceFactor > 0)) fault(name, "needs a price factor above 0");
        }
        if (config.lsStatConfig.Count != StatCount) fault("lsStatConfig", $"holds {config.lsStatConfig.Count} stats, {StatCount} are needed");
    }

    private static void CheckDailyLogin(GameConfig config, Action<string, string> fault)
    {
        var days = config.lsDailyLoginConfig;
        if (days.Count != LoginDays) fault("lsDailyLoginConfig", $"holds {days.Count} days, {LoginDays} are needed");
        for (var i = 0; i < days.Count; i++)
        {
            var name = $"lsDailyLoginConfig[{i}]";
            if (days[i] is not { } day)
            {
                fault(name, "is empty");
                continue;
            }
            name += $" (day {day.day})";
            if (day.day != i + 1) fault(name, $"must be day {i + 1}: days run 1 to {LoginDays} in list order");
            switch (day.type)
            {
                case DailyLoginType.Money when !day.isTotalDamageMoney:
                    Positive(fault, name, "moneyValue", day.moneyValue);
                    break;
                case DailyLoginType.Item when day.itemType is < BoosterType.Tapx10 or >= BoosterType.Count || day.itemValue < 1:
                    fault(name, "an item reward needs a booster kind and at least 1 card");
                    break;
                case DailyLoginType.Car when config.FindCarConfig(day.carID) is null || day.carID == TapCar:
                    fault(name, $"a car reward needs a car other than the tap; car {day.carID} is none");
                    break;
            }
        }
    }

    private static void CheckABTests(GameConfig config, Action<string, string> fault, Action<string, string> warn)
    {
        var levels = config.lsLevelConfig.Count;
        for (var i = 0; i < config.lsAbTestingConfig.Count; i++)
        {
            var name = $"lsAbTestingConfig[{i}]";
            if (config.lsAbTestingConfig[i] is not { } test)
            {
                fault(name, "is empty");
                continue;
            }
            name += $" ({test._menu})";
            if (!Enum.IsDefined(test._menu)) fault(name, "tunes no known setting");
            if (string.IsNullOrWhiteSpace(test.parameterName)) fault(name, "needs the remote-configuration key it is read from");
            foreach (var data in test.lsDatasTesting ?? [])
                if (data is not null && TableProblem(data.csv, levels, out _) is { } problem) warn($"{name} variant {data.tesingID}", problem);
        }
    }

    /// <summary>
    /// What is wrong with a variant's HP table, or none: it needs the "ShapeHP" column, a readable HP above 0 in
    /// each of <paramref name="levels"/> rows, and a closing line break.
    /// </summary>
    /// <param name="sheet">The table read, when it could be.</param>
    public static string? TableProblem(string path, int levels, out CSVSheet? sheet)
    {
        sheet = null;
        if (!TextResource.Exists(path)) return $"its table '{path}' is missing";
        if (TextResource.Read(path) is not { } text) return $"its table '{path}' cannot be read";
        var read = new CSVSheet();
        read.LoadText(text);
        if (read.ColumnOf(HpColumn) < 0) return $"its table '{path}' has no column \"{HpColumn}\"";
        if (!text.EndsWith('\n') && !text.EndsWith('\r')) return $"its table '{path}' must end with a line break";
        var rows = read.NumberRow - 2;
        if (rows < levels) return $"its table '{path}' holds {Math.Max(rows, 0)} level rows, the level table {levels}";
        for (var row = 1; row <= levels; row++)
        {
            var cell = read.GetValue(row, HpColumn).Replace(",", "", StringComparison.Ordinal);
            if (!BigNumber.TryParse(cell, out var hp) || hp.Sign <= 0) return $"its table '{path}' row {row} has no HP above 0";
        }
        sheet = read;
        return null;
    }

    private static void FirstEvolution<T>(Action<string, string> fault, string name, List<T>? evolutions, int atMost, Func<T, int> unlock) where T : class
    {
        if (evolutions is null || !evolutions.Exists(e => e is not null && unlock(e) <= atMost))
            fault(name, $"needs an evolution unlocking at level {atMost} or below");
    }

    private static void Number(Action<string, string> fault, string name, string field, string? text)
    {
        if (!BigNumber.TryParse(text, out _) || string.IsNullOrWhiteSpace(text)) fault(name, $"{field} \"{text}\" is no number text");
    }

    private static void Positive(Action<string, string> fault, string name, string field, string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !BigNumber.TryParse(text, out var value)) fault(name, $"{field} \"{text}\" is no number text");
        else if (value.Sign <= 0) fault(name, $"{field} must be above 0");
    }
}
