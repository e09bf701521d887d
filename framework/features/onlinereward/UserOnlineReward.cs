using tevro.remotedata;

namespace tevro;

/// <summary>The player's rewards for time online. For now its login calls change nothing; the online rewards fill them in.</summary>
public class UserOnlineReward : RemotableUserData<FirestoreUserData>
{
    public static UserOnlineReward? Ins => LocalData.Get<UserOnlineReward>();

    /// <summary>The record is bound to the player's document with the others; its part of it comes with the online rewards.</summary>
    public override void OnRemoteDataSync(FirestoreUserData data) { }

    public override void OnRemoteDataCreated(FirestoreUserData data) { }

    /// <summary>A login on the same day.</summary>
    public virtual void UpdateLogin() { }

    /// <summary>The first login of a new day: the daily reset.</summary>
    public virtual Task UpdateNewDayLogin() => Task.CompletedTask;
}
