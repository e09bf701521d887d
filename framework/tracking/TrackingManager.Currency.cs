namespace tevro.tracking;

/// <summary>The wallet's analytics events: what the player earned and spent, by currency.</summary>
public partial class TrackingManager
{
    public const string kEarnVirtualCurrency = "earn_virtual_currency";
    public const string kSpendVirtualCurrency = "spend_virtual_currency";
    public const string kValue = "value";
    public const string kVirtualCurrencyName = "virtual_currency_name";
    public const string kSource = "source";
    public const string kItemName = "item_name";

    /// <summary>Where the currency events go: an event name and its parameters in order; none drops them.</summary>
    public static Action<string, IReadOnlyList<KeyValuePair<string, object>>>? CurrencyEvents { get; set; }

    public static void OnEarnCurrency(long value, string currencyName, string source) =>
        CurrencyEvents?.Invoke(kEarnVirtualCurrency, [new(kValue, value), new(kVirtualCurrencyName, currencyName), new(kSource, source)]);

    public static void OnSpendCurrency(long value, string currencyName, string itemName) =>
        CurrencyEvents?.Invoke(kSpendVirtualCurrency, [new(kValue, value), new(kVirtualCurrencyName, currencyName), new(kItemName, itemName)]);
}
