namespace tevro;

/// <summary>
/// One progress track: a reward road of steps keyed by a stat. Active: the stat itself is the
/// progress. Passive: the points stat (<see cref="progressId"/>) drives the level stat
/// (<see cref="statId"/>); with <see cref="accumulatable"/> the points are a running total.
/// Its id and name are the stat's.
/// </summary>
[Serializable]
public class StatProgressGroupDetail : BaseData
{
    public StatProgressType type = StatProgressType.Passive;
    /// <summary>Read by authoring tools only.</summary>
    public int stepValue = 1;
    public int statId;
    /// <summary>The stat the progress road reads to mark passed steps; -1 means <see cref="statId"/>.</summary>
    public int bufferedStatId = -1;
    public int progressId = -1;
    /// <summary>Read by authoring tools only.</summary>
    public int bufferedProgressId = -1;
    public bool accumulatable;
    /// <summary>Read by authoring tools only.</summary>
    public bool premiumReward = true;
    /// <summary>The stat whose value 1 unlocks the premium rewards; -1 none.</summary>
    public int premiumStatId = -1;
    public bool linkedProgress;
    /// <summary>Read by authoring tools only.</summary>
    public int linkedStatId = -1;
    public List<ProgressDetail> progresses = new();

    private StatProgressGroupDetail? _linkedGroup;

    public StatProgressGroupDetail() { }

    public StatProgressGroupDetail(StatDefinition stat)
    {
        id = stat.id;
        name = stat.name;
        statId = stat.id;
        type = stat.progressType;
    }

    public virtual ProgressDetail? Find(int id) => progresses.Find(p => p.id == id);

    /// <summary>The first step, in list order, that stands for this level.</summary>
    public virtual ProgressDetail? FindByStatValue(int statValue) => progresses.Find(p => p.statValue == statValue);

    /// <summary>The last step, in list order, whose requirement the value reaches; the authored order decides, not the highest requirement.</summary>
    public virtual ProgressDetail? FindByRequireValue(int requireValue) => progresses.FindLast(p => p.requireValue <= requireValue);

    /// <summary>
    /// The progress values of one level: from the level's requirement (accumulating Passive track)
    /// or 0 (every other track) up to the next higher requirement. A level no step stands for has
    /// the empty range [0, 0].
    /// </summary>
    public Range GetRange(int statValue)
    {
        var current = FindByStatValue(statValue);
        if (current is null) return default;
        var next = progresses.Find(p => p.requireValue > current.requireValue) ?? current;
        var from = type == StatProgressType.Passive && accumulatable ? current.requireValue : 0;
        return new Range(from, next.requireValue);
    }

    /// <summary>
    /// The linked track's steps that fall within this level: from its requirement up to, not
    /// including, the next step's. None for an Active track; empty without a linked track or for a
    /// level no step stands for.
    /// </summary>
    public List<ProgressDetail>? FindLinkedProgresses(int statValue)
    {
        if (type == StatProgressType.Active) return null;
        var index = progresses.FindIndex(p => p.statValue == statValue);
        var linked = LinkedGroup;
        if (index < 0 || linked is null) return new List<ProgressDetail>();
        var min = progresses[index].requireValue;
        var max = index + 1 < progresses.Count ? progresses[index + 1].requireValue : -1;
        return linked.progresses.FindAll(p => p.requireValue >= min && (max == -1 || p.requireValue < max));
    }

    /// <summary>The track of this track's points stat, remembered once found; none without <see cref="linkedProgress"/>.</summary>
    public StatProgressGroupDetail? LinkedGroup
    {
        get
        {
            if (!linkedProgress) return null;
            return _linkedGroup ??= StatProgressAsset.Ins?.FindGroupByStat(progressId);
        }
    }

    public void SetType(StatProgressType type) => this.type = type;
}
