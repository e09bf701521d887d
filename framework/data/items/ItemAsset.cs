using tevro.engine;

namespace tevro;

/// <summary>
/// The item database: item kinds, concrete items and weighted random tables. <see cref="Init"/> runs
/// once after the asset is loaded: it indexes the items by kind, drops items whose kind is gone and
/// rejects random tables that would draw from themselves.
/// </summary>
public class ItemAsset : SingletonScriptObject<ItemAsset>
{
    public List<ItemDefinition> definitions = new();
    public List<ItemDetail> items = new();
    public List<RandomDetail> itemRandoms = new();
    private readonly Dictionary<ItemDefinition, List<ItemDetail>> _byDefinition = new(ReferenceEqualityComparer.Instance);

    public ItemDefinition? FindDefinition(int id) => definitions.Find(d => d.id == id);

    public ItemDefinition? FindDefinition(string name) => definitions.Find(d => d.name == name);

    public ItemDetail? Find(int id) => items.Find(i => i.id == id);

    public RandomDetail? FindRandomDetail(int itemRandomId) => itemRandoms.Find(r => r.id == itemRandomId);

    /// <summary>A copy of the kind's items in authored order, only those the selector accepts; empty for no kind.</summary>
    public List<ItemDetail> FindByDefinition(ItemDefinition? definition, Predicate<ItemDetail>? selector = null)
    {
        if (definition is null || !_byDefinition.TryGetValue(definition, out var list)) return new List<ItemDetail>();
        return selector is null ? new List<ItemDetail>(list) : list.FindAll(selector);
    }

    public List<ItemDetail> FindByDefinition(int definitionId) =>
        FindByDefinition(FindDefinition(definitionId) ?? Missing(definitionId.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public List<ItemDetail> FindByDefinition(string definitionName, Predicate<ItemDetail>? selector = null) =>
        FindByDefinition(FindDefinition(definitionName) ?? Missing($"'{definitionName}'"), selector);

    private static ItemDefinition? Missing(string what)
    {
        Log.Error($"ItemAsset: item definition {what} does not exist");
        return null;
    }

    /// <summary>
    /// A new list of the items, of kinds unlocked by progress, that the condition unlocks: those whose
    /// unlock content names it, as the inventory decides when it unlocks items.
    /// </summary>
    public List<ItemDetail> FindByUnlockCondition(UnlockConditionDetail condition) =>
        definitions.Where(d => d.unlockedByProgress)
            .SelectMany(d => FindByDefinition(d))
            .Where(i => i.UnlockContent?.UnlockCondition?.id == condition.id)
            .ToList();

    public void Init()
    {
        definitions ??= new();
        items ??= new();
        itemRandoms ??= new();
        _byDefinition.Clear();
        foreach (var item in items.ToList())
        {
            var definition = FindDefinition(item.definitionId);
            if (definition is null)
            {
                items.Remove(item);
                continue;
            }
            if (!_byDefinition.TryGetValue(definition, out var list)) _byDefinition[definition] = list = new List<ItemDetail>();
            list.Add(item);
        }
        RejectCycles();
    }

    // A table that reaches itself through its sub-tables would draw for ever; every table on such a
    // loop is dropped as the asset loads, with one error each, so that drawing from it yields nothing.
    private void RejectCycles()
    {
        var loops = RandomTableLoops.Find(itemRandoms);
        if (loops.Count == 0) return;
        foreach (var loop in loops)
        {
            var text = string.Join(" -> ", loop.Append(loop[0]).Select(t => t.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            foreach (var table in loop)
                Log.Error($"ItemAsset: random table {table.id} ({table.name}) draws from itself ({text}); it is dropped");
        }
        var dropped = loops.SelectMany(l => l).ToHashSet(ReferenceEqualityComparer.Instance);
        itemRandoms.RemoveAll(dropped.Contains);
    }

    // Authoring operations.

    public void Clear()
    {
        items.Clear();
        _byDefinition.Clear();
    }

    public void RemoveItemByDefinition(ItemDefinition definition)
    {
        items.RemoveAll(i => i.definitionId == definition.id);
        _byDefinition.Remove(definition);
    }
}
