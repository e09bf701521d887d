using System.Globalization;

namespace tevro;

/// <summary>One battle-pass level: the experience it needs and its free and premium rewards.</summary>
[Serializable]
public class BattlePassLevel
{
    public int level;
    /// <summary>Experience needed.</summary>
    public int requireValue;
    public RewardDetail reward = new();
    public RewardDetail premiumReward = new();

    public BattlePassLevel() { }

    public BattlePassLevel(int level)
    {
        this.level = level;
        reward = new RewardDetail("Reward");
        premiumReward = new RewardDetail("Premium Reward");
    }

    /// <summary>A new level with the same numbers and copies of both rewards under new ids.</summary>
    public BattlePassLevel Clone() => new()
    {
        level = level,
        requireValue = requireValue,
        reward = (RewardDetail)reward.Clone(),
        premiumReward = (RewardDetail)premiumReward.Clone(),
    };

    public override string ToString() => "Level " + level.ToString(CultureInfo.InvariantCulture);
}
