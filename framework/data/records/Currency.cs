using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// One balance of the wallet, kept masked and between 0 and its definition's maximum, announced
/// under the name it was created with. A currency that grows over time regains one unit per period
/// up to its regeneration cap, its deadline kept through trusted time.
/// </summary>
[Serializable]
public class Currency
{
    /// <summary>Every balance change down, as a whole amount (negative) with the currency's name; analytics listens.</summary>
    public static event Action<long, string>? OnSpent;
    /// <summary>Every balance change up, as a whole amount with the currency's name; analytics listens.</summary>
    public static event Action<long, string>? OnEarned;

    /// <summary>Set by every <see cref="AddValue"/>; the collect feedback clears it once its counter has caught up.</summary>
    public bool NewValueChanged { get; set; }
    [Saved] internal int id;
    [Saved] internal string name = "";
    [Saved] internal SafeDouble safeValue = new();
    [Saved] internal double lastValue;
    /// <summary>The regeneration deadline; none in a file written before it existed.</summary>
    [Saved] internal SynchronizableTime? growTime;

    private bool updatingGrowValue;
    private double modifier;
    private double currentValue;
    private CurrencyDefinition? _definition;
    // The wallet holding this balance; set when the wallet loads.
    private UserCurrency? _wallet;

    public Currency() { }

    public Currency(CurrencyDefinition definition)
    {
        name = definition.name;
        id = definition.id;
        safeValue.Value = definition.initialValue;
        lastValue = definition.initialValue;
        growTime = new SynchronizableTime(id);
        _definition = definition;
    }

    /// <summary>The definition of <see cref="id"/>, kept once found; none when it is gone.</summary>
    public CurrencyDefinition? Definition => _definition ??= GameDefinitionAsset.Ins?.FindCurrency(id);

    public int Id => id;
    /// <summary>The definition's current name; the stored one when the definition is gone.</summary>
    public string Name => Definition?.name ?? name;
    public string? Icon => Definition?.icon;
    /// <summary>Without a definition there is no cap but the largest double.</summary>
    public double MaxValue => Definition?.maxValue ?? double.MaxValue;
    public bool GrowOverTime => Definition?.growOverTime ?? false;
    public int GrowMaxValue => Definition?.growMaxValue ?? 0;
    private int GrowPeriod => Definition?.growPeriod ?? 0;

    public virtual double Value => safeValue.Value;
    public virtual double LastValue => lastValue;
    public virtual double Modifier => modifier;

    /// <summary>Seconds until the stored regeneration deadline, negative once passed.</summary>
    public double LastSeconds => growTime?.DiffSeconds ?? 0;

    internal bool UpdatingGrowValue => updatingGrowValue;
    internal UserCurrency? Wallet { get => _wallet ?? UserCurrency.Ins; set => _wallet = value; }

    private static string Key => UserData.UserId ?? "";

