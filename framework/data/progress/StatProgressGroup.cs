using tevro.engine;

namespace tevro;

/// <summary>
/// The player's state on one progress track: the steps claimable and claimed on the free and the
/// premium track. On each track a step id stands in at most one of the two lists, once, and moves
/// only from claimable to claimed (or back to neither by <see cref="Reset"/>).
/// </summary>
[Serializable]
public partial class StatProgressGroup
{
    [Saved] private int id;
    [Saved] private bool premiumUnlocked;
    [Saved] private List<int> canClaims = new();
    [Saved] private List<int> claimeds = new();
    [Saved] private List<int> premiumCanClaims = new();
    [Saved] private List<int> premiumClaimeds = new();
    private StatProgressGroupDetail? _detail;

    public StatProgressGroup() { }

    public StatProgressGroup(StatProgressGroupDetail track) => id = track.id;

    public int Id => id;
    public bool PaidPremium => premiumUnlocked;
    public IReadOnlyList<int> CanClaims => canClaims;
    public IReadOnlyList<int> Claimeds => claimeds;
    public IReadOnlyList<int> PremiumCanClaims => premiumCanClaims;
    public IReadOnlyList<int> PremiumClaimeds => premiumClaimeds;

    /// <summary>The track definition, remembered once found.</summary>
    public StatProgressGroupDetail? Detail => _detail ??= StatProgressAsset.Ins?.FindGroup(id);

    /// <summary>Makes a step of this track claimable on the free track, and on the premium one when it is unlocked.</summary>
    public bool UpdateRewardCanClaim(ProgressDetail step)
    {
        if (Detail is not { } track || !track.progresses.Exists(p => ReferenceEquals(p, step))) return false;
        var free = UpdateRewardCanClaim(step, false);
        var premium = premiumUnlocked && UpdateRewardCanClaim(step, true);
        return free || premium;
    }

    /// <summary>Makes the step claimable on one track; false when its reward there is empty or it is already claimable or claimed.</summary>
    public bool UpdateRewardCanClaim(ProgressDetail step, bool premium)
    {
        var (claimable, claimed) = Lists(premium);
        if (IsEmpty(premium ? step.premiumReward : step.reward)) return false;
        if (claimable.Contains(step.id) || claimed.Contains(step.id)) return false;
        claimable.Add(step.id);
        return true;
    }

    public bool CanClaimReward(ProgressDetail step, bool premium) => Lists(premium).claimable.Contains(step.id);

    /// <summary>Moves a claimable step to the claimed list and grants that track's reward once.</summary>
    public bool ClaimReward(ProgressDetail step, bool premium)
    {
        var (claimable, claimed) = Lists(premium);
        if (claimed.Contains(step.id) || !claimable.Remove(step.id)) return false;
        claimed.Add(step.id);
        RewardConsumer.ConsumeReward(premium ? step.premiumReward : step.reward, 1);
        return true;
    }

    /// <summary>True when the premium track was locked and is now unlocked.</summary>
    public bool UnlockPremium()
    {
        if (premiumUnlocked) return false;
        premiumUnlocked = true;
        return true;
    }

    public void Reset()
    {
        premiumUnlocked = false;
        canClaims.Clear();
        claimeds.Clear();
        premiumCanClaims.Clear();
        premiumClaimeds.Clear();
    }

    internal (List<int> claimable, List<int> claimed) Lists(bool premium) =>
        premium ? (premiumCanClaims, premiumClaimeds) : (canClaims, claimeds);

    private static bool IsEmpty(RewardDetail? reward) =>
        reward is null || reward.chests.Count + reward.currencies.Count + reward.items.Count + reward.stats.Count == 0;
}
