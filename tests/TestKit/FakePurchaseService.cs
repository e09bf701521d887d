using tevro.platform;

namespace tevro.testkit;

/// <summary>A store whose answer a test picks; it declines by default and counts what was asked.</summary>
public sealed class FakePurchaseService : IPurchaseService
{
    public bool Confirms;
    public readonly List<string> Asked = new();

    public void Purchase(string productId, Action<PurchaseResult> done)
    {
        Asked.Add(productId);
        done(Confirms ? PurchaseResult.Confirm() : PurchaseResult.Decline(DesktopPurchaseService.NotAvailable));
    }
}
