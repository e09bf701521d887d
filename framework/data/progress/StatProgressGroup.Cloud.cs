using tevro.remotedata;

namespace tevro;

// The merge of a stored cloud entry into the group.
public partial class StatProgressGroup
{
    /// <summary>
    /// Takes a stored entry's state without giving any up: the premium track only unlocks, a step
    /// claimed here or there stays claimed, and a claimed step is never claimable. True when the
    /// merged state differs from the entry, which then needs the local state pushed.
    /// </summary>
    internal bool Merge(RemoteProgressGroup entry)
    {
        if (entry.PremiumUnlocked) UnlockPremium();
        var free = MergeTrack(false, entry.CanClaims, entry.Claimeds);
        var premium = MergeTrack(true, entry.PremiumCanClaims, entry.PremiumClaimeds);
        return free | premium | (premiumUnlocked != entry.PremiumUnlocked);
    }

    private bool MergeTrack(bool premium, List<int>? storedClaimable, List<int>? storedClaimed)
    {
        var (claimable, claimed) = Lists(premium);
        var merged = new List<int>();
        foreach (var step in (storedClaimed ?? []).Concat(claimed))
            if (!merged.Contains(step)) merged.Add(step);
        var open = new List<int>();
        foreach (var step in (storedClaimable ?? []).Concat(claimable))
            if (!merged.Contains(step) && !open.Contains(step)) open.Add(step);
        var differs = !merged.SequenceEqual(storedClaimed ?? []) || !open.SequenceEqual(storedClaimable ?? []);
        claimed.Clear();
        claimed.AddRange(merged);
        claimable.Clear();
        claimable.AddRange(open);
        return differs;
    }
}
