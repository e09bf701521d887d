using System.Collections;
using tevro;
using tevro.engine;
using tevro.platform;
using tevro.tracking;

/// <summary>
/// The game core's session: the remote-tunable settings, the profile's load, reset and writes, the start of
/// play (the daily-login gift or the offline payout first), the work of every frame in its fixed order,
/// pause and focus with the offline time, the banner loop and the freeze while the connection is missing.
/// </summary>
public partial class GameManager
{
    public const int DefaultKillBossTime = 30;
    private const int DebugDragonCount = 6;

    public SceneObject? m_userExpObj, m_bossTimeObj;
    /// <summary>The parent of the boss time bar: active exactly in boss levels.</summary>
    public SceneObject? m_bossTimeParent;
    public float eslapedTimeKillBoss;
    public float killBossTime = 5;
    public bool isSkipLoading;
    public BoosterType waitForBoostType = BoosterType.Count;
    public bool waitForCollectGold;
    public bool waitForClaimBoostBefore;
    public bool showAdsDone;
    public DateTime lastOfflineTime;
    public int minOfflineTime = 180;
    public bool hasLoadAndThrowBall;
    public bool hasBeenOverload;
    public bool waitForClaim;
    public int guideIndex;
    public bool isFirstLogin;
    public bool showDailyPopup;
    public bool countPlayingTime;
    public float timePlayingPerLevel;
    public bool useABTestingHPData;
    public CSVSheet? hpLevelABConfig;
    /// <summary>Whether the component opens the player's session when it starts; a board on its own does not.</summary>
    public bool opensSession = true;

    /// <summary>The level label's text.</summary>
    public string LevelText { get; private set; } = "";
    /// <summary>The boss time bar's fill, 1 when the fight starts and 0 when the time is up.</summary>
    public float BossTimeFill { get; private set; } = 1;
    /// <summary>Whether the boss time bar shows instead of the experience bar.</summary>
    public bool BossBarShown { get; private set; }

    public bool WaitForCollectGold { get => waitForCollectGold; set => waitForCollectGold = value; }
    public bool WaitForClaimBoostBefore { get => waitForClaimBoostBefore; set => waitForClaimBoostBefore = value; }
    public bool AdsShowDone { get => showAdsDone; set => showAdsDone = value; }
    public BoosterType WaitForBoostType { get => waitForBoostType; set => waitForBoostType = value; }
    public int GuideIndex { get => guideIndex; set => guideIndex = value; }

    /// <summary>The main view and tutorial driver of the scene; none leaves those steps out.</summary>
    public IMainView? MainView { get; set; }

    /// <summary>The popups the session and the level flow open; the game scene gives them, a board on its own has none.</summary>
    public IGamePopups? Popups { get; set; }

    /// <summary>Whether the connection is there, as the game's connectivity service says; a game without one plays on.</summary>
    public bool HaveInternet => Game.Current?.Services.Find<IConnectivity>()?.HaveInternet ?? true;

    /// <summary>Whether every game tutorial is done; read each frame, so the tutorial count is taken once a session.</summary>
    public bool TutorialsFinished => _save is { } save ? save.tutorialStep >= TutorialCount : UserSaveData.Ins is { } s && TutorialAsset.AreAllFinished(s.tutorialStep);

    private UserSaveData? _save;
    private int _tutorialCount = -1;
    private int TutorialCount => _tutorialCount >= 0 ? _tutorialCount : _tutorialCount = TutorialAsset.TutorialCount;

    public bool IsVip => Config.IsVip;

    // ---- session start

