using System.Globalization;
using tevro.engine;
using Vector2 = System.Numerics.Vector2;

namespace tevro.bench;

/// <summary>
/// The balance table: a player goes through the first levels on the authored configuration, collecting the pot
/// after every level and buying, whenever the gold covers it, the garage's purchase that adds the most damage a
/// second per gold (the tap, a car, a truck, a gold stat). The game's own code prices, places, hits and pays:
/// the board, its shapes' HP, the hits' gold, the pot's conversion, the purchases and the truck's reset. Only
/// the hit rates are taken from the board itself: heads are thrown among each level's shapes and their hits a
/// second counted under the board's physics; the player taps <see cref="TapsPerSecond"/> times a second. No
/// boosters, ads, daily gifts or offline income. A boss not beaten in its time is given up: the level before is
/// played again (and bought after) until the boss falls in time.
/// </summary>
internal static class BalanceTable
{
    public const double TapsPerSecond = 2;
    private const int CalibrationFrames = 1200, Layouts = 4;
    private const int BlockBonusStat = 1, CollectorStat = 2;

    private sealed record Row(int Run, int Level, bool Boss, int Shapes, BigNumber Hp, BigNumber Dps, double Seconds, int Tries, BigNumber Gold, string Bought, bool Replay);

    public static int Run(TextWriter o, int levels)
    {
        Log.ToConsole = false;
        using var game = SessionBench.NewGame("tevro-balance");
        PhysicsWorld.For(game).Gravity = Vector2.Zero;
        BoardBuilder.DefineSortingLayers(game);
        var core = CoreBuilder.Build(MainScene.BoardCentre, MainScene.BoardSize, new GameBoardRules());
        game.Step();
        var save = UserSaveData.Ins!;
        var config = GameConfig.Ins!;
        core.m_ownCars.Clear();
        core.m_ownCars.AddRange(GameProfile.New(config.lsCarConfig.Count).OwnCars);
        var sim = new Player(game, core, save, config);
        sim.Calibrate(levels);

        var rows = new List<Row>();
        var highest = 0;
        var run = 1;
        core.m_level = 1;
        while (highest < levels)
        {
            var level = core.m_level;
            var row = sim.Play(level, run, replay: level <= highest);
            highest = Math.Max(highest, level);
            var bought = sim.Shop();
            // A truck's reset sends the run back to level 1.
            if (core.m_level == 1 && level > 1) run++;
            else core.m_level = level + 1;
            rows.Add(row with { Bought = bought });
            if (rows.Count > 20 * levels) throw new InvalidOperationException("the player makes no progress");
        }
        Print(o, rows, sim);
        return 0;
    }

    private static void Print(TextWriter o, List<Row> rows, Player sim)
    {
        var inv = CultureInfo.InvariantCulture;
        o.WriteLine($"Hits a second of one head, by shapes on the board (car / truck): {string.Join(", ", sim.Rates.OrderBy(r => r.Key).Select(r => string.Create(inv, $"{r.Key}: {r.Value.Car:0.00}/{r.Value.Truck:0.00}")))}; taps {TapsPerSecond} a second.");
        o.WriteLine();
        o.WriteLine("| run | level | boss | shapes | shape HP total | damage/s | time to clear (s) | tries | gold earned | bought after |");
        o.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var r in rows)
            o.WriteLine(string.Create(inv, $"| {r.Run} | {r.Level}{(r.Replay ? " (again)" : "")} | {(r.Boss ? "yes" : "")} | {r.Shapes} | {r.Hp.ToShortString()} | {r.Dps.ToShortString()} | {r.Seconds:0.0} | {r.Tries} | {r.Gold.ToShortString()} | {r.Bought} |"));

