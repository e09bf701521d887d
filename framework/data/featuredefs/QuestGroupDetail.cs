namespace tevro;

/// <summary>A quest group: its refresh, layout and point bar.</summary>
[Serializable]
public class QuestGroupDetail : BaseData
{
    public QuestRefreshConfig refreshConfig = new();
    /// <summary>The group is created with the player's data.</summary>
    public bool activeOnLoad = true;
    /// <summary>The group leaves once all its quests are claimed, unless it renews on completion.</summary>
    public bool removeOnCompleted;
    /// <summary>The group's rewards come from content layers.</summary>
    public bool layerEnabled;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public int serverId;
    public QuestGroupType type = QuestGroupType.List;
    public string? pointIcon;
    public bool pointEnabled;
    /// <summary>Claiming a quest adds points but grants no quest reward.</summary>
    public bool pointRewardOnly;
    /// <summary>A completed quest with points is claimed by itself.</summary>
    public bool pointAutoClaimed;
    public List<PointReward> pointRewards = new();
    /// <summary>Groups activated when this one is completed.</summary>
    public List<int> activeOnCompleteds = new();
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public DrawMethod drawMethod = DrawMethod.Tab;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public bool silent;

    public QuestGroupDetail() { }
    public QuestGroupDetail(string name) : base(name) { }
}
