using tevro.remotedata;

namespace tevro;

/// <summary>The player's arena season. For now its new-day update changes nothing; the arena fills it in.</summary>
public class UserArena : RemotableUserData<FirestoreUserData>
{
    public static UserArena? Ins => LocalData.Get<UserArena>();

    /// <summary>The record is bound to the player's document with the others; its part of it comes with the arena.</summary>
    public override void OnRemoteDataSync(FirestoreUserData data) { }

    public override void OnRemoteDataCreated(FirestoreUserData data) { }

    /// <summary>At every new-day login, before the other features' new-day updates.</summary>
    public virtual Task UpdateSeason() => Task.CompletedTask;
}
