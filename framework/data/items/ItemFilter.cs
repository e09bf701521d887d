using tevro.engine;

namespace tevro;

/// <summary>The authoring tools' filter of an item list; nothing at run time uses it.</summary>
[Serializable]
public class ItemFilter : ISerializationHooks
{
    public List<StatFilter> statFilters = new();
    public List<EnumFilter> enumFilters = new();
    public string searchName = "";
    public int itemDefininitionId = -1;
    public bool show;
    private readonly Dictionary<string, StatFilter> _statMap = new();
    private readonly Dictionary<int, EnumFilter> _enumMap = new();

    public void OnBeforeSerialize() { }

    public void OnAfterDeserialize()
    {
        statFilters ??= new();
        enumFilters ??= new();
        _statMap.Clear();
        foreach (var f in statFilters) _statMap[f.name] = f;
        _enumMap.Clear();
        foreach (var f in enumFilters) _enumMap[f.id] = f;
    }

    public StatFilter? GetStatFilter(string name) => _statMap.GetValueOrDefault(name);
    public EnumFilter? GetEnumFilter(int id) => _enumMap.GetValueOrDefault(id);

    public void AddStatFilter(StatFilter filter)
    {
        RemoveStatFilter(filter.name);
        statFilters.Add(filter);
        _statMap[filter.name] = filter;
    }

    public void RemoveStatFilter(string name)
    {
        if (_statMap.Remove(name, out var old)) statFilters.Remove(old);
    }

    public void AddEnumFilter(EnumFilter filter)
    {
        RemoveEnumFilter(filter.id);
        enumFilters.Add(filter);
        _enumMap[filter.id] = filter;
    }

    public void RemoveEnumFilter(int id)
    {
        if (_enumMap.Remove(id, out var old)) enumFilters.Remove(old);
    }
}
