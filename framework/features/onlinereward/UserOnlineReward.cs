using System.Globalization;
using tevro.engine;
using tevro.remotedata;

namespace tevro;

/// <summary>
/// The player's rewards for time played: each day a ladder of slots, one reward drawn per slot, claimed in order
/// of their minutes once that much play has passed since the previous claim (or the day's reset). Play counts
/// while the game runs, on the engine's real clock: not while it is closed, nor while it is paused in the
/// background, and setting the device clock moves nothing. Notifies on the unscoped channel after a claim, a
/// daily reset, a sync and a resume. Hooks: OnLoad restarts the count, resolves every slot's reward and, with
/// cloud storage on, attaches the document writers; OnPause adds the time played, to be saved with the pause,
/// and stops counting; OnResume starts again; OnQuit adds the time played and pushes it.
/// </summary>
public partial class UserOnlineReward : RemotableUserData<FirestoreUserData>
{
    /// <summary>The trusted-time id of the daily reset.</summary>
    public const int kOnlineRewardTime = 99999999;

    [Saved] internal bool firstTimeReceive = true;
    [Saved] internal float onlineDuration;
    [Saved] internal int layerId = -1;
    [Saved] internal SynchronizableTime refreshTime = new(kOnlineRewardTime);
    [Saved] internal Dictionary<int, OnlineReward> onlineRewards = new();

    [NonSerialized] private List<OnlineReward>? _sorted;
    // Real seconds from which the running play is counted: a device clock set either way moves nothing.
    [NonSerialized] private double onlineTime = Time.RealTimeDouble;
    [NonSerialized] private bool _paused;

    public event Action onRefreshed = delegate { };
    public event Action<OnlineReward> onRewardClaimed = delegate { };

    public static UserOnlineReward? Ins => LocalData.Get<UserOnlineReward>();

    private static string UserKey => UserData.UserId ?? "";

    /// <summary>Today's ladder by minutes, shortest first; a slot whose definition or reward is gone is left out.</summary>
    public List<OnlineReward> Rewards => _sorted ??= onlineRewards.Values
        .Where(s => s is not null && s.Detail is not null && s.Reward is not null)
        .OrderBy(s => s.Detail!.minutes).ToList();

    /// <summary>The first unclaimed slot of the ladder; none once all are claimed.</summary>
    public OnlineReward? CurrentReward => Rewards.Find(s => !s.claimed);

    /// <summary>Seconds until the daily reset; negative once it is due.</summary>
    public double LastSeconds => (refreshTime.LocalTime - Time.LocalNow).TotalSeconds;

    /// <summary>Seconds played since the last claim or reset, up to the last time they were added up.</summary>
    public float OnlineDuration => onlineDuration;

    public bool FirstTimeReceive => firstTimeReceive;

    public int LayerId => layerId;

    public DateTime RefreshTime => refreshTime.LocalTime;

    // ---- online time

    // The play since the count last started goes into the duration.
    private void AddPlayed()
    {
        var now = Time.RealTimeDouble;
        if (!_paused) onlineDuration += (float)Math.Max(0, now - onlineTime);
        onlineTime = now;
    }

    /// <summary>Adds the time played so far; the core tick calls it, and the screens before they read the duration.</summary>
    public void UpdateOnlineDuration()
    {
        AddPlayed();
        dirty = true;
    }

    // Saved with the pause: a game killed in the background keeps the play counted before it.
    public override void OnPause()
    {
        UpdateOnlineDuration();
        _paused = true;
    }

    /// <summary>Back from the background: the count starts again from now, and the screens read it afresh.</summary>
    public override void OnResume()
    {
        _paused = false;
        onlineTime = Time.RealTimeDouble;
        Notify();
    }

    public override void OnQuit()
    {
        AddPlayed();
        PushDuration();
    }

    /// <summary>Adds the time played and pushes it to the cloud document at once.</summary>
    public void Logout()
    {
        AddPlayed();
        PushDuration();
    }

    public void DisableFirstTime()
    {
        firstTimeReceive = false;
        dirty = true;
    }

    // ---- load

