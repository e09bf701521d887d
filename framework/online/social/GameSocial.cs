using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// Invites by link: a player who opened the game through someone's invite link is added to that
/// inviter's list, and an inviter's game counts the arrivals in its own list, picks the invite tier
/// now reached and deletes the records it counted.
/// </summary>
public static class GameSocial
{
    public const string inviteBy = "inviteby";
    public const string InviteRewardsCollection = "Invite-Rewards";

    /// <summary>The inviters' lists, registered on the game by the program. Without them no arrival is registered or counted.</summary>
    public static IInviteList? Invites
    {
        get => GameServices.Current.Find<IInviteList>();
        set
        {
            if (value is null) GameServices.Current.Remove<IInviteList>();
            else GameServices.Current.Set(value);
        }
    }

    /// <summary>The tier selected by the last check and not yet claimed.</summary>
    public static InviteReward? InviteReward
    {
        get => Checked.Reward;
        set => Checked.Reward = value;
    }

    /// <summary>The records read by the last check; empty after a failed read.</summary>
    public static IReadOnlyList<InviteRecord>? RemoteInviteRewards
    {
        get => Checked.Records;
        set => Checked.Records = value;
    }

    // What the last check found belongs to its game.
    private sealed class LastCheck
    {
        public InviteReward? Reward;
        public IReadOnlyList<InviteRecord>? Records;
    }

    private static LastCheck Checked => GameServices.Current.GetOrAdd(static _ => new LastCheck());

    public static int InviteCount => UserSocialData.InviteCount;

    /// <summary>When the game was opened through an invite link, adds this player to the inviter's list; never throws for the store.</summary>
    public static void CheckInvitedByInviteLink()
    {
        if (FirebaseManager.ReceivedDynamicLink is not { IsAbsoluteUri: true, Query.Length: > 0 } link) return;
        if (!link.DecodeQueryParameters().TryGetValue(inviteBy, out var inviter)) return;
        if (RewardAsset.Ins is not { inviteRewards.Count: > 0 })
        {
            Log.Warning("========> No Invite Rewards");
            return;
        }
        try
        {
            var invites = Invites ?? throw new InvalidOperationException("GameSocial: no invite list is set up");
            _ = Logged(invites.Add(inviter, UserData.UserId ?? ""));
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>Started without waiting: counts the arrivals in the player's own list and selects the tier reached.</summary>
    public static void CheckRewardByInviteLink() => _ = CheckReward();

    private static async Task CheckReward()
    {
        try
        {
            if (string.IsNullOrEmpty(UserSocialData.InviteLink)) return;
            var records = await GetRemoteInviteRewards();
            RemoteInviteRewards = records;
            if (records.Count == 0) return;
            var count = UserSocialData.InviteCount + records.Count;
            // From the end of the list: the list's order decides, not the size of the requirement.
            var tiers = RewardAsset.Ins?.inviteRewards ?? new List<InviteReward>();
            var reached = tiers.FindLast(t => t.require < count);
            if (reached is not null && UserSocialData.Ins is { } social && social.CanClaimInviteReward(reached.require)) InviteReward = reached;
            UserSocialData.InviteCount = count;
            ClearRemoteInviteRewards();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "GameSocial: the invite check failed");
        }
    }

    /// <summary>The records of the player's own list; empty when the read fails.</summary>
    public static async Task<IReadOnlyList<InviteRecord>> GetRemoteInviteRewards()
    {
        try
        {
            var invites = Invites ?? throw new InvalidOperationException("GameSocial: no invite list is set up");
            return await invites.Read(UserData.UserId ?? "");
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return [];
        }
    }

    /// <summary>Deletes, in one write and without waiting, exactly the records the last check read.</summary>
    public static void ClearRemoteInviteRewards()
    {
        if (RemoteInviteRewards is not { Count: > 0 } records || Invites is not { } invites) return;
        _ = Logged(invites.Delete(UserData.UserId ?? "", records.Select(r => r.Id).ToList()));
    }

    private static async Task Logged(Task work)
    {
        try { await work; }
        catch (Exception ex) { Log.Error($"GameSocial: {ex.Message}"); }
    }
}
