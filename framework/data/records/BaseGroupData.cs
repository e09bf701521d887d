namespace tevro;

/// <summary>A list-based container of entries and their groups, saved with the object that holds it; <see cref="Init"/> rebuilds the group lists.</summary>
[Serializable]
public abstract class BaseGroupData<Data, Group>
    where Data : BaseData
    where Group : BaseData
{
    public List<Data> datas = new();
    public List<Group> groups = new();
    [NonSerialized] private Dictionary<int, List<Data>> groupMap = new();

    public List<Data> Datas => new(datas);

    public List<Group> Groups => new(groups);

    public abstract int GetGroupId(Data data);

    /// <summary>Each entry joins the first group of its id; an entry without a group record is in no list.</summary>
    public void Init()
    {
        groupMap = new Dictionary<int, List<Data>>();
        var rest = new List<Data>(datas);
        foreach (var group in groups)
        {
            var list = groupMap.GetOrCreate(group.id);
            list.AddRange(rest.FindAll(d => GetGroupId(d) == group.id));
            rest.RemoveAll(d => GetGroupId(d) == group.id);
        }
    }

    public void Add(Data data)
    {
        datas.Add(data);
        groupMap.GetOrCreate(GetGroupId(data)).Add(data);
    }

    public void Remove(Data data)
    {
        datas.Remove(data);
        if (groupMap.TryGetValue(GetGroupId(data), out var list)) list.Remove(data);
    }

    public Data? Find(int id) => datas.Find(d => d.id == id);

    /// <summary>A copy of the group's list; empty for a group id without a group.</summary>
    public List<Data> FindByGroup(int groupId) => new(groupMap.GetOrCreate(groupId));

    public Group? FindGroup(int groupId) => groups.Find(g => g.id == groupId);

    public void AddGroup(Group group) => groups.Add(group);

    public void RemoveGroup(int groupId)
    {
        var group = FindGroup(groupId);
        if (groupMap.TryGetValue(groupId, out var list))
            foreach (var data in list) datas.Remove(data);
        if (group is not null) groups.Remove(group);
        groupMap.Remove(groupId);
    }

    /// <summary>Exchanges the two entries' places in <see cref="datas"/>, then rebuilds the group lists.</summary>
    public void DoSwap(Data data1, Data data2)
    {
        var i = datas.IndexOf(data1);
        var j = datas.IndexOf(data2);
        if (i < 0 || j < 0) return;
        (datas[i], datas[j]) = (datas[j], datas[i]);
        Init();
    }
}
