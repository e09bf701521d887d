using tevro.remotedata;

namespace tevro;

// The invite fields of the cloud document; the boot does not bind this record, so these run only if something does.
public partial class UserSocialData
{
    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        OnInviteLinkUpdated += PushLink;
        OnInviteCountUpdated += PushCount;
    }

    private void PushLink()
    {
        if (RemoteData is not { } data) return;
        data.InviteLink = inviteLink;
        data.AddRequest("InviteLink", inviteLink);
    }

    private void PushCount()
    {
        if (RemoteData is not { } data) return;
        data.InviteCount = inviteCount;
        data.AddRequest("InviteCount", inviteCount);
    }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        inviteLink = data.InviteLink ?? "";
        inviteCount = data.InviteCount;
    }

    public override void OnRemoteDataCreated(FirestoreUserData data)
    {
        data.InviteLink = inviteLink;
        data.AddRequest("InviteLink", inviteLink);
        data.AddRequest("InviteCount", data.InviteCount);
    }
}