    protected override void Start()
    {
        base.Start();
        if (!opensSession)
        {
            if (m_mapHolder is not null) SetupBoard();
            return;
        }
        if (!GameConfig.CheckPlayable(nameof(GameManager)) || UserSaveData.Ins is not { } save) return;
        _save = save;
        SetupABTesting();
        Application.TargetFrameRate = 60;
        if (!IsVip) StartRoutine(BannerLoop());
        isFirstLogin = true;
        showDailyPopup = false;
        if (m_mapHolder is not null) SetupBoard();
        timeHold = timeHoldDelay;
        Array.Clear(m_boosterDurations);
        Array.Clear(m_boosterActiveCount);
        Array.Clear(m_boosterStackCount);
        if (TutorialManager.Live is { } tutorials) tutorials.OnTutorialEnd += EndTutorial;

        if (LoadProfile())
        {
            Log.Info($"GameManager - profile restored: level {m_level}, {Economy.CountOwnedCars()} car(s) owned, {m_offlineSecs} s away");
            GameSetup();
            if (!TutorialsFinished)
            {
                Log.Info("Offline Time: " + m_offlineSecs);
                m_offlineSecs = 0;
                if (m_level <= 1) m_playerGoldCollect = m_playerBossGoldCollect = BigNumber.Zero;
                PrepareGameplay();
            }
            else
            {
                if (!DaysFromServer && Time.UtcNow.Date > save.loginDate.ToUniversalTime().Date) save.NewDayLogin();
                if (save.dayClaimLoginReward != save.nextdayClaimLoginReward && m_level > 1)
                {
                    showDailyPopup = true;
                    Popups?.ShowDailyLogin();
                }
                else if (m_offlineSecs < minOfflineTime) PrepareGameplay();
                // Otherwise the offline payout comes first and the restored board stays.
            }
        }
        else
        {
            Log.Info("GameManager - new profile");
            ResetProfile();
            GameSetup();
            PrepareGameplay();
        }
        m_initialized = true;
        // The session's start is a change: the first frame writes it.
        SaveProfile(false);
    }

    /// <summary>Reads the remote-tunable settings; a later record of the same kind overrides an earlier one.</summary>
    public void SetupABTesting()
    {
        var records = GameConfig.Ins?.lsAbTestingConfig ?? new List<ABTestingConfig>();
        Log.Info($"GameManager - {records.Count} A/B record(s)");
        useABTestingHPData = false;
        GameUIManager.LevelAdsBegin = 1;
        foreach (var record in records)
        {
            if (record is null) continue;
            var key = record.parameterName ?? "";
            switch (record._menu)
            {
                case ABTestingMenu.AdsSkipDuration:
                    GameAds.InterAdSkipDuration = Remote(key, 120);
                    break;
                case ABTestingMenu.HPPerLevel:
                    var variant = Remote(key, 0);
                    if (variant != 0 && record.FindTestData(variant) is { } data)
                    {
                        // A broken variant table costs the test, not the session.
                        if (GameConfigValidator.TableProblem(data.csv, GameConfig.Ins?.lsLevelConfig.Count ?? 0, out var sheet) is { } problem)
                            Log.Warning($"GameManager - the HP variant {variant} of {key} cannot be used ({problem}); the level table's HP stay in use");
                        else
                        {
                            hpLevelABConfig = sheet;
                            useABTestingHPData = true;
                        }
                    }
                    break;
                case ABTestingMenu.AdsLevelBegin:
                    GameUIManager.LevelAdsBegin = Remote(key, 1);
                    break;
                case ABTestingMenu.WinNLoadingSkipType:
                    GameUIManager.Win_N_Loading_Skip_Type = Remote(key, "time");
                    break;
                case ABTestingMenu.WinNLoadingSkipValue:
                    GameUIManager.Win_N_Loading_Skip_Value = Remote(key, -1);
                    break;
                case ABTestingMenu.LoadingTime:
                    GameUIManager.Loading_Time_Delay = Remote(key, 5.0);
                    break;
                case ABTestingMenu.DoUseNewShapes:
                    GameUIManager.DoUseNewShapes = Remote(key, true);
                    break;
                case ABTestingMenu.AutoBuyCars:
                    GameUIManager.Auto_Buy_Cars = Remote(key, true);
                    break;
            }
        }
    }

    private static int Remote(string key, int fallback) => Remote(key, fallback, RemoteConfig.GetInt);
    private static double Remote(string key, double fallback) => Remote(key, fallback, RemoteConfig.GetDouble);
    private static bool Remote(string key, bool fallback) => Remote(key, fallback, RemoteConfig.GetBool);
    private static string Remote(string key, string fallback) => Remote(key, fallback, RemoteConfig.GetString) ?? "";

    // A scene started without the boot has no remote configuration: the defaults stand.
    private static T Remote<T>(string key, T fallback, Func<string, T, T> read)
    {
        var value = RemoteConfig.configProvider is null ? fallback : read(key, fallback);
        Log.Info($"GameManager - remote {key} = {value}");
        return value;
    }

    /// <summary>The garage's rows, the tap's damage, the reward factor, and empty bars and labels for the restored or new profile.</summary>
    private void GameSetup()
    {
        // The stat rows take their presses only once set up.
        m_itemController?.Load();
        m_statController?.Setup();
        UpdateClickDamage();
        m_clickRewardFactor = Config.ClickRewardFactor;
        GainExp(BigNumber.Zero);
        GainGold(BigNumber.Zero);
        GainGoldCollect(BigNumber.Zero);
    }

