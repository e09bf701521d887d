using tevro.platform;

namespace tevro.remotedata;

/// <summary>One store-pack group in the document; its packs are keyed by pack detail id.</summary>
[DocumentData]
public class RemoteStore
{
    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public int LayerId { get; set; } = -1;
    [DocumentProperty] public DateTime NextRefreshTime { get; set; }
    [DocumentProperty] public Dictionary<string, RemoteInStorePackage>? Packages { get; set; }
}
