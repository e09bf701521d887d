using tevro.platform;

namespace tevro.remotedata;

/// <summary>One store pack in the document; a quantity of -1 is unlimited.</summary>
[DocumentData]
public class RemoteInStorePackage
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public bool Active { get; set; }
    [DocumentProperty] public int Quantity { get => quantity; set => quantity = Math.Max(-1, value); }
    [DocumentProperty] public int PurchaseCount { get => purchaseCount; set => purchaseCount = Math.Max(0, value); }
    [DocumentProperty] public DateTime PromotionEndTime { get; set; }

    private int quantity, purchaseCount;
}
