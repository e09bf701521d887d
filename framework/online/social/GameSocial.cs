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

    public const string MessengerPackage = "com.facebook.orca";

    /// <summary>A user id as the store names a player: letters, digits, '-' and '_', at most 128.</summary>
    public static bool IsUserId(string? id) => id is { Length: > 0 and <= 128 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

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
        // The inviter's id becomes a place in the store: only an id, never a path of the link's making.
        if (!IsUserId(inviter))
        {
            Log.Warning($"GameSocial - the invite link names no player ('{inviter}'); nobody is told of this arrival");
            return;
        }
        var me = UserData.UserId ?? "";
        if (inviter == me)
        {
            Log.Info("GameSocial - the invite link is the player's own; an invite from oneself counts for nothing");
            return;
        }
        try
        {
            var invites = Invites ?? throw new InvalidOperationException("GameSocial: no invite list is set up");
            _ = Logged(invites.Add(inviter, me));
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
        }
    }

    /// <summary>Started without waiting: counts the arrivals in the player's own list and selects the tier reached.</summary>
    public static void CheckRewardByInviteLink() => _ = CheckRewardByInviteLinkAsync();

    /// <summary>The check of <see cref="CheckRewardByInviteLink"/>, for a caller that waits for it; it never fails.</summary>
    public static async Task CheckRewardByInviteLinkAsync()
    {
        try
        {
            if (string.IsNullOrEmpty(UserSocialData.InviteLink)) return;
            var records = await GetRemoteInviteRewards();
            RemoteInviteRewards = records;
            if (records.Count == 0) return;
            var count = UserSocialData.InviteCount + records.Count;
            // The records leave the list before they are counted: a delete that fails leaves the count as it was, and
            // the same arrivals are counted at the next check instead of twice.
            if (Invites is { } invites) await invites.Delete(UserData.UserId ?? "", records.Select(r => r.Id).ToList());
            // From the end of the list: the list's order decides, not the size of the requirement. A tier of 3 is
            // reached by the third friend.
            var tiers = RewardAsset.Ins?.inviteRewards ?? new List<InviteReward>();
            var reached = tiers.FindLast(t => t.require <= count);
            if (reached is not null && UserSocialData.Ins is { } social && social.CanClaimInviteReward(reached.require)) InviteReward = reached;
            UserSocialData.InviteCount = count;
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

    /// <summary>The player's invite link: the stored one, or a new short link made, stored and returned. A failed request stores nothing.</summary>
    public static async Task<string> GetOrCreateInviteLink()
    {
        if (UserSocialData.InviteLink is { Length: > 0 } stored) return stored;
        var config = ThirdPartyConfig.Ins?.firbaseConfig ?? new FirbaseConfig();
        var longLink = config.dynamicLinkDomain + "/?" + inviteBy + "=" + Uri.EscapeDataString(UserData.UserId ?? "");
        var shortLink = await FirebaseManager.CreateShortLinkAsync(longLink, config.dynamicLinkPrefix ?? "");
        UserSocialData.InviteLink = shortLink.Url.ToString();
        return UserSocialData.InviteLink;
    }

    /// <summary>
    /// Grants the pending tier once: none when no tier is pending or its threshold is claimed already. The threshold is
    /// recorded, the reward granted and both saved together; the pending tier is then cleared.
    /// </summary>
    public static ConsumedRewards? ClaimInviteReward()
    {
        if (InviteReward is not { } tier || UserSocialData.Ins is not { } social) return null;
        if (!social.CanClaimInviteReward(tier.require))
        {
            InviteReward = null;
            return null;
        }
        ConsumedRewards? granted;
        using (LocalData.SaveTogether(social))
        {
            social.AddClaimedInviteRewards(tier.require);
            granted = RewardConsumer.ConsumeReward(tier.rewardDetail, 1);
        }
        InviteReward = null;
        return granted;
    }

    /// <summary>The device's share sheet, registered on the game by the program.</summary>
    public static IShareSheet ShareSheet => GameServices.Current.Get<IShareSheet>();

    /// <summary>Opens the share sheet with the text and the link; completes when it reports back.</summary>
    public static async Task Share(string content, string url) => await ShareSheet.Share(content, url);

    /// <summary>The share sheet aimed at the Messenger app; its report is logged.</summary>
    public static async Task ShareViaMessenger(string content, string url)
    {
        var outcome = await ShareSheet.Share(content, url, MessengerPackage);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnShareCallback {0} {1}", outcome.Shared, outcome.Target));
    }

    public static bool HasMessenger() => ShareSheet.IsInstalled(MessengerPackage);

    private static async Task Logged(Task work)
    {
        try { await work; }
        catch (Exception ex) { Log.Error($"GameSocial: {ex.Message}"); }
    }
}
