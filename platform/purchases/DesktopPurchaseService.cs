namespace tevro.platform;

/// <summary>
/// The desktop takes no payments: every purchase is declined with a message saying so. A development build may
/// switch on its test store, which confirms at once.
/// </summary>
public sealed class DesktopPurchaseService : IPurchaseService
{
    public const string NotAvailable = "Purchases are not available in this version.";

    private readonly Func<bool> _testStore;

    public DesktopPurchaseService(Func<bool> testStore) => _testStore = testStore;

    public void Purchase(string productId, Action<PurchaseResult> done) =>
        done(_testStore() ? PurchaseResult.Confirm() : PurchaseResult.Decline(NotAvailable));
}
