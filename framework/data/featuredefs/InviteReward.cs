namespace tevro;

/// <summary>An invite tier: the number of invited friends that earns it, and its reward.</summary>
[Serializable]
public class InviteReward : Cloneable
{
    public int require;
    public RewardDetail rewardDetail = new();
}
