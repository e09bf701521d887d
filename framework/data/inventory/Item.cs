using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// One owned item of an item detail: its amount (kept masked), locked flag and own stat and
/// enumeration values. The inventory makes it as an object of the game class named like its item kind.
/// </summary>
[Serializable]
public class Item : DataObject<ItemDetail>
{
    /// <summary>The amount made with; read only by files that lack <see cref="safeAmount"/>.</summary>
    [Saved] internal long amount;
    [Saved] internal SafeLong? safeAmount;
    [Saved] internal bool locked;
    [Saved] internal Dictionary<int, StatValue> stats = new();
    [Saved] internal Dictionary<int, byte> enums = new();
    private UserInventory? _inventory;

    public Item() { }

    public long Amount
    {
        get => safeAmount?.Value ?? amount;
        set => (safeAmount ??= new SafeLong()).Value = value;
    }

    public bool Locked => locked;

    /// <summary>The item kind of the detail.</summary>
    public ItemDefinition? Definition => Detail?.Definition;

    public IReadOnlyDictionary<int, StatValue> Stats => stats;

    public IReadOnlyDictionary<int, byte> Enums => enums;

    internal UserInventory? Inventory { get => _inventory ?? UserInventory.Ins; set => _inventory = value; }

    public override ItemDetail? GetDetail() => ItemAsset.Ins?.Find(detailId);

    /// <summary>Adds a positive or negative amount, kept between 0 and the detail's capacity (none below 1).</summary>
    public void AddAmount(int value, UnitApplyType applyType = UnitApplyType.Single)
    {
        var limit = Detail is { capacity: >= 1 } detail ? detail.capacity : long.MaxValue;
        var old = Amount;
        var sum = value > 0 && old > long.MaxValue - value ? long.MaxValue : old + value;
        var now = MathExt.Clamp(sum, 0, limit);
        Amount = now;
        var inventory = Inventory;
        inventory?.Notify(Scopes);
        var change = (int)Math.Clamp(now - old, int.MinValue, int.MaxValue);
        if (change > 0) inventory?.RaiseItemAdded(this, change, applyType);
        else if (change < 0) inventory?.RaiseItemRemoved(this, change, applyType);
        inventory?.RaiseItemUpdated(this);
        if (inventory is not null) inventory.dirty = true;
    }

    /// <summary>The item's own value of the stat; the int -1 when it has none.</summary>
    public StatValue GetStat(int statId) => stats.TryGetValue(statId, out var value) ? value : new StatValue(-1);

    public StatValue SetStat(int statId, StatValue value)
    {
        stats[statId] = value;
        DirtyAndNotifyUpdate();
        return value;
    }

    /// <summary>The item's own value of the enumeration property; 0 when it has none.</summary>
    public int GetEnum(int enumId) => enums.TryGetValue(enumId, out var value) ? value : 0;

    public void SetEnum(int enumId, byte value)
    {
        enums[enumId] = value;
        DirtyAndNotifyUpdate();
    }

    public AttributeDetail? Attr(int attributeId) => Detail?.Attr(attributeId);

    public ReferenceDetail? Reference(int referenceId) => Detail?.Reference(referenceId);

    public void Unlock()
    {
        locked = false;
        DirtyAndNotifyUpdate();
    }

    /// <summary>Marks the inventory changed and tells its observers and the item-updated listeners.</summary>
    public void DirtyAndNotifyUpdate()
    {
        if (Inventory is not { } inventory) return;
        inventory.DirtyAndNotify(Scopes);
        inventory.RaiseItemUpdated(this);
    }

    // The item's class with its namespace, then its detail id.
    private string[] Scopes => [GetType().FullName!, detailId.ToString(CultureInfo.InvariantCulture)];

    /// <summary>A plain item of the detail: its id and amount, locked when its kind is unlocked by progress, and its savable stats.</summary>
    internal void Init(ItemDetail detail)
    {
        Init(detail.id, detail.id);
        amount = detail.initAmount;
        safeAmount = new SafeLong(detail.initAmount);
        var kind = detail.Definition;
        locked = kind?.unlockedByProgress ?? false;
        stats.Clear();
        if (kind is null) return;
        foreach (var stat in detail.stats)
        {
            if (stat is not null && kind.FindStat(stat.name) is { savable: true } definition) stats[definition.id] = stat.value;
        }
    }

    /// <summary>As <see cref="Init(ItemDetail)"/>, under the given id.</summary>
    internal void InitDistinct(ItemDetail detail, int id)
    {
        Init(detail);
        Init(id, detail.id);
    }

    internal void InitSafeAmountIfNULL() => safeAmount ??= new SafeLong(amount);

    internal void SetStats(DistinctStat[] distinct)
    {
        foreach (var s in distinct) stats[s.id] = new StatValue(s.value);
    }

    internal void SetEnums(DistinctEnum[] distinct)
    {
        foreach (var e in distinct) enums[e.id] = e.value;
    }
}
