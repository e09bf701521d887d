using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// The player's chance feature of the current period: a spin wheel or a lucky-box board, never both, until
/// <see cref="endTime"/>. Periods take turns by <see cref="type"/>, which flips at every change of period: a
/// wheel for 1, a board for 0, the other kind when none of that kind is authored, so the first period is a
/// wheel. Kept on the device only. Scopes: "Spin" (the wheel's points and free spin) and the unscoped channel
/// (the feature of the period). Hooks: OnInit starts with a period that has already ended; OnLoad ties the wheel
/// and the board back to the record.
/// </summary>
public class UserGatcha : BaseUserData
{
    public const string SpinScope = "Spin";
    /// <summary>The <see cref="type"/> of a wheel's period and of a board's.</summary>
    public const int kSpinType = 1, kLuckyBoxType = 0;

    public int type;
    public Spin? spin;
    public LuckyBoxes? luckyBoxes;
    /// <summary>The end of the current period, on the device's clock.</summary>
    public DateTime endTime;
    /// <summary>Kept for the save file; periods end at <see cref="endTime"/> whatever their kind.</summary>
    public DateTime luckyBoxTime;

    /// <summary>A milestone of the wheel was claimed: the wheel and the milestone's points.</summary>
    public event Action<Spin, int> onPointRewardClaimed = delegate { };

    public static UserGatcha? Ins => LocalData.Get<UserGatcha>();

    public Spin? Spin => spin;
    public LuckyBoxes? LuckyBoxes => luckyBoxes;

    /// <summary>Seconds from now to the end of the period; negative once passed.</summary>
    public float LastSeconds => (float)(endTime - Time.LocalNow).TotalSeconds;

    public override void OnInit()
    {
        endTime = Time.LocalNow.Date;
        base.OnInit();
    }

    public override void OnLoad()
    {
        base.OnLoad();
        spin?.Attach(this);
        luckyBoxes?.Attach(this);
    }

    /// <summary>
    /// At every new-day login, after the arena, online-reward, store and quest updates: once the period has ended
    /// the next one is drawn; otherwise the wheel takes its free spin of the day (free spins not taken do not add up).
    /// </summary>
    public virtual Task UpdateNewDayLogin()
    {
        if (endTime <= Time.LocalNow) NextPeriod();
        else if (spin?.Detail is { } wheel) spin.freeSpin = wheel.freePerDay;
        // The screens open across midnight follow the new day.
        DirtyAndNotify();
        Notify(SpinScope);
        return Task.CompletedTask;
    }

    private void NextPeriod()
    {
        var asset = GatchaAsset.Ins;
        var endedWheel = spin?.Detail;
        var endedBoard = luckyBoxes?.Detail;
        spin = null;
        luckyBoxes = null;
        type = (type + 1) % 2;
        var wheels = asset?.spins.FindAll(s => s is not null) ?? new();
        var boards = asset?.luckyBoxes.FindAll(b => b is not null) ?? new();
        var wheelTurn = type == kSpinType ? wheels.Count > 0 || boards.Count == 0 : boards.Count == 0;
        var today = Time.LocalNow.Date;
        if (wheelTurn && Draw(wheels, endedWheel) is { } wheel)
        {
            spin = new Spin(wheel);
            spin.Attach(this);
            endTime = today.AddDays(asset!.spinDuration);
        }
        else if (!wheelTurn && Draw(boards, endedBoard) is { } board)
        {
            luckyBoxes = new LuckyBoxes(board);
            luckyBoxes.Attach(this);
            endTime = today.AddDays(asset!.luckyBoxDuration);
        }
        // With nothing authored the period stays ended and the next new day tries again.
    }

    // The only one, else any but the one that just ended.
    private static T? Draw<T>(List<T> candidates, T? ended) where T : class =>
        candidates.Count == 1 ? candidates[0] : ended is null ? candidates.Random() : candidates.Random(ended);

    internal void RaisePointRewardClaimed(Spin wheel, int point) => onPointRewardClaimed(wheel, point);
}

/// <summary>The draw and the payment the wheels and the boards share.</summary>
public static class Gatcha
{
    /// <summary>
    /// The index of the candidate drawn by weight: the candidates in order of weight, lightest first, r drawn from
    /// [0, total weight] (both ends), and the first whose running total exceeds r, the lightest when none does
    /// (r at the total). A weight below 0 counts as 0. -1 for no candidates.
    /// </summary>
    public static int Draw<T>(IReadOnlyList<T> candidates, Func<T, int> weight)
    {
        long total = 0;
        foreach (var c in candidates) total += Math.Max(0, weight(c));
        return Draw(candidates, weight, GameRandom.Range(0f, total));
    }

    /// <summary><see cref="Draw{T}(IReadOnlyList{T}, Func{T, int})"/> for a given r.</summary>
    public static int Draw<T>(IReadOnlyList<T> candidates, Func<T, int> weight, float r)
    {
        if (candidates.Count == 0) return -1;
        // Equal weights keep their order, so a seeded draw gives the same hit every run.
        var order = Enumerable.Range(0, candidates.Count).OrderBy(i => Math.Max(0, weight(candidates[i]))).ToArray();
        long running = 0;
        foreach (var i in order)
        {
            running += Math.Max(0, weight(candidates[i]));
            if (running > r) return i;
        }
        return order[0];
    }

    /// <summary>The wallet holds the price; a price in a currency the wallet lacks cannot be paid.</summary>
    public static bool CanPay(PriceConfig? price) => price is not null && UserCurrency.Get(price.currencyId) is { } balance && balance.Value >= price.value;

    /// <summary>Takes the price, the wallet saved at once (inside a group of records saved together, with them).</summary>
    internal static void Charge(PriceConfig price)
    {
        if (price.value > 0) UserCurrency.Get(price.currencyId)?.AddValue(-price.value, true, UnitApplyType.Single);
    }

    /// <summary>A grant's result kept apart from the shared one, which the next grant clears.</summary>
    internal static ConsumedRewards Keep(ConsumedRewards? given)
    {
        var kept = new ConsumedRewards();
        if (given is not null) kept.list.AddRange(given.list);
        return kept;
    }

    internal static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);
}