    /// <summary>Puts every owned car and truck onto the board, then starts the level.</summary>
    public void PrepareGameplay()
    {
        ThrowOwnedHeads();
        hasLoadAndThrowBall = true;
        StartRestoredLevel();
    }

    private void ThrowOwnedHeads()
    {
        for (var i = 1; i < m_ownCars.Count; i++)
            if (m_ownCars[i] > 0) ThrowCar(i);
        if (UserSaveData.Ins is not { } save) return;
        foreach (var (truck, level) in save.truckLevel)
            if (level > 0) ThrowTruck(truck);
    }

    // ---- the profile

    /// <summary>Restores the saved profile into the game core; false when the save holds none that can be used.</summary>
    public bool LoadProfile()
    {
        if (UserSaveData.Ins is not { } save || GameConfig.Ins is not { } config) return false;
        if (save.ReadProfile(config.lsCarConfig.Count) is not { } profile) return false;
        m_playerGold = profile.PlayerGold;
        m_level = profile.Level;
        LevelText = LevelLabel(m_level);
        m_playerGoldCollect = BigNumber.ParseOrZero(save.playerGoldCollect);
        m_playerBossGoldCollect = BigNumber.ParseOrZero(save.playerBossGoldCollect);
        m_ownCars.Clear();
        m_ownCars.AddRange(profile.OwnCars);
        profile.BoosterCooldowns.CopyTo(m_boosterCooldowns, 0);
        profile.BoosterDurations.CopyTo(m_boosterDurations, 0);
        profile.BoosterStack.CopyTo(m_boosterStackCount, 0);

        isInbossLevel = FindLevelRecord(m_level)?.isBoss ?? false;
        eslapedTimeKillBoss = 0;
        m_requireExp = BigNumber.Zero;
        if (!isInbossLevel && profile.ActiveShapes is { } shapes) RestoreShapes(shapes, profile.ActiveShapeEntries == 1);

        m_offlineSecs = profile.OfflineSecondsAt(Time.UtcNow);
        UpdateTotalDamage();
        if (m_totalDamage < 1 || m_offlineSecs < minOfflineTime) m_offlineSecs = 0;
        return true;
    }

    private void RestoreShapes(List<SavedShape> shapes, bool single)
    {
        var max = ShapeHpAt(m_level);
        m_requireExp += max * (_board?.RestoreShapes(shapes, max, single) ?? 0);
    }

    /// <summary>A new game: no gold, level 1, only the tap owned, boosters idle with no cool-down.</summary>
    public void ResetProfile()
    {
        m_playerGold = BigNumber.Zero;
        m_playerGoldCollect = BigNumber.Zero;
        m_playerBossGoldCollect = BigNumber.ParseOrZero(UserSaveData.Ins?.playerBossGoldCollect);
        m_level = 1;
        m_offlineSecs = 0;
        var fresh = GameProfile.New(GameConfig.Ins?.lsCarConfig.Count ?? 1);
        m_ownCars.Clear();
        m_ownCars.AddRange(fresh.OwnCars);
        Array.Clear(m_boosterDurations);
        Array.Fill(m_boosterCooldowns, -1f);
    }

    /// <summary>Hits change the pots and the shapes' HP nearly every frame of play; those are written at most this often (unscaled seconds).</summary>
    public const float HitWriteSeconds = 0.5f;

    // Set by hits alone: written once HitWriteSeconds have passed since the last write, so heads hitting
    // every frame do not write (and allocate) a save every frame.
    private bool _hitsUnsaved;
    private float _lastProfileWrite = float.NegativeInfinity;

    /// <summary>True while hits are waiting for their coalesced write.</summary>
    public bool HitsUnsaved => _hitsUnsaved;

    /// <summary>
    /// Without <paramref name="bForce"/> only marks the profile changed; with it (every frame) writes the
    /// profile and the pots into the save record, and saves it, when the mark is set, or when hits have
    /// waited <see cref="HitWriteSeconds"/>. The hits' writes are made on a worker (<see cref="ProfileWriter"/>), so
    /// play allocates nothing on the main thread; the record takes their text when they have been made.
    /// </summary>
    public void SaveProfile(bool bForce)
    {
        if (!bForce)
        {
            m_bHasChanged = true;
            return;
        }
        _profileWriter.TryFinish();
        if (m_bHasChanged)
        {
            m_bHasChanged = false;
            WriteProfile();
            return;
        }
        if (_hitsUnsaved && Time.UnscaledTime - _lastProfileWrite >= HitWriteSeconds) WriteHits();
    }

