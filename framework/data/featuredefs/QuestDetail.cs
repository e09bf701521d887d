namespace tevro;

/// <summary>One quest: its requirement (one action, any of several actions, or a stat), reward and points.</summary>
[Serializable]
public class QuestDetail : BaseData
{
    public int groupId;
    public string? displayName;
    public string? description;
    public string? icon;
    /// <summary>Active when its group is created.</summary>
    public bool activeOnLoad = true;
    public bool removeOnClaimed;
    /// <summary>Kept in every draw of a limited list group.</summary>
    public bool showAlways;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public int serverId;
    public ActionRequire require = new();
    public ActionRequires requires = new();
    /// <summary><see cref="requires"/> applies instead of <see cref="require"/>.</summary>
    public bool useMultiActions;
    public StatRequireDetail statRequire = new();
    public RewardDetail reward = new();
    /// <summary>Quests activated when this one is claimed.</summary>
    public List<int> activeOnCompleteds = new();
    public int slot;
    public int point;
    public bool pointEnabled;
    /// <summary>No progress toast is shown for it.</summary>
    public bool silent;
    /// <summary>The quest row offers a go button to <see cref="navigationId"/>.</summary>
    public bool isNavigation;
    public int navigationId;

    public QuestDetail() { }
    public QuestDetail(string name, int groupId) : base(name) => this.groupId = groupId;
}
