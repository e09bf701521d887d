using tevro.platform;

namespace tevro.remotedata;

/// <summary>One owned item in the document, keyed by the item's own id; its stats are whole numbers.</summary>
[DocumentData]
public class RemoteItem
{
    public RemoteItem() { }

    public RemoteItem(Item item)
    {
        Id = item.Id;
        DetailId = item.DetailId;
        Amount = item.Amount;
        Locked = item.Locked;
        Stats = item.Stats.ToDictionary(p => p.Key, p => p.Value.AsInt);
    }

    [DocumentProperty] public int Id { get; set; }
    [DocumentProperty] public int DetailId { get; set; }
    [DocumentProperty] public long Amount { get => amount; set => amount = Math.Max(0, value); }
    [DocumentProperty] public bool Locked { get; set; }
    [DocumentProperty(ConverterType = typeof(IntMapConverter))] public Dictionary<int, int>? Stats { get; set; } = new();

    private long amount;
}
