using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's arena season: its number and when the next one starts. With the server's arena switched on, the
/// new-day update takes both from the server. The battle pass, the leagues and the record's part of the cloud
/// document come with the arena.
/// </summary>
public class UserArena : RemotableUserData<FirestoreUserData>
{
    /// <summary>Raised when the season number changes.</summary>
    public event Action onNewSeason = delegate { };

    /// <summary>0 before the first season.</summary>
    [Saved] internal int season;
    /// <summary>The end of the current season, on the device's clock.</summary>
    [Saved] internal DateTime nextSeasonTime;

    public static UserArena? Ins => LocalData.Get<UserArena>();

    public int Season => season;

    public DateTime NextSeasonTime => nextSeasonTime;

    /// <summary>Seconds until the next season; negative once it is due.</summary>
    public double LastSeconds => (nextSeasonTime - Time.LocalNow).TotalSeconds;

    /// <summary>A new record's season is due at once, so the first new-day login starts one.</summary>
    public override void OnInit()
    {
        nextSeasonTime = Time.LocalNow;
        base.OnInit();
    }

    /// <summary>The record is bound to the player's document with the others; its part of it comes with the arena.</summary>
    public override void OnRemoteDataSync(FirestoreUserData data) { }

    public override void OnRemoteDataCreated(FirestoreUserData data) { }

    /// <summary>
    /// At every new-day login, before the other features' new-day updates. With the server's arena on: no answer
    /// changes nothing, the same season takes only the answer's next season time, another season number is a new
    /// season. A failed call fails the update and leaves the season as it was.
    /// </summary>
    public virtual async Task UpdateSeason()
    {
        if (GlobalConfig.Ins is not { SyncArena: true }) return;
        if (await SyncArena.GetArena() is not { } arena) return;
        var newSeason = arena.season != season;
        season = arena.season;
        nextSeasonTime = arena.nextSeasonTime;
        DirtyAndNotify();
        if (newSeason) onNewSeason();
    }
}
