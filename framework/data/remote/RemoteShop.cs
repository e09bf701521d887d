using tevro.platform;

namespace tevro.remotedata;

/// <summary>One currency shop in the document; its offers are keyed by offer detail id.</summary>
[DocumentData]
public class RemoteShop
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public DateTime NextRefreshTime { get; set; }
    [DocumentProperty] public Dictionary<string, RemoteShopItem>? ShopItems { get; set; }
    [DocumentProperty] public int LayerId { get; set; } = -1;
}