    /// <summary>Sets the balance, clamped, without events, analytics or a save; a balance that would not be finite is refused.</summary>
    public virtual void SetValue(double value)
    {
        var v = Math.Clamp(value, 0, MaxValue);
        if (!double.IsFinite(v))
        {
            Log.Error($"Currency: {name} refused the balance {value.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        lastValue = v;
        safeValue.Value = v;
        currentValue = v;
        modifier = 0;
        DirtyAndNotify();
    }

    /// <summary>
    /// Adds a positive or negative amount, clamped; raises the wallet's used or added event and the
    /// spend or earn analytics for the change actually made, and saves the wallet at once when asked.
    /// A change that is not a finite number, or would leave one, is refused with a logged error.
    /// </summary>
    public virtual void AddValue(double value, bool forceSave = true, UnitApplyType applyType = UnitApplyType.Single)
    {
        if (value == 0) return;
        var before = Value;
        var after = Math.Clamp(before + value, 0, MaxValue);
        if (!double.IsFinite(value) || !double.IsFinite(after))
        {
            Log.Error($"Currency: {name} refused adding {value.ToString(CultureInfo.InvariantCulture)} to {before.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        lastValue = before;
        safeValue.Value = after;
        NewValueChanged = true;
        modifier = after - before;
        currentValue = after;
        _ = Logged(CheckGrowClock(), "regeneration deadline");
        DirtyAndNotify();
        if (modifier < 0)
        {
            Wallet?.NotifyCurrencyUsed(this, applyType);
            OnSpent?.Invoke(Whole(modifier), name ?? "");
        }
        else if (modifier > 0)
        {
            Wallet?.NotifCurrencyAdded(this, applyType);
            OnEarned?.Invoke(Whole(modifier), name ?? "");
        }
        if (forceSave) Wallet?.Save();
    }

    public virtual string ValueString() => Value.ToString(CultureInfo.CurrentCulture);

    public override string ToString() => name;

    public void Subscribe(IObserver observer, bool first = false) => Wallet?.Subscribe(observer, first, name);

    public void Unsubscribe(IObserver observer) => Wallet?.Unsubscribe(observer);

    public void Subscribe(Action<BaseUserData> handler) => Wallet?.Subscribe(name, handler);

    public void Unsubscribe(Action<BaseUserData> handler) => Wallet?.Unsubscribe(name, handler);

    public void DirtyAndNotify() => Wallet?.DirtyAndNotify(name);

    /// <summary>Makes the deadline a file lacked, then reads it through trusted time without waiting.</summary>
    internal void UpdateLogin()
    {
        growTime ??= new SynchronizableTime(id);
        _ = Logged(growTime.GetTime(Key), "regeneration deadline read");
    }

    // Spending from the regeneration cap to below it starts the clock: the next unit comes a period from now.
    private async Task CheckGrowClock()
    {
        if (!GrowOverTime || !(lastValue >= GrowMaxValue) || !(currentValue < GrowMaxValue)) return;
        growTime ??= new SynchronizableTime(id);
        updatingGrowValue = true;
        try { await growTime.UpdateTimeBySecond(Key, GrowPeriod); }
        finally { updatingGrowValue = false; }
        DirtyAndNotify();
    }

    /// <summary>
    /// One regeneration step: once the trusted deadline has passed, one unit, or one per whole period
    /// elapsed after a long absence, up to the cap; then the next deadline. The in-progress flag is
    /// cleared whatever happens.
    /// </summary>
    internal async Task UpdateGrow()
    {
        growTime ??= new SynchronizableTime(id);
        if (!GrowOverTime || updatingGrowValue || currentValue >= GrowMaxValue || growTime.LocalTime > Time.LocalNow) return;
        updatingGrowValue = true;
        try
        {
            var period = GrowPeriod;
            currentValue = Value;
            if (currentValue < GrowMaxValue && period > 0)
            {
                var deadline = await growTime.GetTime(Key);
                var elapsed = (Time.LocalNow - deadline).TotalSeconds;
                if (elapsed > period)
                {
                    SetValue(Math.Min(currentValue + Math.Floor(elapsed / period), GrowMaxValue));
                    var rest = (int)(elapsed % period);
                    if (Value < GrowMaxValue) await growTime.UpdateTimeBySecond(Key, rest == 0 ? period : rest);
                }
                else if (elapsed > 0)
                {
                    SetValue(Math.Min(currentValue + 1, GrowMaxValue));
                    if (Value < GrowMaxValue) await growTime.UpdateTimeBySecond(Key, period);
                }
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Currency: {name} regeneration step failed: {ex.Message}");
            throw;
        }
        finally { updatingGrowValue = false; }
        DirtyAndNotify();
    }

    // Analytics take whole numbers within the 64-bit range.
    private static long Whole(double v) =>
        v >= 9.2233720368547758E18 ? long.MaxValue : v <= -9.2233720368547758E18 ? long.MinValue : (long)Math.Truncate(v);

    private async Task Logged(Task work, string what)
    {
        try { await work; }
        catch (Exception ex) { Log.Error($"Currency: {name} {what} failed: {ex.Message}"); }
    }
}
