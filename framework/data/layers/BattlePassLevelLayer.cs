namespace tevro;

/// <summary>A layer's copy of one battle-pass level's rewards.</summary>
[Serializable]
public class BattlePassLevelLayer : Cloneable
{
    public int level;
    public RewardDetail reward = new();
    public RewardDetail premiumReward = new();

    public BattlePassLevelLayer() { }

    public BattlePassLevelLayer(BattlePassLevel level)
    {
        this.level = level.level;
        reward = (RewardDetail)level.reward.Clone();
        premiumReward = (RewardDetail)level.premiumReward.Clone();
    }
}
