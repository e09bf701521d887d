namespace tevro;

/// <summary>A layer's copy of one online-time reward step's alternatives.</summary>
[Serializable]
public class OnlineRewardLayer : Cloneable
{
    public int onlineRewardId;
    public List<RewardDetail> rewards = new();

    public OnlineRewardLayer() { }

    public OnlineRewardLayer(OnlineRewardDetail step)
    {
        onlineRewardId = step.id;
        rewards = step.rewards.Select(r => (RewardDetail)r.Clone()).ToList();
    }
}
