using tevro.engine;

using System.Globalization;

namespace tevro;

/// <summary>The player's count of keys of one chest; never below 0.</summary>
[Serializable]
public class ChestKey
{
    [Saved] internal int chestId;
    [Saved] internal int amount;
    private ChestDetail? _chest;
    private UserInventory? _inventory;

    public ChestKey() { }

    public ChestKey(int chestId) => this.chestId = chestId;

    public int ChestId => chestId;

    public int Amount => amount;

    /// <summary>The chest, kept once found.</summary>
    public ChestDetail? ChestDetail => _chest ??= ChestAsset.Ins?.Find(chestId);

    internal UserInventory? Inventory { get => _inventory ?? UserInventory.Ins; set => _inventory = value; }

    public void AddAmount(int value, UnitApplyType applyType = UnitApplyType.Single)
    {
        var old = amount;
        amount = (int)Math.Clamp((long)old + value, 0, int.MaxValue);
        if (Inventory is not { } inventory) return;
        inventory.DirtyAndNotify(chestId.ToString(CultureInfo.InvariantCulture));
        var change = amount - old;
        if (change > 0) inventory.RaiseChestKeyAdded(this, change, applyType);
        else if (change < 0) inventory.RaiseChestKeyRemoved(this, change, applyType);
        inventory.RaiseChestKeyUpdated(this);
    }
}
