using tevro.engine;
using tevro.remotedata;

namespace tevro;

// The arena's side of the cloud document, under "Arena": a new season writes it whole, a change of level, claims
// or premium its sub-fields, a league claim "LeagueClaim". At sync the document wins, unless the record changed
// "Arena" since the stored document last confirmed it: then the record is pushed.
public partial class UserArena
{
    private const string kArena = "Arena";

    private void SubscribeCloud()
    {
        if (!HookCloudOnce()) return;
        onNewSeason += PushWhole;
        onUpdated += PushProgress;
        onLeagueRewardClaimed += PushLeagueClaim;
    }

    internal RemoteArena ToRemote() => new()
    {
        Season = season,
        Premium = paidPremium,
        Level = level.Value,
        Exp = exp.Value,
        LeagueClaim = leagueReward.Value,
        NextRefreshTime = nextSeasonTime,
        Claims = new(claims),
        PremiumClaims = new(premiumClaims),
    };

    private void PushWhole()
    {
        if (Mirror(kArena) is not { } data) return;
        data.Arena = ToRemote();
        data.AddRequest(kArena, data.Arena);
    }

    private void PushProgress()
    {
        if (RemoteData is { Arena: null })
        {
            // A document that has not heard of this season yet takes it whole.
            PushWhole();
            return;
        }
        Sub("Premium", paidPremium, a => a.Premium = paidPremium);
        Sub("Level", level.Value, a => a.Level = level.Value);
        Sub("Exp", exp.Value, a => a.Exp = exp.Value);
        Sub("Claims", new List<int>(claims), a => a.Claims = new(claims));
        Sub("PremiumClaims", new List<int>(premiumClaims), a => a.PremiumClaims = new(premiumClaims));
    }

    private void PushLeagueClaim()
    {
        if (RemoteData is { Arena: null })
        {
            PushWhole();
            return;
        }
        Sub("LeagueClaim", leagueReward.Value, a => a.LeagueClaim = leagueReward.Value);
    }

    private void Sub(string field, object value, Action<RemoteArena> mirror)
    {
        if (Mirror(kArena + "." + field) is not { Arena: { } arena } data) return;
        mirror(arena);
        data.AddRequest(kArena, field, value);
    }

    /// <summary>A new document is left as it is: the next season writes the record's part.</summary>
    public override void OnRemoteDataCreated(FirestoreUserData data) { }

    public override void OnRemoteDataSync(FirestoreUserData data)
    {
        if (data.Arena is not { } remote)
        {
            nextSeasonTime = Time.LocalNow;
            season = 0;
            dirty = true;
            _ = LoggedSeasonUpdate();
            return;
        }
        if (IsUnsentUnder(kArena))
        {
            PushWhole();
            return;
        }
        paidPremium = remote.Premium;
        season = remote.Season;
        level.Value = remote.Level;
        exp.Value = remote.Exp;
        leagueReward.Value = remote.LeagueClaim;
        claims = new(remote.Claims ?? new());
        premiumClaims = new(remote.PremiumClaims ?? new());
        _rewards.Clear();
        _premiumRewards.Clear();
        lastValue = UserData.Stat(Asset?.requireStatId ?? -1).AsInt;
        if (GlobalConfig.Ins is not { SyncArena: true })
            nextSeasonTime = remote.NextRefreshTime.Kind == DateTimeKind.Utc ? remote.NextRefreshTime.ToLocalTime() : remote.NextRefreshTime;
        DirtyAndNotify();
    }

    private async Task LoggedSeasonUpdate()
    {
        try { await UpdateSeason(); }
        catch (Exception ex) { Log.Error($"UserArena - the season update failed: {ex.Message}"); }
    }
}
