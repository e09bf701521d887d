using tevro.platform;

namespace tevro.remotedata;

/// <summary>One shop offer in the document; a quantity of -1 is unlimited.</summary>
[DocumentData]
public class RemoteShopItem
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public int Quantity { get => quantity; set => quantity = Math.Max(-1, value); }
    [DocumentProperty] public int ContentId { get; set; }

    private int quantity;
}