        // The curve is judged on first clears: levels played again after a truck's reset are its reward.
        var first = rows.Where(r => !r.Replay).ToList();
        var worst = 0.0;
        var worstLevel = 0;
        for (var i = 1; i < first.Count; i++)
        {
            var ratio = first[i].Seconds / Math.Max(first[i - 1].Seconds, 1e-9);
            if (ratio > worst) (worst, worstLevel) = (ratio, first[i].Level);
        }
        var quick = first.Where(r => r.Level > 5 && r.Seconds < 1).Select(r => r.Level).ToList();
        o.WriteLine();
        o.WriteLine(string.Create(inv, $"First clears: {first.Sum(r => r.Seconds) / 60:0.0} min in all; the largest step is ×{worst:0.0} (level {worstLevel}); cleared in under a second after level 5: {(quick.Count == 0 ? "none" : string.Join(", ", quick))}."));
        var replays = rows.Where(r => r.Replay).ToList();
        if (replays.Count > 0) o.WriteLine(string.Create(inv, $"Levels played again after a truck: {replays.Count}, {replays.Sum(r => r.Seconds):0.0} s in all."));
    }

    /// <summary>The player's board, gold and garage, all held by the game's own objects.</summary>
    private sealed class Player(Game game, GameManager core, UserSaveData save, GameConfig config)
    {
        public readonly Dictionary<int, (double Car, double Truck)> Rates = new();

        private static int ShapeCount(LevelConfig? record) => Math.Max(1, record?.element.Sum(e => e?.numShape ?? 0) ?? 0);

        /// <summary>Hits a second of one car and of one truck among each level's shapes, counted on the board.</summary>
        public void Calibrate(int levels)
        {
            for (var level = 1; level <= levels; level++)
            {
                var record = GameManager.FindLevelRecord(level);
                var count = ShapeCount(record);
                if (Rates.ContainsKey(count)) continue;
                Rates[count] = HitsASecond(level);
            }
        }

        private (double Car, double Truck) HitsASecond(int level)
        {
            double carHits = 0, truckHits = 0;
            int cars = 0, trucks = 0;
            // A few layouts of the level's shapes, as each play of it draws its cells afresh.
            for (var layout = 0; layout < Layouts; layout++)
            {
                Place(level, BigNumber.Pow(10, 30));
                // Every car and every truck at once, as a player has them; a car's hit pays one gold, a truck's a million.
                for (var id = 1; id < core.m_ownCars.Count; id++, cars++) core.ThrowCar(id)!.SetInfo(BigNumber.One, 1, id);
                foreach (var t in config.lsTruckConfig) { core.ThrowTruck(t.truckID).SetInfo(TruckHit, 1, t.truckID); trucks++; }
                var before = Pot;
                for (var i = 0; i < CalibrationFrames; i++) game.Step();
                var paid = Pot - before;
                var byTrucks = Math.Floor((paid / TruckHit).ToDouble());
                truckHits += byTrucks;
                carHits += (paid - TruckHit * byTrucks).ToDouble();
                core.m_activeCarPools?.ClearAll();
                core.m_activeTruckPools?.ClearAll();
                core.m_activeCars.Clear();
                core.m_activeTrucks.Clear();
                core.m_playerGoldCollect = core.m_playerBossGoldCollect = BigNumber.Zero;
            }
            var seconds = CalibrationFrames * PhysicsWorld.StepSeconds;
            return (carHits / cars / seconds, truckHits / trucks / seconds);
        }

        private static readonly BigNumber TruckHit = BigNumber.Pow(10, 6);

        private BigNumber Pot => core.m_playerGoldCollect + core.m_playerBossGoldCollect;

        private List<CustomShape> Place(int level, BigNumber hp)
        {
            var record = GameManager.FindLevelRecord(level);
            core.isInbossLevel = record?.isBoss ?? false;
            var kinds = new List<ShapeType>();
            foreach (var e in record?.element ?? [])
                for (var i = 0; e is not null && i < e.numShape; i++) kinds.Add(e.type);
            if (kinds.Count == 0) kinds.Add(ShapeType.Boss);
            core.PlaceShapeList(kinds, hp);
            return core.m_activeShapes;
        }

        /// <summary>Damage a second on a board of that many shapes: every head's hit times its rate, and the taps.</summary>
        public BigNumber DamageASecond(int shapes)
        {
            var (car, truck) = Rates[shapes];
            var total = GaragePrices.CarAttack(core, 0, core.GetCarLevel(0)) * TapsPerSecond;
            for (var id = 1; id < core.m_ownCars.Count; id++)
                if (core.m_ownCars[id] > 0) total += GaragePrices.CarAttack(core, id, core.m_ownCars[id]) * car;
            foreach (var t in config.lsTruckConfig)
                if (save.TruckLevelOf(t.truckID) is var l and > 0) total += GaragePrices.TruckAttack(core, t.truckID, l) * truck;
            return total;
        }

        /// <summary>Plays a level to its end: a boss out of time is given up and the level before played until it falls.</summary>
        public Row Play(int level, int run, bool replay)
        {
            var record = GameManager.FindLevelRecord(level);
            var boss = record?.isBoss ?? false;
            var count = ShapeCount(record);
            var hp = core.GetHPAtLevel(level);
            var total = hp * count;
            var (gold, spent) = (core.m_playerGold, _spent);
            var seconds = 0.0;
            var tries = 1;
            var dps = DamageASecond(count);
            var limit = core.GetKillBossTime(level);
            while (boss && (total / dps).ToDouble() > limit)
            {
                // The boss takes what the time allows, then the level before pays for the next try.
                HitAll(Place(level, hp), dps * limit / count);
                seconds += limit;
                core.m_level = Math.Max(1, level - 1);
                seconds += Clear(core.m_level);
                Shop();
                core.m_level = level;
                dps = DamageASecond(count);
                if (++tries > 200) throw new InvalidOperationException($"the boss of level {level} cannot be beaten");
            }
            seconds += Clear(level);
            if (GameManager.FindLevelRecord(level + 1) is { haveReward: true } next && next.rewards.Count > 0)
                core.GainGold(next.rewards.Aggregate(BigNumber.Zero, (sum, r) => sum + BigNumber.ParseOrZero(r.reward)) / next.rewards.Count);
            return new Row(run, level, boss, count, total, dps, seconds, tries, core.m_playerGold - gold + (_spent - spent), "", replay);
        }

        // All gold spent so far, so what a level earns counts whatever was bought while it was played.
        private BigNumber _spent;

        private double Clear(int level)
        {
            var hp = core.GetHPAtLevel(level);
            var shapes = Place(level, hp);
            var seconds = (hp * shapes.Count / DamageASecond(shapes.Count)).ToDouble();
            HitAll(shapes, hp);
            Collect();
            return seconds;
        }

        private void HitAll(List<CustomShape> shapes, BigNumber damage)
        {
            foreach (var s in shapes) s.Hit(damage, core.m_clickRewardFactor, fromTap: false);
            Collect();
        }

        private void Collect() => core.ConvertGoldCollect(core.m_playerGoldCollect, core.m_playerBossGoldCollect, isBoost: false);

        /// <summary>Buys while the gold covers the best purchase; returns what was bought.</summary>
        public string Shop()
        {
            var bought = new Dictionary<string, int>();
            for (var guard = 0; guard < 10_000; guard++)
            {
                var best = Offers().Where(x => x.Gain > 0 && core.m_playerGold >= x.Price)
                    .OrderByDescending(x => x.Price.IsZero ? double.MaxValue : (x.Gain / x.Price).ToDouble()).FirstOrDefault();
                if (best.Buy is null) break;
                var gold = core.m_playerGold;
                best.Buy();
                _spent += gold - core.m_playerGold;
                bought[best.Name] = bought.GetValueOrDefault(best.Name) + 1;
                if (best.Resets) break;
            }
            return string.Join(", ", bought.Select(b => b.Value > 1 ? $"{b.Key} ×{b.Value}" : b.Key));
        }

        private readonly record struct Offer(string Name, BigNumber Gain, BigNumber Price, Action? Buy, bool Resets = false);

        private IEnumerable<Offer> Offers()
        {
            var shapes = ShapeCount(GameManager.FindLevelRecord(core.m_level));
            var (car, truck) = Rates[Rates.ContainsKey(shapes) ? shapes : Rates.Keys.Max()];
            var now = DamageASecond(Rates.ContainsKey(shapes) ? shapes : Rates.Keys.Max());

            var tap = config.FindCarConfig(0)!;
            var tapLevel = core.GetCarLevel(0);
            yield return new Offer("tap", (GaragePrices.CarAttack(core, 0, tapLevel + 1) - GaragePrices.CarAttack(core, 0, tapLevel)) * TapsPerSecond,
                GaragePrices.Price(BigNumber.ParseOrZero(tap.baseCost), tap.priceFactor, tapLevel), () => core.OnBuyCar(0, GaragePrices.Price(BigNumber.ParseOrZero(tap.baseCost), tap.priceFactor, tapLevel)));

            for (var id = 1; id < core.m_ownCars.Count; id++)
            {
                if (config.FindCarConfig(id) is not { } c) continue;
                var level = core.m_ownCars[id];
                var free = id == GameDefines.indexFree && level <= 0;
                if (free && core.GetCarLevel(id - 1) <= 0) continue;
                var price = free ? BigNumber.Zero : GaragePrices.Price(BigNumber.ParseOrZero(c.baseCost), c.priceFactor, level);
                var carId = id;
                yield return new Offer(c.name, (GaragePrices.CarAttack(core, id, level + 1) - GaragePrices.CarAttack(core, id, level)) * car, price, () => core.OnBuyCar(carId, price));
            }

            foreach (var t in config.lsTruckConfig)
            {
                var level = save.TruckLevelOf(t.truckID);
                var price = GaragePrices.Price(BigNumber.ParseOrZero(t.baseCost), t.costFactor, level);
                var id = t.truckID;
                if (level > 0)
                {
                    yield return new Offer(t.name, (GaragePrices.TruckAttack(core, id, level + 1) - GaragePrices.TruckAttack(core, id, level)) * truck, price, () =>
                    {
                        core.UseGold(price);
                        save.truckLevel[id] = level + 1;
                        core.UpgradeTruck(id);
                    });
                    continue;
                }
                if (core.m_level < t.levelUnlock || (id > 0 && save.TruckLevelOf(id - 1) <= 0)) continue;
                // A new truck resets the run: it is worth what it adds beyond the cars and tap levels it takes away.
                save.truckLevel[id] = 1;
                var after = GaragePrices.TruckAttack(core, id, 1) * truck + GaragePrices.CarAttack(core, 0, 1) * TapsPerSecond;
                save.truckLevel[id] = 0;
                foreach (var o in config.lsTruckConfig)
                    if (save.TruckLevelOf(o.truckID) is var l and > 0) after += GaragePrices.TruckAttack(core, o.truckID, l) * truck;
                yield return new Offer(t.name + " (new, reset)", after - now, price, () => core.BuyTruck(id, price), Resets: true);
            }

            foreach (var statId in new[] { BlockBonusStat, CollectorStat })
            {
                if (config.FindStatConfig(statId) is not { } s) continue;
                var level = save.StatLevelOf(statId);
                var price = GaragePrices.Price(BigNumber.ParseOrZero(s.baseCost), s.priceFactor, level);
                // More gold a hit is worth as much as that much more damage.
                var bonus = core.StatBonus(statId);
                var gain = now * ((double)(s.baseStat * s.statFactor / 100f) / (1 + bonus));
                var id = statId;
                yield return new Offer(s.name, gain, price, () =>
                {
                    core.UseGold(price);
                    save.statLevels[id] = level + 1;
                });
            }
        }
    }
}
