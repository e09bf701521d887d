using tevro;
using tevro.engine;

/// <summary>One currency of the wallet by name, looked up on first use and dropped when the wallet is deleted.</summary>
internal sealed class CachedCurrency
{
    private readonly string _name;
    private Currency? _currency;
    private UserCurrency? _wallet;

    public CachedCurrency(string name) => _name = name;

    public Currency? Currency
    {
        get
        {
            if (_currency is not null) return _currency;
            _currency = UserCurrency.Get(_name);
            if (_currency is not null && UserCurrency.Ins is { } wallet)
            {
                _wallet = wallet;
                wallet.OnDelete += OnUserCurrencyDeleted;
            }
            return _currency;
        }
    }

    private void OnUserCurrencyDeleted() => Drop();

    private void Drop()
    {
        if (_wallet is not null) _wallet.OnDelete -= OnUserCurrencyDeleted;
        _wallet = null;
        _currency = null;
    }

    public double Value => Currency?.Value ?? 0;
    public void Subscribe(IObserver observer, bool first) => Currency?.Subscribe(observer, first);
    public void Unsubscribe(IObserver observer) => Currency?.Unsubscribe(observer);
    public void AddValue(double value, bool save) => Currency?.AddValue(value, save, UnitApplyType.Single);
    public void SetValue(double value) => Currency?.SetValue(value);
}

/// <summary>Names the wallet currency a wrapper stands for.</summary>
public interface ICurrencyName
{
    static abstract string CurrencyName { get; }
}

/// <summary>Static forwarding to one currency of the wallet; each wrapper type keeps its own cache, with its game.</summary>
public abstract class CurrencyWrapper<T> where T : ICurrencyName
{
    private sealed class Slot
    {
        public readonly CachedCurrency Cached = new(T.CurrencyName);
    }

    private static CachedCurrency C => GameServices.Current.GetOrAdd(static _ => new Slot()).Cached;

    public static Currency? Currency => C.Currency;
    public static double Value => C.Value;
    public static void Subscribe(IObserver observer, bool first = false) => C.Subscribe(observer, first);
    public static void Unsubscribe(IObserver observer) => C.Unsubscribe(observer);
    /// <summary>Adds to the balance as a single unit.</summary>
    public static void AddValue(double value, bool save = true) => C.AddValue(value, save);
    public static void SetValue(double value) => C.SetValue(value);
}

public sealed class Cash : CurrencyWrapper<Cash>, ICurrencyName
{
    private Cash() { }
    public static string CurrencyName => "Cash";
}

public sealed class Coin : CurrencyWrapper<Coin>, ICurrencyName
{
    private Coin() { }
    public static string CurrencyName => "Coin";
}

public sealed class Exp : CurrencyWrapper<Exp>, ICurrencyName
{
    private Exp() { }
    public static string CurrencyName => "Exp";
}

public sealed class Money : CurrencyWrapper<Money>, ICurrencyName
{
    private Money() { }
    public static string CurrencyName => "Money";
}

/// <summary>The quest group of the daily quests, set on the scene.</summary>
public sealed class DailyQuestGroupID : SingletonComponent<DailyQuestGroupID>
{
    public QuestGroupId questGroupID = new(-1);
}
