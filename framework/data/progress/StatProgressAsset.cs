namespace tevro;

/// <summary>The stat progress tracks in authored order.</summary>
public class StatProgressAsset : SingletonScriptObject<StatProgressAsset>
{
    public const string kNoGroup = "Group by stat id does not exists!";

    public List<StatProgressGroupDetail> groups = new();

    /// <summary>Raised by the authoring operations.</summary>
    public event Action onGroupChanged = delegate { };

    public void Init() => groups ??= new();

    public StatProgressGroupDetail? FindGroup(int groupId) => groups.Find(g => g.id == groupId);

    public StatProgressGroupDetail? FindGroupByStat(int statId) => groups.Find(g => g.statId == statId);

    public StatProgressGroupDetail? FindGroupByProgress(int progressId) => groups.Find(g => g.progressId == progressId);

    public List<int> StatIds => groups.Select(g => g.statId).ToList();

    public ProgressDetail? Find(int statId, int statValue) => GroupOf(statId).FindByStatValue(statValue);

    public ProgressDetail? FindByRequire(int statId, int requireValue) => GroupOf(statId).FindByRequireValue(requireValue);

    public Range GetRange(int statId, int statValue) => GroupOf(statId).GetRange(statValue);

    private StatProgressGroupDetail GroupOf(int statId) =>
        FindGroupByStat(statId) ?? throw new ArgumentException(kNoGroup);

    // Authoring operations.

    /// <summary>The stat's track, made and appended when it has none; none for a missing stat.</summary>
    public StatProgressGroupDetail? CreateGroup(StatDefinition? stat)
    {
        if (stat is null) return null;
        if (FindGroupByStat(stat.id) is { } existing) return existing;
        var group = new StatProgressGroupDetail(stat);
        groups.Add(group);
        onGroupChanged();
        return group;
    }

    public void DeleteGroup(StatDefinition stat)
    {
        var index = groups.FindIndex(g => g.statId == stat.id);
        if (index >= 0) groups.RemoveAt(index);
        onGroupChanged();
    }

    public void UpdateProgressType(StatDefinition stat) => FindGroupByStat(stat.id)?.SetType(stat.progressType);
}
