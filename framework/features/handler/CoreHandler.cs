using System.Globalization;
using tevro.engine;
using tevro.remotedata;
using tevro.tracking;

namespace tevro;

/// <summary>
/// The coordinator of the progression features: the login and new-day cycle, currency changes as game
/// actions, the dispatch of every game action, the state that follows the player's stats (active
/// content layers, feature and item unlocks, progress tracks) and a 0.5 s real-time tick for shop
/// rotation, currency growth and the cloud document's queued updates. One instance for the run.
/// Hooks: Awake (after the base) starts the offer triggers and the tick; a pause stops the next-day
/// timer and the resume re-arms it, or logs in at once when the day turned meanwhile.
/// </summary>
public class CoreHandler : SingletonComponent<CoreHandler>
{
    public delegate void OnGameAction(ActionData action);
    public delegate void OnLogin(bool newDay);

    /// <summary>Seconds after the daily deadline before the next day's login fires.</summary>
    public const float kGapLoginTime = 0.5f;
    public const float kTickInterval = 0.5f;
    /// <summary>Passes one passive track may take for one stat change; only inconsistent track data need more.</summary>
    public const int kMaxPassivePasses = 10_000;

    /// <summary>How far the boot lowered the rendering resolution; 1 when it did not.</summary>
    public static float ScaleFactor
    {
        get => Shared.ScaleFactor;
        set => Shared.ScaleFactor = value;
    }

    /// <summary>Every game action, after quests and offer triggers have seen it.</summary>
    public static event OnGameAction OnGameActionEvent
    {
        add => Shared.GameAction += value;
        remove => Shared.GameAction -= value;
    }

    /// <summary>The end of every login; true on a new day.</summary>
    public static event OnLogin OnLoginEvent
    {
        add => Shared.Login += value;
        remove => Shared.Login -= value;
    }

    // The scale and the listeners belong to one game.
    private sealed class State
    {
        public float ScaleFactor = 1f;
        public OnGameAction? GameAction;
        public OnLogin? Login;
    }

    private static State Shared => GameServices.Current.GetOrAdd(static _ => new State());

    private readonly List<Shop> refreshableShops = new();
    private readonly List<Currency> growableCurrencies = new();
    private Tween? nextDayLoginTween;
    private TickInterval? _tick;
    private bool initialized;
    private bool _loggedIn;
    // Passive tracks being updated, and whether a stat change asked for another pass meanwhile.
    private readonly Dictionary<StatProgressGroupDetail, bool> _passiveRunning = new();

    /// <summary>True while the next day's login is armed.</summary>
    public bool NextDayLoginPending => nextDayLoginTween is { IsActive: true };

