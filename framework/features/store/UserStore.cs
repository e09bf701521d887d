using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's store packs by pack group. For now its login calls change nothing; the store-pack
/// catalogue fills them in, and the core handler already calls them at every login.
/// </summary>
public class UserStore : RemotableUserData<FirestoreUserData>
{
    public static UserStore? Ins => LocalData.Get<UserStore>();

    /// <summary>The record is bound to the player's document with the others; its part of it comes with the store-pack catalogue.</summary>
    public override void OnRemoteDataSync(FirestoreUserData data) { }

    public override void OnRemoteDataCreated(FirestoreUserData data) { }

    /// <summary>A login on the same day.</summary>
    public virtual void UpdateLogin() { }

    /// <summary>The first login of a new day: the groups that rotate are rotated.</summary>
    public virtual Task UpdateNewDayLogin() => Task.CompletedTask;

    /// <summary>At login with cloud storage on: the groups that the player's document lacks are queued into it.</summary>
    public virtual void CorrectSyncStores() { }
}
