using tevro;
using tevro.engine;

/// <summary>One currency of the wallet by name, looked up on first use and dropped when the wallet is deleted.</summary>
internal sealed class CachedCurrency
{
    private readonly string _name;
    private Currency? _currency;
    private UserCurrency? _wallet;

    public CachedCurrency(string name)
    {
        _name = name;
        // Each run has a wallet of its own.
        Game.Created += _ => Drop();
    }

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

/// <summary>The wallet's "Cash".</summary>
public static class Cash
{
    private static readonly CachedCurrency C = new("Cash");
    public static Currency? Currency => C.Currency;
    public static double Value => C.Value;
    public static void Subscribe(IObserver observer, bool first = false) => C.Subscribe(observer, first);
    public static void Unsubscribe(IObserver observer) => C.Unsubscribe(observer);
    public static void AddValue(double value, bool save = true) => C.AddValue(value, save);
    public static void SetValue(double value) => C.SetValue(value);
}

/// <summary>The wallet's "Coin".</summary>
public static class Coin
{
    private static readonly CachedCurrency C = new("Coin");
    public static Currency? Currency => C.Currency;
    public static double Value => C.Value;
    public static void Subscribe(IObserver observer, bool first = false) => C.Subscribe(observer, first);
    public static void Unsubscribe(IObserver observer) => C.Unsubscribe(observer);
    public static void AddValue(double value, bool save = true) => C.AddValue(value, save);
    public static void SetValue(double value) => C.SetValue(value);
}

/// <summary>The wallet's "Exp".</summary>
public static class Exp
{
    private static readonly CachedCurrency C = new("Exp");
    public static Currency? Currency => C.Currency;
    public static double Value => C.Value;
    public static void Subscribe(IObserver observer, bool first = false) => C.Subscribe(observer, first);
    public static void Unsubscribe(IObserver observer) => C.Unsubscribe(observer);
    public static void AddValue(double value, bool save = true) => C.AddValue(value, save);
    public static void SetValue(double value) => C.SetValue(value);
}

/// <summary>The wallet's "Money".</summary>
public static class Money
{
    private static readonly CachedCurrency C = new("Money");
    public static Currency? Currency => C.Currency;
    public static double Value => C.Value;
    public static void Subscribe(IObserver observer, bool first = false) => C.Subscribe(observer, first);
    public static void Unsubscribe(IObserver observer) => C.Unsubscribe(observer);
    public static void AddValue(double value, bool save = true) => C.AddValue(value, save);
    public static void SetValue(double value) => C.SetValue(value);
}

/// <summary>The quest group of the daily quests, set on the scene.</summary>
public sealed class DailyQuestGroupID : SingletonComponent<DailyQuestGroupID>
{
    public QuestGroupId questGroupID = new(-1);
}
