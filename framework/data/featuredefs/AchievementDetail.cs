namespace tevro;

/// <summary>One achievement: the stat value it needs and its reward.</summary>
[Serializable]
public class AchievementDetail : BaseData
{
    public int groupId;
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public int priority;
    public string? description;
    public string? icon;
    /// <summary>The achievement leaves once claimed.</summary>
    public bool removeOnClaimed = true;
    public RewardDetail reward = new();
    public StatRequireDetail require = new();

    public AchievementDetail() { }
    public AchievementDetail(string name, int groupId) : base(name) => this.groupId = groupId;
}
