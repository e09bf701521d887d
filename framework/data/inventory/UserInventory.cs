using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's owned items and chest keys. Plain items are kept under their detail id, distinct
/// items (one per combination of distinct stat or enumeration values) under an id of their own.
/// Hooks: OnLoad drops items whose detail or kind is gone, makes the plain item of every new active
/// detail and rebuilds the per-kind, locked and distinct indexes.
/// </summary>
public partial class UserInventory : RemotableUserData<FirestoreUserData>
{
    public delegate void ItemAmountEvent(Item item, int change, UnitApplyType applyType);
    public delegate void ItemEvent(Item item);

    [Saved] internal Dictionary<int, Item> items = new();
    [Saved] internal Dictionary<int, ChestKey> chestKeys = new();
    /// <summary>For each kind unlocked by progress, that kind's list of <see cref="definitionItemMap"/>.</summary>
    [NonSerialized] internal Dictionary<ItemDefinition, List<Item>> lockedItems = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] internal Dictionary<ItemDefinition, List<Item>> definitionItemMap = new(ReferenceEqualityComparer.Instance);
    /// <summary>By detail id, the items of details whose kind has a distinct stat.</summary>
    [NonSerialized] internal Dictionary<int, List<Item>> distinctItems = new();

    public event ItemAmountEvent onItemAdded = delegate { };
    public event ItemAmountEvent onItemRemoved = delegate { };
    public event ItemEvent onItemCreated = delegate { };
    public event ItemEvent onItemUpdated = delegate { };
    public event Action<List<Item>> onItemsUnlocked = delegate { };
    public event Action<ChestKey, int, UnitApplyType> onChestKeyAdded = delegate { };
    public event Action<ChestKey, int, UnitApplyType> onChestKeyRemoved = delegate { };
    public event Action<ChestKey> onChestKeyUpdated = delegate { };

    // The draw hook of the random tables belongs to one game's inventory.
    public static UserInventory? Ins => LocalData.Get<UserInventory>();

    public override void OnLoad()
    {
        base.OnLoad();
        foreach (var (id, item) in items.ToArray())
        {
            if (item?.Detail?.Definition is null) items.Remove(id);
        }
        foreach (var (id, key) in chestKeys.ToArray())
        {
            if (key is null) chestKeys.Remove(id);
            else key.Inventory = this;
        }
        foreach (var item in items.Values)
        {
            item.Inventory = this;
            item.InitSafeAmountIfNULL();
        }
        foreach (var detail in ItemAsset.Ins?.items ?? new List<ItemDetail>())
        {
            if (detail is { active: true } && !items.ContainsKey(detail.id)) Create_Internal(detail);
        }
        definitionItemMap.Clear();
        lockedItems.Clear();
        distinctItems.Clear();
        foreach (var item in items.Values) definitionItemMap.GetOrCreate(item.Detail!.Definition!).Add(item);
        foreach (var (kind, list) in definitionItemMap)
        {
            if (kind.unlockedByProgress) lockedItems[kind] = list;
            if (!kind.stats.Exists(s => s is { distinct: true })) continue;
            foreach (var group in list.GroupBy(i => i.DetailId)) distinctItems[group.Key] = group.ToList();
        }
        RandomDetail.CanDrawItem = IsDrawable;
        SubscribeCloud();
    }

    /// <summary>A random table draws only items the player owns and has unlocked.</summary>
    private bool IsDrawable(int itemId) => items.TryGetValue(itemId, out var item) && !item.locked;

    // Item operations. A result that is not a T is none.

    /// <summary>A new distinct item of the detail, under the custom id or, for 0, a fresh random one.</summary>
    public static T? Create<T>(int detailId, int customId = 0) where T : Item => Create<T>(DetailOf(detailId), customId);

    public static T? Create<T>(ItemDetail detail, int customId = 0) where T : Item => Ins?.CreateDistinct(detail, customId) as T;

    /// <summary>The plain item of the detail, made when missing.</summary>
    public static T? FindOrCreate<T>(int detailId) where T : Item => FindOrCreate<T>(DetailOf(detailId));

    public static T? FindOrCreate<T>(ItemDetail detail) where T : Item
    {
        if (detail is null) throw new NullReferenceException("Can not FindOrCreate. ItemDetail is null.");
        if (Ins is not { } me) return null;
        return (me.items.GetValueOrDefault(detail.id) ?? me.Create_Internal(detail)) as T;
    }

    public static T? FindOrCreate<T>(int detailId, DistinctStat[] stats) where T : Item => FindOrCreate<T>(DetailOf(detailId), stats, null);

    public static T? FindOrCreate<T>(int detailId, DistinctEnum[] enums) where T : Item => FindOrCreate<T>(DetailOf(detailId), null, enums);

    public static T? FindOrCreate<T>(int detailId, DistinctStat[]? stats, DistinctEnum[]? enums) where T : Item => FindOrCreate<T>(DetailOf(detailId), stats, enums);

    public static T? FindOrCreate<T>(ItemDetail detail, DistinctStat[] stats) where T : Item => FindOrCreate<T>(detail, stats, null);

    public static T? FindOrCreate<T>(ItemDetail detail, DistinctEnum[] enums) where T : Item => FindOrCreate<T>(detail, null, enums);

    /// <summary>
    /// The item with those distinct values, made when missing. Without any distinct value this is the
    /// plain item, made as a plain item: a distinct item with no values could never be found again.
    /// </summary>
    public static T? FindOrCreate<T>(ItemDetail detail, DistinctStat[]? stats, DistinctEnum[]? enums) where T : Item
    {
        if (detail is null) throw new NullReferenceException("Can not FindOrCreate. ItemDetail is null.");
        if (Ins is not { } me) return null;
        if (me.FindByDetail_Internal(detail.id, stats, enums) is { } found) return found as T;
        if (IsEmpty(stats) && IsEmpty(enums)) return me.Create_Internal(detail) as T;
        var item = me.CreateDistinct(detail, 0);
        if (item is null) return null;
        if (!IsEmpty(stats)) item.SetStats(stats!);
        if (!IsEmpty(enums)) item.SetEnums(enums!);
        return item as T;
    }

    public static T? FindByDetail<T>(int detailId, DistinctStat[] stats) where T : Item => FindByDetail<T>(detailId, stats, null);

    public static T? FindByDetail<T>(int detailId, DistinctEnum[] enums) where T : Item => FindByDetail<T>(detailId, null, enums);

    public static T? FindByDetail<T>(int detailId, DistinctStat[]? stats, DistinctEnum[]? enums) where T : Item =>
        Ins?.FindByDetail_Internal(detailId, stats, enums) as T;

    public static T? Find<T>(int id) where T : Item => Ins?.items.GetValueOrDefault(id) as T;

    /// <summary>The items of the kind named like T's class; none when no kind has that name. An item that is no T stands as none.</summary>
    public static List<T?>? FindAll<T>() where T : Item => Ins?.FindAll_Internal<T>()?.ConvertAll(i => i as T);

    /// <summary>The items of the kind named like T that the predicate accepts; an item that is no T fails the cast.</summary>
    public static List<T>? FindAll<T>(Predicate<T> predicate) where T : Item =>
        Ins?.FindAll_Internal<T>()?.Select(i => (T)i).Where(i => predicate(i)).ToList();

    /// <summary>Removes every item of the kind named like T; nothing is told and the record is not marked changed.</summary>
    public static void RemoveAll<T>() where T : Item
    {
        if (Ins is not { } me || me.FindAll_Internal<T>() is not { } list) return;
        foreach (var item in list)
        {
            me.items.Remove(item.Id);
            me.distinctItems.Remove(item.DetailId);
        }
        list.Clear();
    }

    /// <summary>Unlocks every locked item whose unlock content waits for the condition; the items unlocked, a new list.</summary>
    public static List<Item> UnlockItems(UnlockConditionDetail? condition)
    {
        var unlocked = new List<Item>();
        if (condition is null || Ins is not { } me) return unlocked;
        foreach (var list in me.lockedItems.Values)
            unlocked.AddRange(list.Where(i => i.locked && i.Detail?.UnlockContent?.UnlockCondition?.id == condition.id));
        foreach (var item in unlocked) item.Unlock();
        return unlocked;
    }

    public static ChestKey? FindChestKey(int chestId) => Ins?.chestKeys.GetValueOrDefault(chestId);

    /// <summary>The chest's key record, made with no keys when missing (unannounced and unmarked).</summary>
    public static ChestKey? FindOrCreateChestKey(int chestId)
    {
        if (Ins is not { } me) return null;
        if (!me.chestKeys.TryGetValue(chestId, out var key)) me.chestKeys[chestId] = key = new ChestKey(chestId) { Inventory = me };
        return key;
    }

    public static List<ChestKey> ChestKeys => Ins?.chestKeys.Values.ToList() ?? new List<ChestKey>();

    private static ItemDetail DetailOf(int detailId) =>
        ItemAsset.Ins?.Find(detailId)
        ?? throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Can not FindOrCreate. ItemDetailId {0} is not exist in assets", detailId));

    private static bool IsEmpty<V>(V[]? values) => values is null || values.Length == 0;

    // The object of the game class named like the detail's kind; none, with an error, when the game has no such class.
    private Item? NewItem(ItemDetail detail)
    {
        var kind = detail.Definition;
        var item = kind is null ? null : GameAssemblyHelper.CreateInstance<Item>(kind.name);
        if (item is null)
            Log.Error($"UserInventory: item {detail.id} ({detail.name}) can not be made: its item kind {kind?.name ?? detail.definitionId.ToString(CultureInfo.InvariantCulture)} names no item class of the game");
        else item.Inventory = this;
        return item;
    }

    private Item? Create_Internal(ItemDetail detail)
    {
        if (NewItem(detail) is not { } item) return null;
        item.Init(detail);
        Store(item);
        if (distinctItems.TryGetValue(detail.id, out var distinct)) distinct.Add(item);
        definitionItemMap.GetOrCreate(detail.Definition!).Add(item);
        onItemCreated(item);
        return item;
    }

    private Item? CreateDistinct(ItemDetail detail, int customId)
    {
        if (customId != 0 && items.ContainsKey(customId))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Item with Id {0} exists", customId));
        if (NewItem(detail) is not { } item) return null;
        var id = customId;
        // A drawn id that is taken would silently replace another item.
        while (id == 0 || (customId == 0 && items.ContainsKey(id))) id = NewId.Random();
        item.InitDistinct(detail, id);
        Store(item);
        distinctItems.GetOrCreate(detail.id).Add(item);
        definitionItemMap.GetOrCreate(detail.Definition!).Add(item);
        return item;
    }

    // An item replacing another of the same id takes its place in the indexes too.
    private void Store(Item item)
    {
        if (items.TryGetValue(item.Id, out var old))
        {
            if (old.Detail?.Definition is { } kind && definitionItemMap.TryGetValue(kind, out var list)) list.Remove(old);
            if (distinctItems.TryGetValue(old.DetailId, out var distinct)) distinct.Remove(old);
        }
        items[item.Id] = item;
    }

    private Item? FindByDetail_Internal(int detailId, DistinctStat[]? stats, DistinctEnum[]? enums)
    {
        if (IsEmpty(stats) && IsEmpty(enums)) return items.GetValueOrDefault(detailId);
        if (!distinctItems.TryGetValue(detailId, out var list) || list.Count == 0) return null;
        IEnumerable<Item> rest = list;
        foreach (var s in stats ?? [])
            rest = rest.Where(i => i.stats.TryGetValue(s.id, out var v) && v == new StatValue(s.value));
        foreach (var e in enums ?? [])
            rest = rest.Where(i => i.enums.TryGetValue(e.id, out var v) && v == e.value);
        return rest.FirstOrDefault();
    }

    private List<Item>? FindAll_Internal<T>() where T : Item
    {
        var name = typeof(T).Name;
        foreach (var (kind, list) in definitionItemMap)
            if (kind.name == name) return list;
        return null;
    }

    internal void RaiseItemAdded(Item item, int change, UnitApplyType applyType) => onItemAdded(item, change, applyType);
    internal void RaiseItemRemoved(Item item, int change, UnitApplyType applyType) => onItemRemoved(item, change, applyType);
    internal void RaiseItemUpdated(Item item) => onItemUpdated(item);
    internal void RaiseItemsUnlocked(List<Item> unlocked) => onItemsUnlocked(unlocked);
    internal void RaiseChestKeyAdded(ChestKey key, int change, UnitApplyType applyType) => onChestKeyAdded(key, change, applyType);
    internal void RaiseChestKeyRemoved(ChestKey key, int change, UnitApplyType applyType) => onChestKeyRemoved(key, change, applyType);
    internal void RaiseChestKeyUpdated(ChestKey key) => onChestKeyUpdated(key);
}
