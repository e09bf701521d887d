using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's invite link, how many players it brought, and the invite-count thresholds whose
/// rewards have been claimed. Changes of the count and the claims are announced on the unscoped channel.
/// </summary>
public partial class UserSocialData : RemotableUserData<FirestoreUserData>
{
    public event Action OnInviteLinkUpdated = delegate { };
    public event Action OnInviteCountUpdated = delegate { };

    [Saved] internal string inviteLink = "";
    [Saved] internal int inviteCount;
    /// <summary>The thresholds whose rewards have been claimed.</summary>
    public List<int> InviteRewardIds = new();

    public static UserSocialData? Ins => LocalData.Get<UserSocialData>();

    /// <summary>Set: stores the link and raises <see cref="OnInviteLinkUpdated"/>, also when it is unchanged.</summary>
    public static string InviteLink
    {
        get => Ins?.inviteLink ?? "";
        set
        {
            if (Ins is not { } me) return;
            me.inviteLink = value ?? "";
            me.dirty = true;
            me.OnInviteLinkUpdated();
        }
    }

    /// <summary>Set: a new count is stored, raises <see cref="OnInviteCountUpdated"/> and is announced; the same count does nothing.</summary>
    public static int InviteCount
    {
        get => Ins?.inviteCount ?? 0;
        set
        {
            if (Ins is not { } me || me.inviteCount == value) return;
            me.inviteCount = value;
            me.OnInviteCountUpdated();
            me.DirtyAndNotify();
        }
    }

    public bool CanClaimInviteReward(int inviteRequire) => !InviteRewardIds.Contains(inviteRequire);

    /// <summary>Records the threshold as claimed and announces it; a threshold already listed is ignored.</summary>
    public void AddClaimedInviteRewards(int inviteRequire)
    {
        if (InviteRewardIds.Contains(inviteRequire)) return;
        InviteRewardIds.Add(inviteRequire);
        DirtyAndNotify();
    }

    public override void OnLoad()
    {
        InviteRewardIds ??= new();
        inviteLink ??= "";
        SubscribeCloud();
    }
}