    private readonly ProfileWriter _profileWriter = new();

    /// <summary>The worker writing the hits' profiles, for tests that wait for it.</summary>
    internal ProfileWriter ProfileWrites => _profileWriter;

    // The hits' write, on a worker; one that cannot go there (or a worker still busy with the last, when the next
    // frame tries again) is written here as before.
    private void WriteHits()
    {
        if (UserSaveData.Ins is not { } save || m_ownCars.Count == 0)
        {
            WriteProfile();
            return;
        }
        if (_profileWriter.Busy) return;
        if (!_profileWriter.TryBegin(save))
        {
            WriteProfile();
            return;
        }
        _hitsUnsaved = false;
        _lastProfileWrite = Time.UnscaledTime;
        var s = _profileWriter.Snapshot;
        s.PlayerGold = m_playerGold;
        s.Level = m_level;
        s.OwnCars.Clear();
        s.OwnCars.AddRange(m_ownCars);
        s.ExtraCars = save.ExtraCars;
        m_boosterCooldowns.CopyTo(s.BoosterCooldowns, 0);
        m_boosterDurations.CopyTo(s.BoosterDurations, 0);
        m_boosterStackCount.CopyTo(s.BoosterStack, 0);
        s.UtcNow = Time.UtcNow;
        s.GoldPot = m_playerGoldCollect;
        s.BossGoldPot = m_playerBossGoldCollect;
        s.ClearShapes();
        foreach (var shape in m_activeShapes) s.AddShape(shape.m_hp, shape.m_gridIdx, shape.m_rotation, shape.m_shapeType);
        _profileWriter.Start();
    }

    /// <summary>Writes a fresh profile JSON and both pots into the save record and saves it now.</summary>
    public void WriteProfile()
    {
        // One being written on a worker is older: it lands first.
        _profileWriter.Finish();
        _hitsUnsaved = false;
        _lastProfileWrite = Time.UnscaledTime;
        if (UserSaveData.Ins is not { } save || m_ownCars.Count == 0) return;
        var profile = new GameProfile { PlayerGold = m_playerGold, Level = m_level, OwnCars = m_ownCars, ExtraCars = save.ExtraCars };
        m_boosterCooldowns.CopyTo(profile.BoosterCooldowns, 0);
        m_boosterDurations.CopyTo(profile.BoosterDurations, 0);
        m_boosterStackCount.CopyTo(profile.BoosterStack, 0);
        var json = profile.ToJson(Time.UtcNow, w =>
        {
            foreach (var s in m_activeShapes) SavedShape.Write(w, s.m_hp, s.m_gridIdx, s.m_rotation, s.m_shapeType);
        });
        save.StoreProfile(json, m_playerGoldCollect, m_playerBossGoldCollect);
    }

    // ---- every frame

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (Input.TypedChars.IndexOf(' ') >= 0) SpawnDebugDragon();

        if (!HaveInternet)
        {
            NoInternet = true;
            Popups?.ShowNoInternet();
            return;
        }
        NoInternet = false;

        m_bossTimeParent?.SetActive(isInbossLevel);
        if (showAdsDone) GrantRewardedBooster();

        if (!m_initialized)
        {
            // A board without a session (the board scene) still takes taps and counts its lure and boosters down.
            ProcessTaps();
            CountDownLure(dt);
            if (isTouchEnable) RunBoosterTimers(dt);
            return;
        }

