using tevro.engine;

namespace tevro;

/// <summary>
/// Base of player-data records that hold one entry per definition, keyed by definition id, and one
/// record per definition group. OnLoad (after every creation or load) drops entries and groups whose
/// definitions are gone, rebuilds the per-group lists and adds what new definitions call for; the
/// three questions AutoCreateNewGroup, ShouldUpdateGroup and CanCreateData steer that last step.
/// </summary>
public abstract class BaseUserDataGroup<Data, DataDetail, Group, GroupDetail> : BaseUserData
    where Data : DataObject<DataDetail>
    where DataDetail : BaseData
    where Group : GroupObject<GroupDetail>
    where GroupDetail : BaseData
{
    /// <summary>The entries, by their definition id.</summary>
    [Saved] protected Dictionary<int, Data> datas = new();
    /// <summary>The group records, by group definition id.</summary>
    [Saved] protected Dictionary<int, Group> groups = new();
    /// <summary>Per group definition id, the entries of that group.</summary>
    [NonSerialized] protected Dictionary<int, List<Data>> groupDataMap = new();

    public override void OnLoad()
    {
        base.OnLoad();
        foreach (var (key, data) in datas.ToArray())
        {
            if (data is null || FindDetail(data.DetailId) is not { } detail || FindGroupDetail(detail) is null)
                datas.Remove(key);
        }
        foreach (var (key, group) in groups.ToArray())
        {
            if (group is null || FindGroupDetail(group.Id) is null) groups.Remove(key);
        }
        groupDataMap.Clear();
        foreach (var data in datas.Values)
            groupDataMap.GetOrCreate(FindGroupDetail(FindDetail(data.DetailId)!)!.id).Add(data);

        foreach (var groupDetail in GroupDetails())
        {
            var group = AutoCreateNewGroup(groupDetail) ? GetOrCreateGroup(groupDetail) : FindGroup(groupDetail.id);
            if (group is null || !ShouldUpdateGroup(group)) continue;
            foreach (var detail in FindDetailsByGroup(groupDetail.id))
            {
                if (!Contains(detail.id) && CanCreateData(detail, group)) Add(CreateNew(detail));
            }
        }
    }

    /// <summary>Whether OnLoad makes the group record of this definition when it is missing.</summary>
    protected virtual bool AutoCreateNewGroup(GroupDetail group) => true;

    /// <summary>Whether OnLoad makes the missing entry of this definition.</summary>
    protected virtual bool CanCreateData(DataDetail detail, Group group) => true;

    protected abstract Data CreateNew(DataDetail detail);

    protected abstract DataDetail? FindDetail(int detailId);

    protected abstract List<DataDetail> FindDetailsByGroup(int groupId);

    /// <summary>Whether OnLoad adds the missing entries of this group.</summary>
    protected virtual bool ShouldUpdateGroup(Group group) => true;

    protected abstract Group CreateNewGroup(GroupDetail groupDetail);

    protected abstract GroupDetail? FindGroupDetail(int groupId);

    protected abstract GroupDetail? FindGroupDetail(DataDetail detail);

    /// <summary>Every group definition, in definition order.</summary>
    protected abstract List<GroupDetail> GroupDetails();

    protected Group GetOrCreateGroup(GroupDetail groupDetail)
    {
        if (!groups.TryGetValue(groupDetail.id, out var group) || group is null)
            groups[groupDetail.id] = group = CreateNewGroup(groupDetail);
        return group;
    }

    /// <summary>Stores the entry under its definition id and in its group's list; an entry whose group has no record is refused.</summary>
    protected void Add(Data data)
    {
        var list = GroupListOf(data);
        datas[data.DetailId] = data;
        list.Add(data);
    }

    protected void Remove(Data data)
    {
        var list = GroupListOf(data);
        datas.Remove(data.DetailId);
        list.Remove(data);
    }

    public bool Contains(int detailId) => datas.ContainsKey(detailId);

    public Data? Find(int detailId) => datas.GetValueOrDefault(detailId);

    /// <summary>The group's own live list without a predicate, else a new list of the entries it accepts.</summary>
    public List<Data> FindByGroup(int groupId, Predicate<Data>? predicate = null)
    {
        if (!groups.ContainsKey(groupId)) throw new NullReferenceException("Group id does not exists");
        var list = groupDataMap.GetOrCreate(groupId);
        return predicate is null ? list : list.FindAll(predicate);
    }

    public List<Group> FindAllGroups() => groups.Values.ToList();

    public Group? FindGroup(int groupId) => groups.GetValueOrDefault(groupId);

    public void RemoveGroup(int groupId)
    {
        if (!groups.ContainsKey(groupId)) return;
        RemoveByGroup(groupId);
        groups.Remove(groupId);
        groupDataMap.Remove(groupId);
    }

    /// <summary>Removes the group's entries; the group record stays.</summary>
    public void RemoveByGroup(int groupId)
    {
        if (!groupDataMap.TryGetValue(groupId, out var list)) return;
        foreach (var data in list) datas.Remove(data.DetailId);
        list.Clear();
    }

    // Checked before anything changes, so a refused entry leaves the record as it was.
    private List<Data> GroupListOf(Data data)
    {
        var groupDetail = data.Detail is { } detail ? FindGroupDetail(detail) : null;
        if (groupDetail is null || !groups.ContainsKey(groupDetail.id)) throw new NullReferenceException("GroupDetail is null");
        return groupDataMap.GetOrCreate(groupDetail.id);
    }
}
