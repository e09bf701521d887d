using tevro.engine;
using tevro.testkit;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.features.gatcha;

/// <summary>A headless game at a local time with the record fixtures' wallet (costs in gems, prizes in the unbounded "Big" currency) and wheels and boards built in code.</summary>
internal static class GatchaFixtures
{
    public const int WheelA = 31, WheelB = 32, BoardA = 41, BoardB = 42;

    /// <summary>A bundle of that many "Big".</summary>
    public static RewardDetail Big(int amount) => new() { currencies = { new CurrencyReward { contentId = BigId, amount = new(amount, amount) } } };

    /// <summary>An item of the wheel worth its id in "Big".</summary>
    public static SpinItemConfig Item(int id, int weight = 1000, bool big = false) =>
        new("Item" + id) { id = id, weight = weight, reward = Big(id), isBigReward = big };

    /// <summary>A wheel of items 1..count costing gems, with milestones (points enabled when there are some).</summary>
    public static SpinDetail Wheel(int id, int items = 8, long cost = 2, bool free = true, int multi = 5, float discount = 0.8f, params int[] milestones) =>
        new("Wheel" + id)
        {
            id = id, freePerDay = free, multiSpin = multi, multiSpinDiscount = discount, cost = new PriceConfig(GemId, cost),
            spinItems = Enumerable.Range(1, items).Select(n => Item(n)).ToList(),
            pointEnabled = milestones.Length > 0,
            pointRewards = milestones.Select(p => new PointReward { point = p, reward = Big(1000 * p) }).ToList(),
        };

    /// <summary>A board of boxes worth 100 x their id in "Big", costing gems.</summary>
    public static LuckyBoxesDetail Board(int id, long cost = 1, params int[] weights)
    {
        var board = new LuckyBoxesDetail("Board" + id) { id = id, cost = new PriceConfig(GemId, cost) };
        if (weights.Length > 0)
            board.boxes = weights.Select((w, i) => new LuckyBoxConfig("Box" + (i + 1)) { id = i + 1, weight = w, reward = Big(100 * (i + 1)) }).ToArray();
        else
            for (var i = 0; i < board.boxes.Length; i++) (board.boxes[i].id, board.boxes[i].reward) = (i + 1, Big(100 * (i + 1)));
        return board;
    }

    public static GatchaAsset Asset(IEnumerable<SpinDetail> wheels, IEnumerable<LuckyBoxesDetail>? boards = null, int spinDays = 4, int boxDays = 4) =>
        new() { spins = wheels.ToList(), luckyBoxes = boards?.ToList() ?? new(), spinDuration = spinDays, luckyBoxDuration = boxDays };

    public static TestGame Start(GatchaAsset asset, string local = "2026-03-10 10:00", string? folder = null)
    {
        var t = At(local, folder);
        Install();
        Assets.Override("GameAssets/" + nameof(GatchaAsset), asset);
        return t;
    }

    public static UserGatcha Held => UserGatcha.Ins!;

    /// <summary>The first login of the day at that local time.</summary>
    public static void NewDay(TestGame t, string local)
    {
        t.Clock.SetUtc(Local(local).ToUniversalTime());
        Held.UpdateNewDayLogin();
    }

    public static double Balance(int currency) => UserCurrency.Get(currency)!.Value;

    public static void SetGems(double gems)
    {
        var wallet = UserCurrency.Get(GemId)!;
        wallet.AddValue(gems - wallet.Value);
    }

    /// <summary>Copies a data folder as a killed process leaves it: a write still in progress leaves only its temporary file.</summary>
    public static void CopyAsKilled(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from).Where(f => !f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }
}
