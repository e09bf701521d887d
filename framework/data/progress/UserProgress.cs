using System.Globalization;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's record of the progress tracks: one <see cref="StatProgressGroup"/> per track of
/// <see cref="StatProgressAsset"/>. Every change marks the record dirty and notifies the scope of the
/// track id in decimal.
/// </summary>
public partial class UserProgress : RemotableUserData<FirestoreUserData>
{
    public Dictionary<int, StatProgressGroup> groups = new();

    public event Action<StatProgressGroup> onPremiumUnlocked = delegate { };
    public event Action<StatProgressGroup, bool> onClaimed = delegate { };
    public event Action<StatProgressGroup> onUnlocked = delegate { };
    public event Action<StatProgressGroup> onReset = delegate { };

    public static UserProgress? Ins => LocalData.Get<UserProgress>();

    /// <summary>Drops the groups of tracks the asset no longer has and adds an empty group for every new track.</summary>
    public override void OnLoad()
    {
        base.OnLoad();
        groups ??= new();
        var tracks = StatProgressAsset.Ins?.groups ?? new List<StatProgressGroupDetail>();
        foreach (var id in groups.Keys.Where(id => !tracks.Exists(t => t.id == id)).ToList()) groups.Remove(id);
        foreach (var track in tracks)
            if (!groups.ContainsKey(track.id)) groups[track.id] = new StatProgressGroup(track);
        SubscribeCloud();
    }

    public StatProgressGroup? FindGroup(int groupId) => groups.GetValueOrDefault(groupId);

    public void UnlockProgress(int groupId, ProgressDetail? step)
    {
        if (FindGroup(groupId) is not { } group || step is null || !group.UpdateRewardCanClaim(step)) return;
        DirtyAndNotify(groupId);
        onUnlocked(group);
    }

    /// <summary>Makes every step claimable on one track, all of them tried; nothing on a locked premium track.</summary>
    public void UnlockProgresses(int groupId, List<ProgressDetail> steps, bool premium)
    {
        if (FindGroup(groupId) is not { } group || (premium && !group.PaidPremium)) return;
        var changed = false;
        foreach (var step in steps) changed |= group.UpdateRewardCanClaim(step, premium);
        if (!changed) return;
        DirtyAndNotify(groupId);
        onUnlocked(group);
    }

    /// <summary>Claims a step's reward on one of the tracks; the claimed list and the grant are saved as one.</summary>
    public void ClaimReward(int groupId, ProgressDetail? step, bool premium)
    {
        using var together = LocalData.SaveTogether(this);
        if (FindGroup(groupId) is not { } group || step is null || !group.ClaimReward(step, premium)) return;
        DirtyAndNotify(groupId);
        onClaimed(group, premium);
    }

    public bool UnlockPremium(int groupId)
    {
        if (FindGroup(groupId) is not { } group || !group.UnlockPremium()) return false;
        DirtyAndNotify(groupId);
        onPremiumUnlocked(group);
        return true;
    }

    public StatProgressGroup? ResetGroup(int groupId)
    {
        if (FindGroup(groupId) is not { } group) return null;
        group.Reset();
        DirtyAndNotify(groupId);
        onReset(group);
        return group;
    }

    public void DirtyAndNotify(int groupId) => DirtyAndNotify(groupId.ToString(CultureInfo.InvariantCulture));
}
