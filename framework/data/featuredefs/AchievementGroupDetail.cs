namespace tevro;

/// <summary>An achievement group; the running game uses only its id and name.</summary>
[Serializable]
public class AchievementGroupDetail : BaseData
{
    public int priority;
    public string? description;
    public string? icon;
    public bool removeOnClaimed = true;
    public RewardDetail reward = new();

    public AchievementGroupDetail() { }
    public AchievementGroupDetail(string name) : base(name) { }
}