        SaveProfile(true);
        ProcessTaps();
        if (OfflinePayoutBlocks()) return;
        if (RunBossTimer(dt)) return;
        CountDownLure(dt);
        if (isTouchEnable) RunBoosterTimers(dt);
        if (countPlayingTime) timePlayingPerLevel += dt;
    }

    // Cheats only; an id without its dragon or truck key is passed over.
    private void SpawnDebugDragon()
    {
        if (GlobalConfig.Ins is not { CheatEnabled: true }) return;
        var id = Utils.RandomRange(0, DebugDragonCount);
        if (GameConfig.Ins?.FindDragonConfig(id) is null || UserSaveData.Ins?.truckLevel.ContainsKey(id) != true)
        {
            Log.Warning($"GameManager - no dragon {id} to spawn");
            return;
        }
        ThrowDragon2(id);
    }

    /// <summary>True while offline seconds wait for their payout popup: the rest of the frame waits too.</summary>
    private bool OfflinePayoutBlocks()
    {
        if (!TutorialsFinished)
        {
            m_offlineSecs = 0;
            return false;
        }
        if (m_offlineSecs < minOfflineTime || showDailyPopup) return false;
        // Open means shown or waiting in the queue: it is asked for once, and its handler joins that one show.
        if (waitForCollectGold || Popups is not { IsResumeOpen: false } popups) return true;
        var income = GetOfflineIncome(m_offlineSecs);
        popups.ShowResume(income, AfterOfflinePayout);
        return true;
    }

    /// <summary>After the payout: the heads go onto the board if they are not there yet, and an empty board starts its level.</summary>
    private void AfterOfflinePayout()
    {
        m_offlineSecs = 0;
        if (hasLoadAndThrowBall) return;
        ThrowOwnedHeads();
        if (CheckDoneLevel()) StartRestoredLevel();
        hasLoadAndThrowBall = true;
    }

    /// <summary>Called when the daily-login gift opened at the start is claimed: play starts unless the offline payout comes first.</summary>
    public void OnHideDailyPopup()
    {
        if (!showDailyPopup) return;
        showDailyPopup = false;
        if (m_offlineSecs < minOfflineTime) PrepareGameplay();
    }

    // ---- pause, focus and quit

    // A desktop pause is a minimised window: the time away runs from the pause (or the quit) to the resume (or the start).
    protected override void OnApplicationPause(bool paused)
    {
        if (!m_initialized) return;
        if (paused) GoOffline();
        else ComeBack();
    }

    // A focus loss while the window stays visible: the game goes on, so it only writes what it has. Coming back
    // may be on a later day, whose login gift is then offered.
    protected override void OnApplicationFocus(bool focused)
    {
        if (!m_initialized) return;
        if (!focused) WriteProfile();
        else CheckNewDay();
    }

    /// <summary>On a later UTC date than the last login: a new login day, and its gift offered unless claimed.</summary>
    public void CheckNewDay()
    {
        if (DaysFromServer || !TutorialsFinished || UserSaveData.Ins is not { } save) return;
        if (Time.UtcNow.Date <= save.loginDate.ToUniversalTime().Date) return;
        save.NewDayLogin();
        OfferDailyGift(save);
    }

    /// <summary>
    /// Whether login days follow the daily deadline the server fixes rather than the device's date, which a player
    /// can set: under server time the core handler's new-day login turns the day (<see cref="OnLoginDay"/>).
    /// </summary>
    public static bool DaysFromServer => GlobalConfig.Ins is { SyncDate: true };

    /// <summary>The core handler's login: under server time a new day is a new login day, whose gift a running session offers.</summary>
    public static void OnLoginDay(bool newDay)
    {
        if (!newDay || !DaysFromServer || UserSaveData.Ins is not { } save) return;
        var core = Live is { m_initialized: true } live ? live : null;
        if (!(core?.TutorialsFinished ?? TutorialAsset.AreAllFinished(save.tutorialStep))) return;
        save.NewDayLogin();
        core?.OfferDailyGift(save);
    }

    private void OfferDailyGift(UserSaveData save)
    {
        if (save.dayClaimLoginReward != save.nextdayClaimLoginReward && m_level > 1) Popups?.ShowDailyLogin();
    }

    protected override void OnApplicationQuit()
    {
        if (m_initialized) GoOffline();
    }

    private void GoOffline()
    {
        lastOfflineTime = Time.UtcNow;
        UserSaveData.Ins?.SetLastOfflineTime(lastOfflineTime);
        m_bHasChanged = false;
        WriteProfile();
    }

    private void ComeBack()
    {
        if (waitForCollectGold || UserSaveData.Ins is not { } save || string.IsNullOrEmpty(save.lastOfflineTime)) return;
        if (save.LastOfflineTime is not { } away) return;
        var seconds = (Time.UtcNow - away).Ticks / TimeSpan.TicksPerSecond;
        m_offlineSecs = (int)Math.Clamp(seconds, 0L, int.MaxValue);
    }

    // ---- the banner

    private IEnumerator BannerLoop()
    {
        yield return Wait.Frame;
        // One wait for every round: while no banner shows, asking again must not make garbage every 3 s.
        var again = Wait.RealSeconds(3);
        while (!GameAds.IsBannerShowing)
        {
            GameAds.ShowBanner();
            yield return again;
        }
    }
}