    protected override void Awake()
    {
        base.Awake();
        AdoptForWholeRun();
        IAPTriggerController.Init();
        _tick = GetComponent<TickInterval>() ?? AddComponent<TickInterval>();
        _tick.interval = kTickInterval;
        _tick.onTick = OnUpdate;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        KillNextDayLogin();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            KillNextDayLogin();
            return;
        }
        // Before the boot's first login there is no day to check.
        if (!_loggedIn) return;
        if (UserData.SecondsForNextDay <= 0) StartLogin();
        else PrepareForNextDayLogin();
    }

    /// <summary>Subscribes the handler to the player's records and starts the sibling services; the stat-driven state follows the stored stats at once. Once per run.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        if (UserCurrency.Ins is { } wallet)
        {
            wallet.OnCurrencyUsed += OnCurrencyUsed;
            wallet.OnCurrencyAdded += OnCurrencyAdded;
        }
        if (UserData.Ins is { } profile)
        {
            profile.onLogin += UpdateLogin;
            SubscribeStats(profile);
        }
        QuestProgressDrawer.Init();
        CollectingManager.Init();
        GameSocial.CheckInvitedByInviteLink();
    }

    private void SubscribeStats(UserData profile)
    {
        if (LayerAsset.Ins is { } layers)
            foreach (var group in layers.Groups)
            {
                var statId = group.statId;
                profile.Subscribe(Scope(statId), _ => OnLayerStatUpdated(statId), true);
            }
        if (UnlockContentAsset.Ins is { } unlocks)
            foreach (var statId in unlocks.StatIds)
                profile.Subscribe(Scope(statId), _ => UpdateUnlockCondition(statId), true);
        if (StatProgressAsset.Ins is not { } tracks) return;
        foreach (var track in tracks.groups)
        {
            switch (track.type)
            {
                case StatProgressType.Passive:
                    profile.Subscribe(Scope(track.progressId), _ => UpdatePassiveProgress(track), true);
                    if (track.premiumStatId != -1) profile.Subscribe(Scope(track.premiumStatId), _ => UpdatePremiumPassiveProgress(track), true);
                    break;
                case StatProgressType.Active:
                    profile.Subscribe(Scope(track.statId), _ => UpdateActiveProgress(track), true);
                    if (track.premiumStatId != -1) profile.Subscribe(Scope(track.premiumStatId), _ => UpdatePremiumActiveProgress(track), true);
                    break;
            }
        }
    }

    private static string Scope(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---- login

    /// <summary>
    /// The login: the player's server deadlines, the daily check (whose login event runs
    /// <see cref="UpdateLogin"/>), then the timer of the next day's login, armed also when the login failed.
    /// </summary>
    public async Task DoLogin()
    {
        _loggedIn = true;
        try
        {
            await SynchronizableTime.CacheTimes(UserData.UserId ?? "");
            if (UserData.Ins is { } profile) await profile.UpdateLogin();
        }
        finally
        {
            if (IsAlive) PrepareForNextDayLogin();
        }
        if (GlobalConfig.Ins is { VerboseLog: true }) Log.Info($"Login {UserData.ProfileId} - {UserData.UserId}");
    }

    // The timer and a resume start the login without waiting; its fault is logged, the timer is armed again all the same.
    private void StartLogin() => _ = LoggedLogin();

    private async Task LoggedLogin()
    {
        try { await DoLogin(); }
        catch (Exception ex) { Log.Error($"CoreHandler: the login failed: {ex.Message}"); }
    }

    /// <summary>
    /// The login updates of every record, in their fixed order; on a new day the "Login Day" action
    /// follows the quests' new-day update. One record's failure is logged and the others still run.
    /// </summary>
    public static void UpdateLogin(bool newDay)
    {
        Run("UserCurrency.UpdateLogin", () => UserCurrency.Ins?.UpdateLogin());
        Run("UserShop.UpdateLogin", () => UserShop.Ins?.UpdateLogin());
        if (newDay)
        {
            Started("UserArena.UpdateSeason", () => UserArena.Ins?.UpdateSeason());
            Started("UserOnlineReward.UpdateNewDayLogin", () => UserOnlineReward.Ins?.UpdateNewDayLogin());
            Started("UserStore.UpdateNewDayLogin", () => UserStore.Ins?.UpdateNewDayLogin());
            Started("UserQuest.UpdateNewDayLogin", () => UserQuest.Ins?.UpdateNewDayLogin(() => DoAction(ActionDefinition.LoginDayAction(), 1)));
            Started("UserGatcha.UpdateNewDayLogin", () => UserGatcha.Ins?.UpdateNewDayLogin());
            Run("TrackingManager.OnFirstLoginDay", TrackingManager.OnFirstLoginDay);
        }
        else
        {
            Run("UserOnlineReward.UpdateLogin", () => UserOnlineReward.Ins?.UpdateLogin());
            Run("UserStore.UpdateLogin", () => UserStore.Ins?.UpdateLogin());
            Run("UserQuest.UpdateLogin", () => UserQuest.Ins?.UpdateLogin());
        }
        if (GlobalConfig.Ins is { StoreRemoteData: true })
        {
            Run("UserShop.CorrectSyncShops", () => UserShop.Ins?.CorrectSyncShops());
            Run("UserStore.CorrectSyncStores", () => UserStore.Ins?.CorrectSyncStores());
        }
        if (Ins is { } handler)
        {
            handler.growableCurrencies.Clear();
            if (UserCurrency.Ins is { } wallet) handler.growableCurrencies.AddRange(wallet.GrowableCurrencies);
            handler.refreshableShops.Clear();
            handler.refreshableShops.AddRange(UserShop.Shops.Where(s => s.RefreshEnabled));
        }
        // A failing listener must not undo the login: the daily deadline moves only after this returns.
        Run("OnLoginEvent", () => Shared.Login?.Invoke(newDay));
    }

    private static void Run(string what, Action update)
    {
        try { update(); }
        catch (Exception ex) { Log.Error($"CoreHandler: {what} failed: {ex.Message}"); }
    }

    // A new-day update runs on after the call; its later fault is logged too.
    private static void Started(string what, Func<Task?> update)
    {
        Task? running = null;
        Run(what, () => running = update());
        if (running is { IsCompletedSuccessfully: false }) Observe(running, what);
    }

    private static async void Observe(Task running, string what)
    {
        try { await running; }
        catch (Exception ex) { Log.Error($"CoreHandler: {what} failed: {ex.Message}"); }
    }

    /// <summary>Arms the next day's login for the daily deadline plus <see cref="kGapLoginTime"/>, on unscaled time.</summary>
    private void PrepareForNextDayLogin()
    {
        var seconds = Math.Max(0f, UserData.SecondsForNextDay) + kGapLoginTime;
        KillNextDayLogin();
        nextDayLoginTween = Tweens.DelayedCall(seconds, OnNextDay, unscaled: true);
    }

    private void OnNextDay()
    {
        nextDayLoginTween = null;
        StartLogin();
    }

    private void KillNextDayLogin()
    {
        nextDayLoginTween?.Kill();
        nextDayLoginTween = null;
    }

    // ---- game actions

    /// <summary>One game action: to the quests, then the offer triggers (both with the value), then the listeners.</summary>
    public static void DoAction(ActionData action, long value = 1)
    {
        UserQuest.DoAction(action, value);
        IAPTriggerController.OnUserAction(action, value);
        Shared.GameAction?.Invoke(action);
    }

    public static void EnterLocation(LocationId location) => IAPTriggerController.OnEnterLocation(location);

    public static void ExitLocation(LocationId location) { }

    private static void OnCurrencyUsed(Currency currency, UnitApplyType applyType) =>
        DoAction(ActionDefinition.UseCurrencyAction(currency.Id), WholeChange(currency.Modifier));

    private static void OnCurrencyAdded(Currency currency, UnitApplyType applyType) =>
        DoAction(ActionDefinition.GainCurrencyAction(currency.Id), WholeChange(currency.Modifier));

    /// <summary>The size of a change, truncated toward zero to an int (2.7 and -2.7 give 2), at most the int range.</summary>
    public static int WholeChange(double modifier)
    {
        var size = Math.Truncate(Math.Abs(modifier));
        return size >= int.MaxValue ? int.MaxValue : size > 0 ? (int)size : 0;
    }

    // ---- the tick

    private void OnUpdate()
    {
        for (var i = 0; i < refreshableShops.Count; i++)
            if (refreshableShops[i].CanRefresh) refreshableShops[i].DoRefreshAsync(false);
        for (var i = 0; i < growableCurrencies.Count; i++) _ = growableCurrencies[i].UpdateGrow();
        // The play goes into the record as it passes, so the periodic save keeps it through a crash.
        if (_loggedIn) UserOnlineReward.Ins?.UpdateOnlineDuration();
        if (GlobalConfig.Ins is { StoreRemoteData: true }) RemoteDataManager.Update();
    }

    // ---- stat-driven state

    private static void OnLayerStatUpdated(int statId) => LayerHelper.UpdateActiveLayer(statId);

    /// <summary>Unlocks what this stat's conditions release: locked features whose condition is one of them (or names no condition), and inventory items.</summary>
    private static void UpdateUnlockCondition(int statId)
    {
        if (UnlockContentAsset.Ins is not { } asset) return;
        var conditions = asset.FindConditions(statId);
        if (conditions.Count == 0) return;
        var value = UserData.Stat(statId).AsInt;
        if (UserData.Ins is { } profile)
        {
            var features = profile.Features;
            for (var i = 0; i < features.Count; i++)
            {
                var feature = features[i];
                if (!feature.locked || feature.Config is not { } config) continue;
                var condition = asset.FindCondition(config.unlockConditionId);
                // A condition of another stat is that stat's to decide.
                if (condition is null || (conditions.Exists(c => c.id == condition.id) && value >= condition.requireValue)) feature.Unlock();
            }
        }
        var unlocked = new List<Item>();
        foreach (var condition in conditions)
            if (condition.requireValue <= value) unlocked.AddRange(UserInventory.UnlockItems(condition));
        if (unlocked.Count > 0) UserInventory.Ins?.RaiseItemsUnlocked(unlocked);
    }

    /// <summary>The step reached by the track's stat becomes claimable.</summary>
    private static void UpdateActiveProgress(StatProgressGroupDetail track)
    {
        var step = track.FindByRequireValue(UserData.Stat(track.statId).AsInt);
        if (step is not null) UserProgress.Ins?.UnlockProgress(track.id, step);
    }

    /// <summary>
    /// The points stat moved: the level follows it. The level and points stats it sets notify again;
    /// such a change during the update asks for another pass instead of recursing, so a change worth
    /// several levels takes them one after another, and inconsistent data stop after a bounded number of passes.
    /// </summary>
    private void UpdatePassiveProgress(StatProgressGroupDetail track)
    {
        if (_passiveRunning.ContainsKey(track))
        {
            _passiveRunning[track] = true;
            return;
        }
        _passiveRunning[track] = false;
        try
        {
            for (var pass = 1; ; pass++)
            {
                PassivePass(track);
                if (!_passiveRunning[track]) break;
                if (pass >= kMaxPassivePasses)
                {
                    Log.Error($"CoreHandler: progress track {track.id} still changed its stats after {kMaxPassivePasses} passes; its steps are inconsistent, so the update stops here");
                    break;
                }
                _passiveRunning[track] = false;
            }
        }
        finally { _passiveRunning.Remove(track); }
        if (track.LinkedGroup is { } linked) UpdateActiveProgress(linked);
    }

    private static void PassivePass(StatProgressGroupDetail track)
    {
        var level = UserData.Stat(track.statId).AsInt;
        var points = UserData.Stat(track.progressId).AsInt;
        if (track.accumulatable)
        {
            if (track.FindByRequireValue(points) is not { } reached) return;
            if (reached.statValue > level) UserData.SetStat(track.statId, reached.statValue);
            else if (reached.statValue < level)
            {
                // No step for the present level: nothing to hold the points at or to drop from.
                if (track.FindByStatValue(level) is not { } current) return;
                if (current.downgradable) UserData.SetStat(track.statId, reached.statValue);
                else UserData.SetStat(track.progressId, current.requireValue);
            }
            UserProgress.Ins?.UnlockProgress(track.id, reached);
            return;
        }
        // Equal points are not enough: one more levels up.
        if (track.FindByStatValue(level + 1) is { } next && points > next.requireValue)
        {
            UserData.SetStat(track.statId, level + 1);
            UserData.SetStat(track.progressId, points - next.requireValue);
        }
    }

    private static bool PremiumJustUnlocked(StatProgressGroupDetail track) =>
        UserData.Stat(track.premiumStatId) == new StatValue(1) && UserProgress.Ins is { } progress && progress.UnlockPremium(track.id);

    /// <summary>The premium stat reached 1: the premium rewards of every step already reached, once.</summary>
    private static void UpdatePremiumActiveProgress(StatProgressGroupDetail track)
    {
        if (!PremiumJustUnlocked(track)) return;
        var value = UserData.Stat(track.statId).AsInt;
        UserProgress.Ins!.UnlockProgresses(track.id, track.progresses.FindAll(p => p.requireValue <= value), true);
    }

    private static void UpdatePremiumPassiveProgress(StatProgressGroupDetail track)
    {
        if (!PremiumJustUnlocked(track)) return;
        var progress = UserProgress.Ins!;
        var level = UserData.Stat(track.statId).AsInt;
        progress.UnlockProgresses(track.id, track.progresses.FindAll(p => p.statValue <= level), true);
        if (track.LinkedGroup is not { } linked || !progress.UnlockPremium(linked.id)) return;
        var points = UserData.Stat(track.progressId).AsInt;
        progress.UnlockProgresses(linked.id, linked.progresses.FindAll(p => p.requireValue <= points), true);
    }
}
