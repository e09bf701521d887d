using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's arena season and its battle pass. The growth of the experience stat passes levels, each making its
/// free reward claimable (and its premium one once the premium stat is 1); past the last level the final reward
/// can be claimed again and again. At the end of a season the league stat may leave a league reward waiting. The
/// season comes from the server's arena with it switched on, else from the device clock. Observers hear every
/// change on the unscoped channel. Hooks: OnInit makes the first season due; OnLoad follows the two stats and,
/// with cloud storage on, attaches the writers of the document's "Arena".
/// </summary>
public partial class UserArena : RemotableUserData<FirestoreUserData>
{
    /// <summary>Raised when a season starts.</summary>
    public event Action onNewSeason = delegate { };
    /// <summary>Raised after level, claim and premium changes.</summary>
    public event Action onUpdated = delegate { };
    public event Action onLeagueRewardClaimed = delegate { };

    /// <summary>0 before the first season.</summary>
    [Saved] internal int season;
    /// <summary>The end of the current season, on the device's clock.</summary>
    [Saved] public DateTime nextSeasonTime;
    /// <summary>The league whose reward waits to be claimed; -1 none.</summary>
    [Saved] internal SafeInt leagueReward = new(-1);
    [Saved] internal int layerId = -1;
    [Saved] internal bool paidPremium;
    /// <summary>-1 before the first season.</summary>
    [Saved] internal SafeInt level = new(-1);
    [Saved] internal SafeInt exp = new(0);
    [Saved] internal List<int> claims = new();
    [Saved] internal List<int> premiumClaims = new();

    private readonly Dictionary<int, RewardDetail?> _rewards = new();
    private readonly Dictionary<int, RewardDetail?> _premiumRewards = new();
    private int lastValue;
    private (UserData Profile, string Require, string Premium)? _stats;

    public static UserArena? Ins => LocalData.Get<UserArena>();

    private static ArenaAsset? Asset => ArenaAsset.Ins;

    public int Season => season;

    public DateTime NextSeasonTime => nextSeasonTime;

    /// <summary>Seconds until the next season; negative once it is due.</summary>
    public double LastSeconds => (nextSeasonTime - Time.LocalNow).TotalSeconds;

    public int LeagueReward => leagueReward.Value;

    public bool CanClaimLeagueReward => leagueReward.Value != -1;

    public int Level => level.Value;

    public int EXP => exp.Value;

    public bool PaidPremium => paidPremium;

    public IReadOnlyList<int> Claims => claims;

    public IReadOnlyList<int> PremiumClaims => premiumClaims;

    /// <summary>The experience the current level needs; at and past the final level, the final reward's.</summary>
    public int Require => RequireAt(level.Value);

    public string RequireDescription => string.Format(CultureInfo.InvariantCulture, Asset?.requireDescription ?? "{0}", Require);

    public bool IsMaxLevel => level.Value >= (Asset?.MaxLevel ?? 0);

    public bool CanClaimFinalReward => IsMaxLevel && Asset?.finalLevel is { } final && exp.Value >= final.requireValue;

    public bool HaveRewardCanClaim => claims.Count > 0 || premiumClaims.Count > 0;

    /// <summary>The experience a level needs; at and past the final level, the final reward's.</summary>
    public static int RequireAt(int number)
    {
        var asset = Asset;
        if (asset is null) return 0;
        // The final level is not among the levels, and its claims raise the level past every record.
        if (number >= asset.MaxLevel && asset.finalLevel is { } final) return final.requireValue;
        return asset.FindLevel(number)?.requireValue ?? 0;
    }

    /// <summary>A new record's season is due at once, so the first new-day login starts one.</summary>
    public override void OnInit()
    {
        nextSeasonTime = Time.LocalNow;
        base.OnInit();
    }