    public override void OnLoad()
    {
        base.OnLoad();
        onlineRewards ??= new();
        refreshTime ??= new SynchronizableTime(kOnlineRewardTime);
        onlineTime = Time.RealTimeDouble;
        _paused = false;
        var asset = OnlineRewardAsset.Ins;
        var layer = layerId != -1 ? asset?.GetLayerById(layerId) : null;
        foreach (var (slotId, slot) in onlineRewards)
        {
            if (slot is null) continue;
            slot.Reward = layer is not null ? asset!.FindReward(layer, slot.id, slot.rewardId) : asset?.FindReward(slot.id, slot.rewardId);
            if (slot.Reward is null)
                Log.Error($"UserOnlineReward: slot {Key(slotId)} names reward {Key(slot.rewardId)}, which its list{(layer is not null ? " in layer " + Key(layer.id) : "")} does not hold; the slot is left out of the ladder");
        }
        _sorted = null;
        SubscribeCloud();
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---- logins

    /// <summary>A login on the same day: the deadline is read again (from the server in server-time mode), without waiting.</summary>
    public virtual void UpdateLogin() => _ = ReadDeadline();

    private async Task ReadDeadline()
    {
        try { await refreshTime.GetTime(UserKey); }
        catch (Exception ex) { Log.Error($"UserOnlineReward: the deadline of the online rewards was not read: {ex.Message}"); }
    }

    /// <summary>The first login of a new day: once the deadline has passed, a new ladder and a deadline a day on.</summary>
    public virtual async Task UpdateNewDayLogin()
    {
        DateTime deadline;
        try { deadline = await refreshTime.GetTime(UserKey); }
        catch (Exception ex)
        {
            Log.Error($"UserOnlineReward: the daily reset did not run, its deadline was not read: {ex.Message}");
            return;
        }
        if (deadline > Time.LocalNow) return;
        UpdateNewDay();
        try { await refreshTime.UpdateTimeByDay(UserKey, 1); }
        catch (Exception ex)
        {
            Log.Error($"UserOnlineReward: the next daily reset was not set: {ex.Message}");
            return;
        }
        dirty = true;
        Notify();
        onRefreshed();
    }

    /// <summary>The reset: the count from zero, the first-time flag up, and one reward drawn per slot, from the active layer when there is one.</summary>
    private void UpdateNewDay()
    {
        onlineTime = Time.RealTimeDouble;
        onlineDuration = 0;
        firstTimeReceive = true;
        _sorted = null;
        onlineRewards.Clear();
        layerId = -1;
        if (OnlineRewardAsset.Ins is not { } asset) return;
        var layer = asset.GetActiveLayer();
        if (layer is not null) layerId = layer.id;
        foreach (var detail in asset.onlineRewards)
        {
            if (detail is null) continue;
            var pool = layer is null ? detail.rewards : layer.onlineRewards.Find(e => e is not null && e.onlineRewardId == detail.id)?.rewards;
            if (pool is null)
            {
                Log.Error($"UserOnlineReward: layer {Key(layer!.id)} has no entry for slot {Key(detail.id)}; the slot is left out today");
                continue;
            }
            var choices = pool.FindAll(r => r is not null);
            if (choices.Count == 0)
            {
                Log.Error($"UserOnlineReward: slot {Key(detail.id)} has no reward to draw{(layer is not null ? " in layer " + Key(layer.id) : "")}; the slot is left out today");
                continue;
            }
            onlineRewards[detail.id] = new OnlineReward(detail.id, choices[GameRandom.Range(0, choices.Count)]);
        }
    }

    // ---- claims

    /// <summary>
    /// Claims the current slot once its minutes have been played since the previous claim: the count starts again,
    /// the slot is marked, and its reward is granted; the record is saved with the records the grant touched, as one.
    /// Too early, or with every slot claimed, nothing happens.
    /// </summary>
    /// <returns>Whether a slot was claimed.</returns>
    public virtual bool ClaimReward()
    {
        UpdateOnlineDuration();
        if (CurrentReward is not { Reward: { } reward } slot || onlineDuration < slot.Seconds) return false;
        using (LocalData.SaveTogether(this))
        {
            onlineTime = Time.RealTimeDouble;
            onlineDuration = 0;
            slot.claimed = true;
            dirty = true;
            Notify();
            onRewardClaimed(slot);
            RewardConsumer.ConsumeReward(reward, 1);
            Save();
        }
        return true;
    }
}
