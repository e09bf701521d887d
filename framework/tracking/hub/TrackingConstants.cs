namespace tevro.tracking;

/// <summary>Names of the framework's analytics events and their parameter keys.</summary>
public static class TrackingConstants
{
    public const string kBootStep = "boot_step";
    public const string kBootCompleted = "boot_completed";
    public const string kStep = "step";
    public const string kEnterView = "enter_view";
    public const string kView = "view";
    public const string kEarnVirtualCurrency = "earn_virtual_currency";
    public const string kSpendVirtualCurrency = "spend_virtual_currency";
    public const string kValue = "value";
    public const string kVirtualCurrencyName = "virtual_currency_name";
    public const string kSource = "source";
    public const string kItemName = "item_name";
}
