namespace tevro;

/// <summary>A milestone of a point bar: the points it needs and its reward.</summary>
[Serializable]
public class PointReward
{
    public int point = 10;
    public RewardDetail reward = new();

    /// <summary>A new milestone with the same points and a copy of the reward under a new id.</summary>
    public PointReward Clone() => new() { point = point, reward = (RewardDetail)reward.Clone() };
}