    public override void OnLoad()
    {
        base.OnLoad();
        claims ??= new();
        premiumClaims ??= new();
        leagueReward ??= new(-1);
        level ??= new(-1);
        exp ??= new(0);
        var asset = Asset;
        if (asset is not null) lastValue = UserData.Stat(asset.requireStatId).AsInt;
        if (asset is not null && UserData.Ins is { } profile && _stats is null)
        {
            _stats = (profile, Scope(asset.requireStatId), Scope(asset.premiumStatId));
            if (asset.requireStatId != -1) profile.Subscribe(_stats.Value.Require, OnRequireUpdated);
            if (asset.premiumStatId != -1) profile.Subscribe(_stats.Value.Premium, OnPremiumUpdated);
        }
        SubscribeCloud();
    }

    public override void OnWillDeleted()
    {
        if (_stats is var (profile, require, premium))
        {
            profile.Unsubscribe(require, OnRequireUpdated);
            profile.Unsubscribe(premium, OnPremiumUpdated);
        }
        _stats = null;
        base.OnWillDeleted();
    }

    private static string Scope(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---- the season

    /// <summary>
    /// At every new-day login, before the other features' new-day updates. With the server's arena on: no answer
    /// changes nothing, the same season takes only the answer's next season time, another season number is a new
    /// season whose league reward the league stat decides (none after the first season, none for a value that
    /// matches no league). Offline the device clock's schedule starts the next season once this one has ended, with
    /// no league reward. A failed call fails the update and leaves the season as it was.
    /// </summary>
    public virtual async Task UpdateSeason()
    {
        if (GlobalConfig.Ins is { SyncArena: true })
        {
            if (await SyncArena.GetArena() is not { } arena) return;
            if (arena.season == season)
            {
                nextSeasonTime = arena.nextSeasonTime;
                dirty = true;
                return;
            }
            var league = season == 0 ? -1 : LeagueOf(UserData.Stat(Asset?.leagueStatId ?? -1).AsInt);
            StartSeason(arena, league);
            return;
        }
        if (nextSeasonTime > Time.LocalNow) return;
        StartSeason(SyncArena.NextLocalSeason(season, Asset?.seasonDuration ?? 30), leagueReward.Value);
    }

    private static int LeagueOf(int statValue)
    {
        var league = Asset?.FindLeagueByStatValue(statValue);
        if (league is null) Log.Warning($"UserArena - no league has the value {statValue}: the season ends without a league reward");
        return league?.league ?? -1;
    }

    private void StartSeason(ArenaInfo arena, int league)
    {
        using (LocalData.SaveTogether(this))
        {
            // What the ending season left claimable is given now: its level numbers mean other rewards from here on.
            GrantUnclaimed();
            if (league != leagueReward.Value && CanClaimLeagueReward) ClaimLeagueReward();
            leagueReward.Value = league;
            season = arena.season;
            nextSeasonTime = arena.nextSeasonTime;
            UpdateNewSeason();
        }
    }

    private void GrantUnclaimed()
    {
        var given = 0;
        foreach (var number in claims.ToArray()) given += ClaimReward(number, false) ? 1 : 0;
        foreach (var number in premiumClaims.ToArray()) given += ClaimReward(number, true) ? 1 : 0;
        if (CanClaimFinalReward && ClaimFinalReward()) given++;
        if (given > 0) Log.Info($"UserArena - season {season} ended: {given} unclaimed reward(s) given");
    }

    /// <summary>A season starts: level 1, no experience, no premium, nothing to claim, the content layer of now.</summary>
    protected virtual void UpdateNewSeason()
    {
        layerId = Asset?.GetActiveLayer()?.id ?? -1;
        level.Value = 1;
        exp.Value = 0;
        lastValue = 0;
        paidPremium = false;
        claims.Clear();
        premiumClaims.Clear();
        _rewards.Clear();
        _premiumRewards.Clear();
        if (Asset is { } asset)
        {
            if (asset.premiumStatId != -1) UserData.SetStat(asset.premiumStatId, new StatValue(0));
            if (asset.requireStatId != -1) UserData.SetStat(asset.requireStatId, new StatValue(0));
        }
        DirtyAndNotify();
        onNewSeason();
    }

    // ---- experience and premium

    private void OnRequireUpdated(BaseUserData _)
    {
        if (level.Value == -1 || Asset is not { } asset) return;
        var value = UserData.Stat(asset.requireStatId).AsInt;
        // A falling stat, the reset of a new season included, takes no experience away.
        var gain = Math.Max(0, value - lastValue);
        lastValue = value;
        var e = exp.Value + gain;
        var at = level.Value;
        while (at < asset.MaxLevel && asset.FindLevel(at) is { } record && e >= record.requireValue)
        {
            AddCanClaim(record.level, false);
            if (paidPremium) AddCanClaim(record.level, true);
            e -= record.requireValue;
            at++;
        }
        level.Value = at;
        exp.Value = e;
        DirtyAndNotify();
        onUpdated();
    }

    private void OnPremiumUpdated(BaseUserData _)
    {
        if (Asset is not { } asset || UserData.Stat(asset.premiumStatId).AsInt != 1 || paidPremium) return;
        paidPremium = true;
        for (var n = 1; n < level.Value; n++) AddCanClaim(n, true);
        DirtyAndNotify();
        onUpdated();
    }

    // ---- rewards

    public void AddCanClaim(int number, bool premium)
    {
        var list = premium ? premiumClaims : claims;
        if (!list.Contains(number)) list.Add(number);
    }

    public bool CanClaimReward(int number, bool premium) => (premium ? premiumClaims : claims).Contains(number);

    /// <summary>The level's reward, the season's layer's copy where it has one; kept per level until the next season.</summary>
    public RewardDetail? GetReward(BattlePassLevel? record, bool premium)
    {
        if (record is null) return null;
        var cache = premium ? _premiumRewards : _rewards;
        if (cache.TryGetValue(record.level, out var kept)) return kept;
        var reward = premium ? record.premiumReward : record.reward;
        if (Asset is { } asset && asset.GetLevelLayer(asset.GetLayerById(layerId), record.level) is { } layer)
            reward = premium ? layer.premiumReward : layer.reward;
        cache[record.level] = reward;
        return reward;
    }

    /// <summary>Gives a claimable level's reward once, saved with the records it touched; false when it was not claimable.</summary>
    public bool ClaimReward(int number, bool premium)
    {
        var list = premium ? premiumClaims : claims;
        if (!list.Contains(number)) return false;
        using (LocalData.SaveTogether(this))
        {
            list.Remove(number);
            if (GetReward(Asset?.FindLevel(number), premium) is { } reward) RewardConsumer.ConsumeReward(reward);
            Save();
        }
        Notify();
        onUpdated();
        return true;
    }

    /// <summary>Gives the final reward once it is due, saved with the records it touched; each claim adds a level.</summary>
    public bool ClaimFinalReward()
    {
        if (!CanClaimFinalReward || Asset?.finalLevel is not { } final) return false;
        using (LocalData.SaveTogether(this))
        {
            exp.Value = 0;
            level.Value += 1;
            if (final.reward is { } reward) RewardConsumer.ConsumeReward(reward);
            Save();
        }
        Notify();
        onUpdated();
        return true;
    }

    /// <summary>Gives the waiting league reward, saved with the records it touched.</summary>
    public void ClaimLeagueReward()
    {
        if (leagueReward.Value == -1) return;
        using (LocalData.SaveTogether(this))
        {
            var league = Asset?.FindLeague(leagueReward.Value);
            if (league is not null)
            {
                leagueReward.Value = -1;
                if (league.reward is { } reward) RewardConsumer.ConsumeReward(reward);
            }
            Save();
            if (league is not null) onLeagueRewardClaimed();
        }
        Notify();
    }
}
