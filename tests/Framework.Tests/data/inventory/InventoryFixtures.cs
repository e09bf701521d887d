using tevro;
using tevro.engine;
using tevro.testkit;
using tevro.tests.data.records;

// Item classes are found by their kind's name in the game module, which the tests point at themselves.
public class Booster : Item { }

public class Car : Item { }

namespace tevro.tests.data.inventory
{
    /// <summary>
    /// An item database of three kinds: Booster (power saved per item; Speed capped at 10, Shield
    /// without cap, Spare inactive), Car (unlocked by progress, colour distinct; Red active, Blue not),
    /// Ghost (no item class); random tables over them, and two chests.
    /// </summary>
    internal static class InventoryFixtures
    {
        public const int BoosterKind = 501, CarKind = 502, GhostKind = 503;
        public const int PowerId = 601, ColorId = 602;
        public const int SpeedBoostId = 701, ShieldId = 702, SpareId = 703, RedCarId = 711, BlueCarId = 712, GhostId = 721;
        public const int BoosterTable = 801, LockedTable = 802, OuterTable = 803, GhostTable = 804;
        public const int WoodenChest = 901, EmptyChest = 902;

        public static ItemDefinition Kind(string name, int id, bool unlockedByProgress = false, params StatDefinition[] stats)
        {
            var kind = new ItemDefinition(name) { id = id, unlockedByProgress = unlockedByProgress };
            kind.stats.AddRange(stats);
            return kind;
        }

        public static ItemDetail Detail(ItemDefinition kind, string name, int id, int init = 0, int capacity = -1, bool active = true)
        {
            var detail = new ItemDetail(kind) { id = id, name = name, displayName = name, icon = "icon_" + name.ToLowerInvariant(), initAmount = init, capacity = capacity, active = active };
            return detail;
        }

        public static RandomContentDetail Entry(int contentId, int weight, RandomContentType type = RandomContentType.Item) =>
            new() { contentId = contentId, weight = weight, type = type };

        public static ItemAsset Items()
        {
            var booster = Kind("Booster", BoosterKind, stats: new StatDefinition("power") { id = PowerId, savable = true, initValue = 3 });
            var car = Kind("Car", CarKind, unlockedByProgress: true, new StatDefinition("color") { id = ColorId, savable = true, distinct = true });
            var ghost = Kind("Ghost", GhostKind);
            return new ItemAsset
            {
                definitions = { booster, car, ghost },
                items =
                {
                    Detail(booster, "Speed", SpeedBoostId, init: 1, capacity: 10),
                    Detail(booster, "Shield", ShieldId),
                    Detail(booster, "Spare", SpareId, active: false),
                    Detail(car, "Red", RedCarId),
                    Detail(car, "Blue", BlueCarId, active: false),
                    Detail(ghost, "Ghost", GhostId, active: false),
                },
                itemRandoms =
                {
                    new RandomDetail("Boosters") { id = BoosterTable, icon = "icon_table", randoms = { Entry(SpeedBoostId, 1), Entry(ShieldId, 3) } },
                    new RandomDetail("Locked") { id = LockedTable, randoms = { Entry(RedCarId, 1), Entry(BlueCarId, 1) } },
                    new RandomDetail("Outer") { id = OuterTable, randoms = { Entry(BoosterTable, 1, RandomContentType.SubRandom) } },
                },
            };
        }

        public static ChestAsset Chests() => new()
        {
            chests =
            {
                new ChestDetail("Wooden")
                {
                    id = WoodenChest, icon = "chest_wood", keyIcon = "key_wood",
                    content = new ChestContent
                    {
                        currencies = { new CurrencyReward { contentId = RecordFixtures.GemId, amount = new(5, 5) } },
                        items = { new ItemReward { contentId = ShieldId, amount = new(2, 2) } },
                    },
                },
                new ChestDetail("Empty") { id = EmptyChest, icon = "chest_empty", keyIcon = "key_empty" },
            },
        };

        /// <summary>A game on the fake clock with the profile, wallet, item and chest definitions in place.</summary>
        public static TestGame Run(string? folder = null, ItemAsset? items = null)
        {
            var t = TestGame.Create(dataFolder: folder);
            GameAssemblyHelper.GameModuleName = "Framework.Tests, ";
            GameAssemblyHelper.Forget();
            RecordFixtures.Install();
            Assets.Override("GameAssets/" + nameof(ItemAsset), items ?? Items());
            Assets.Override("GameAssets/" + nameof(ChestAsset), Chests());
            return t;
        }

        private static readonly string GameModule = GameAssemblyHelper.GameModuleName;

        public static void RestoreGameModule()
        {
            GameAssemblyHelper.GameModuleName = GameModule;
            GameAssemblyHelper.Forget();
        }
    }
}
