using tevro.engine;

namespace tevro;

/// <summary>
/// A definition asset whose records are kept in groups and found by id or by group. The maps are
/// rebuilt after every read (<see cref="OnAfterDeserialize"/>) and again by <see cref="Init"/>.
/// </summary>
public abstract class BaseGroupAsset<T, Data, Group> : SingletonScriptObject<T>, ISerializationHooks
    where T : BaseGroupAsset<T, Data, Group>
    where Data : BaseData
    where Group : BaseData
{
    [Saved] private List<Data> datas = new();
    [Saved] private List<Group> groups = new();
    private Dictionary<int, Data> dataMap = new();
    private readonly Dictionary<int, List<Data>> groupMap = new();

    /// <summary>A copy of the records in authored order.</summary>
    public List<Data> Datas => new(datas);

    /// <summary>A copy of the group records in authored order.</summary>
    public List<Group> Groups => new(groups);

    public virtual void OnBeforeSerialize() { }

    public virtual void OnAfterDeserialize() => Rebuild();

    public virtual void Init() => OnAfterDeserialize();

    /// <summary>The id of the group the record names.</summary>
    public abstract int GetGroupId(Data data);

    public Data? Find(int id) => dataMap.GetValueOrDefault(id);

    /// <summary>A copy of the group's records in authored order; empty for a group that does not exist.</summary>
    public List<Data> FindByGroup(int groupId) => new(GetOrCreate(groupId));

    public Group? FindGroup(int groupId) => groups.Find(g => g.id == groupId);

    /// <summary>The group's own bucket, created empty when missing.</summary>
    protected List<Data> GetOrCreate(int groupId)
    {
        if (!groupMap.TryGetValue(groupId, out var bucket)) groupMap[groupId] = bucket = new List<Data>();
        return bucket;
    }

    // Authoring operations: used by tools that edit the asset, not at run time.

    public void Add(Data data)
    {
        datas.Add(data);
        dataMap[data.id] = data;
        GetOrCreate(GetGroupId(data)).Add(data);
    }

    public void Remove(Data data)
    {
        datas.Remove(data);
        dataMap.Remove(data.id);
        if (groupMap.TryGetValue(GetGroupId(data), out var bucket)) bucket.Remove(data);
    }

    public void AddGroup(Group group) => groups.Add(group);

    public void RemoveGroup(int groupId)
    {
        foreach (var data in datas.Where(d => GetGroupId(d) == groupId).ToList())
        {
            dataMap.Remove(data.id);
            datas.Remove(data);
        }
        var index = groups.FindIndex(g => g.id == groupId);
        if (index >= 0) groups.RemoveAt(index);
        groupMap.Remove(groupId);
    }

    private void Rebuild()
    {
        datas ??= new List<Data>();
        groups ??= new List<Group>();
        var map = new Dictionary<int, Data>();
        foreach (var data in datas) map[data.id] = data; // a later record of the same id wins
        dataMap = map;

        groupMap.Clear();
        var rest = new List<Data>(datas);
        foreach (var group in groups)
        {
            var bucket = GetOrCreate(group.id);
            var members = rest.FindAll(d => GetGroupId(d) == group.id);
            bucket.AddRange(members);
            rest.RemoveAll(d => GetGroupId(d) == group.id);
        }
    }
}
