using System.Globalization;

namespace tevro;

/// <summary>
/// One slot of today's online-time ladder: the slot definition, the reward drawn for it today and whether it was
/// claimed. The drawn bundle (<see cref="Reward"/>) is resolved again from the ids after every load.
/// </summary>
[Serializable]
public class OnlineReward
{
    public int id;
    public int rewardId;
    public bool claimed;
    [NonSerialized] public RewardDetail? Reward;

    public OnlineReward() { }

    public OnlineReward(int id, RewardDetail reward)
    {
        this.id = id;
        rewardId = reward.id;
        Reward = reward;
    }

    /// <summary>The slot definition, looked up on every use.</summary>
    public OnlineRewardDetail? Detail => OnlineRewardAsset.Ins?.Find(id);

    /// <summary>Online seconds the slot asks for after the previous claim; 0 for a slot whose definition is gone.</summary>
    public int Seconds => Detail?.Seconds ?? 0;

    public int Minutes => Detail?.minutes ?? 0;

    /// <summary>The bundle's first line, which the screens show; none for an empty bundle.</summary>
    public RewardObject? FirstLine => Reward?.rewards is { Count: > 0 } lines ? lines[0] : null;

    public override string ToString() => Minutes.ToString(CultureInfo.InvariantCulture) + " Minutes";
}
