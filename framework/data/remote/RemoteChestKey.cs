using tevro.platform;

namespace tevro.remotedata;

/// <summary>The keys of one chest in the document.</summary>
[DocumentData]
public class RemoteChestKey
{
    public RemoteChestKey() { }

    public RemoteChestKey(ChestKey key)
    {
        ChestId = key.ChestId;
        Amount = key.Amount;
    }

    [DocumentProperty] public int ChestId { get; set; }
    [DocumentProperty] public int Amount { get => amount; set => amount = Math.Max(0, value); }

    private int amount;
}
