namespace tevro;

/// <summary>The invite reward tiers.</summary>
public class RewardAsset : SingletonScriptObject<RewardAsset>
{
    /// <summary>Carried by the schema; no operation reads it.</summary>
    public bool testInviteReward;
    public List<InviteReward> inviteRewards = new();

    public void Init() => inviteRewards ??= new();
}
