using System.Collections;
using System.Globalization;
using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// The game core's level cycle: set, load, place the shapes, end, the level-up popup or its skip, the next
/// level; boss levels with their timer, the booster chests before and after them and the boss-out path; the
/// shape HP of a level; the tutorial hooks and the level analytics.
/// </summary>
public partial class GameManager
{
    public const string LevelMode = "Normal";
    private const float ChestCloseSeconds = 0.5f;
    private const float BossOutScale = 10, BossBackScale = 3, BossScaleSeconds = 1;
    private const int BossLevelEvery = 5;

    private readonly List<ShapeType> _levelShapes = new();

    public static string LevelLabel(int level) => $"<color=yellow>{level}</color>";

    /// <summary>The level table's record for a level; beyond the table, the last record on every fifth level, else the one before it.</summary>
    public static LevelConfig? FindLevelRecord(int level)
    {
        if (GameConfig.Ins is not { } config) return null;
        var size = config.lsLevelConfig.Count;
        if (level > size) level = level % BossLevelEvery == 0 ? size : size - 1;
        return config.FindLevelConfig(level);
    }

    // ---- set and load

    /// <summary>Starts the current level: the first of the session at once, later ones behind the loading popup unless it is skipped.</summary>
    public void SetLevel()
    {
        countPlayingTime = false;
        timePlayingPerLevel = 0;
        if (isFirstLogin)
        {
            CheckTut();
            isFirstLogin = false;
            LoadLevel();
            return;
        }
        waitForClaim = true;
        var trucks = UserSaveData.Ins?.CountTruckBought() ?? 0;
        var skipBound = trucks > 0 ? GameConfig.Ins?.FindTruckConfig(trucks - 1)?.levelSkipAds ?? 0 : 0;
        if (!isSkipLoading && skipBound < m_level)
        {
            // The popup loads the level when it hides; one already waiting will.
            Popups?.ShowLoading();
            return;
        }
        CheckTut();
        LoadLevel();
    }

    /// <summary>Decides which game tutorial, if any, the level starts.</summary>
    public void CheckTut()
    {
        if (UserSaveData.Ins is not { } save) return;
        if (TutorialsFinished)
        {
            MainView?.HideShowBoxMoney(true);
            return;
        }
        if (m_level > 11)
        {
            save.tutorialStep = TutorialCount;
            save.Save();
        }
        MainView?.HideShowBoxMoney(m_level > 1);
        if (save.tutorialStep < 2)
        {
            if (save.tutorialStep != m_level - 1)
            {
                save.tutorialStep = m_level - 1;
                save.Save();
            }
            if (save.tutorialStep == 1 && m_level == 2 && GetLastBallOwn() <= 1) GiveTutorialCarPrice();
        }
        else if (m_level is not (10 or 11)) return;
        MainView?.StartTutorialLevel(save.tutorialStep);
    }

    // The car tutorial needs exactly the first car's price in the pot.
    private void GiveTutorialCarPrice()
    {
        if (GameConfig.Ins is not { lsBallConfig.Count: > 1 } config) return;
        var price = BigNumber.ParseOrZero(config.lsBallConfig[1].baseCost);
        if (m_playerGoldCollect <= 0 && m_playerGold <= 0) m_playerGoldCollect = price;
        else if (m_playerGoldCollect <= 0 && m_playerGold >= price)
        {
            ResetGold();
            m_playerGoldCollect = price;
        }
        // The first level's taps may leave less than the price in the pot and the purse: the tutorial then
        // waits on a purchase the player cannot make, so the pot is topped up to what the car lacks.
        else if (m_playerGoldCollect + m_playerGold < price) m_playerGoldCollect = price - m_playerGold;
        else return;
        SaveProfile(false);
    }

    /// <summary>Loads the level: a boss level (past the first, tutorials done) opens the booster chest first, any other places its shapes.</summary>
    public void LoadLevel()
    {
        waitForClaim = false;
        isInbossLevel = FindLevelRecord(m_level)?.isBoss ?? false;
        Log.Info($"GameManager - level {m_level} loads{(isInbossLevel ? ", a boss level" : "")}");
        TrackingManager.OnLevelStart(m_level, LevelMode, 0);
        if (isInbossLevel && m_level > 1 && TutorialsFinished) ShowRewardBooster(beforeBossApear: true);
        else PlaceShapeOnMap();
        eslapedTimeKillBoss = 0;
        killBossTime = GetKillBossTime(m_level);
        countPlayingTime = true;
        GameBroker.Notify(GameBroker.kLevelUp);
    }

    /// <summary>Clears the board and places the current level's shapes with the level's HP.</summary>
    public void PlaceShapeOnMap()
    {
        LevelText = LevelLabel(m_level);
        waitForClaim = false;
        var record = FindLevelRecord(m_level);
        _levelShapes.Clear();
        if (record is not null)
        {
            var list = GameUIManager.DoUseNewShapes && record.elementABTesting is { Count: > 0 } ab ? ab : record.element;
            foreach (var data in list)
                if (data is not null)
                    for (var i = 0; i < data.numShape; i++) _levelShapes.Add(data.type);
        }
        if (_levelShapes.Count == 0) _levelShapes.Add(ShapeType.Boss);
        var bossPicture = record is { isBoss: true } ? BossPicture(record.bossSpriteIngame) : null;
        PlaceShapeList(_levelShapes, ShapeHpAt(m_level), bossPicture);
    }

    private static Sprite? BossPicture(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var picture = Pictures.Load(name, 320, 320);
        return new Sprite(picture, new Rect(0, 0, picture.Width, picture.Height), new Vector2(0.5f, 0.5f));
    }

    // ---- shape HP and the boss timer

    private BigNumber ShapeHpAt(int level) => useABTestingHPData ? GetHPAtLevelAB(level) : GetHPAtLevel(level);

    /// <summary>Each shape's HP: the level's record, and beyond the table the record before the last, grown by every level's factor from the table size on.</summary>
    public BigNumber GetHPAtLevel(int level)
    {
        if (GameConfig.Ins is not { } config) return BigNumber.Zero;
        var size = config.lsLevelConfig.Count;
        var record = config.FindLevelConfig(level <= size ? level : size - 1);
        return GrowBeyondTable(BigNumber.ParseOrZero(record?.hp), level, size);
    }

    /// <summary>Each shape's HP from the A/B table's "ShapeHP" column (the row of the level, at most the last data row), grown as beyond the table.</summary>
    public BigNumber GetHPAtLevelAB(int level)
    {
        if (GameConfig.Ins is not { } config || hpLevelABConfig is not { } sheet) return BigNumber.Zero;
        var row = Math.Min(level, sheet.NumberRow - 2);
        var cell = sheet.GetValue(row, "ShapeHP").Replace(",", "", StringComparison.Ordinal);
        return GrowBeyondTable(BigNumber.ParseOrZero(cell), level, config.lsLevelConfig.Count);
    }

    private static BigNumber GrowBeyondTable(BigNumber hp, int level, int tableSize) => hp * GameConfig.Ins!.HpGrowth(tableSize, level);

    /// <summary>The boss's time of the record of exactly that level; 30 s without one.</summary>
    public float GetKillBossTime(int level) =>
        GameConfig.Ins?.FindLevelConfig(level) is { timeBoss: > 0 } record ? record.timeBoss : DefaultKillBossTime;

    /// <summary>The boss timer of the frame; true when the frame's work stops here (a tutorial is playing).</summary>
    private bool RunBossTimer(float dt)
    {
        // A boss that has taken its last hit stops the clock, even while its death plays out.
        if (!isInbossLevel || waitForClaim || !AnyShapeAlive()) return false;
        ShowBossBar();
        if (IsTutorialPlaying) return true;
        eslapedTimeKillBoss += dt;
        if (eslapedTimeKillBoss > killBossTime && Popups?.IsBossLevelUpOpen != true)
        {
            if (!hasBeenOverload) ProcessBossOverload();
        }
        else BossTimeFill = 1 - eslapedTimeKillBoss / killBossTime;
        return false;
    }

    private bool AnyShapeAlive() => _board?.AnyShapeAlive() ?? false;

    private void ShowBossBar()
    {
        BossBarShown = true;
        m_userExpObj?.SetActive(false);
        m_bossTimeObj?.SetActive(true);
    }

    private void ShowExpBar()
    {
        BossBarShown = false;
        m_userExpObj?.SetActive(true);
        m_bossTimeObj?.SetActive(false);
    }

    /// <summary>The boss's time ran out: it swells and goes, and the lose popup opens.</summary>
    public void ProcessBossOverload()
    {
        ShowExpBar();
        hasBeenOverload = true;
        countPlayingTime = false;
        if (bossShape is not { } boss)
        {
            hasBeenOverload = false;
            return;
        }
        if (boss.PolygonCollider is { } collider) collider.Enabled = false;
        boss.Transform.ScaleTo(boss.Transform.LocalScale * BossOutScale, BossScaleSeconds).OnComplete(() =>
        {
            hasBeenOverload = false;
            // Finished off while it swelled: the level has ended, not been lost.
            if (boss.BDeath || !boss.SceneObject.ActiveSelf) return;
            isTouchEnable = false;
            boss.SceneObject.SetActive(false);
            Popups?.ShowLose(BossPicture(FindLevelRecord(m_level)?.bossSprite));
        });
    }

    /// <summary>The lose popup's fight again: the boss comes back with the HP it had and its time starts over.</summary>
    public void FightBossAgain()
    {
        if (bossShape is not { } boss) return;
        waitForClaim = true;
        boss.SceneObject.SetActive(true);
        boss.Transform.ScaleTo(new Vector2(BossBackScale), BossScaleSeconds).OnComplete(() =>
        {
            hasBeenOverload = false;
            if (boss.PolygonCollider is { } collider) collider.Enabled = true;
            eslapedTimeKillBoss = 0;
            waitForClaim = false;
            countPlayingTime = true;
            isTouchEnable = true;
        });
    }

    /// <summary>The lose popup's give up: the board is cleared and the level before (level 1 stays 1) is played.</summary>
    public void ReviseLevel()
    {
        isTouchEnable = true;
        ClearShapes();
        isInbossLevel = false;
        if (m_level > 1) m_level--;
        hasBeenOverload = false;
        eslapedTimeKillBoss = 0;
        ShowExpBar();
        SaveProfile(false);
        SetLevel();
    }

    private void ClearShapes() => _board?.ClearShapes();

    /// <summary>The next level at once.</summary>
    public void RequestBoss()
    {
        m_level++;
        ClearShapes();
        SaveProfile(false);
        SetLevel();
    }

    // ---- level end

    /// <summary>The last shape has gone: the level-up popup, or on its skip straight on.</summary>
    public void EndLevel()
    {
        isTouchEnable = false;
        if (!m_initialized)
        {
            LevelEnded?.Invoke();
            return;
        }
        countPlayingTime = false;
        TrackingEndLevel();
        isSkipLoading = false;
        GameUIManager.LevelPlayCount += 1;
        // Saved as won at once: a quit before the level rises brings its level-up popup back, not the level.
        SetLevelWonPending(m_level);
        var skip = SkipsLevelUp();
        if (isInbossLevel)
        {
            ShowExpBar();
            if (skip)
            {
                isSkipLoading = true;
                ShowRewardBooster(beforeBossApear: false);
            }
            else if (Popups is { IsBossLevelUpOpen: false } popups) popups.ShowBossLevelUp(m_level);
        }
        else if (skip)
        {
            isSkipLoading = true;
            ClosePanelWin2();
            isTouchEnable = true;
        }
        else if (Popups is { IsNormalLevelUpOpen: false } popups) popups.ShowNormalLevelUp(m_level);
        LevelEnded?.Invoke();
    }

    /// <summary>The remote skip rule: "level" shows the popup on every n-th level end, "day" skips it for n days from the first start, any other kind while the time online is below n.</summary>
    private bool SkipsLevelUp()
    {
        var v = GameUIManager.Win_N_Loading_Skip_Value;
        if (v == -1) return false;
        switch (GameUIManager.Win_N_Loading_Skip_Type)
        {
            case "level":
                if (GameUIManager.LevelPlayCount < v) return true;
                GameUIManager.LevelPlayCount = 0;
                return false;
            case "day":
                return UserSaveData.Ins is { } save && (Time.UtcNow - save.beginDate.ToUniversalTime()).TotalDays < v;
            default:
                return (UserSaveData.Ins?.timeOnline ?? 0) < v;
        }
    }

    /// <summary>After the normal level-up popup: the interstitial when allowed, the next level, its gift first when it has one.</summary>
    public void ClosePanelWin2()
    {
        if (!IsVip && !IsTutorialPlaying && m_level >= GameUIManager.LevelAdsBegin) GameAds.ShowInterstitial();
        NextLevel();
    }

    // The level rises; a level with a gift opens it first, its claim then starts the level.
    private void NextLevel()
    {
        m_level++;
        SetLevelWonPending(0);
        SaveProfile(false);
        if (!OfferLevelGift()) SetLevel();
    }

    // The won level goes into the save with the profile it belongs to, both written now.
    private void SetLevelWonPending(int level)
    {
        if (UserSaveData.Ins is not { } save || save.levelWonPending == level) return;
        save.levelWonPending = level;
        WriteProfile();
    }

    // A level won before the last quit: its board is cleared and its level-up popup leads on as it would have.
    private bool ShowRestoredWin()
    {
        if (UserSaveData.Ins is not { levelWonPending: > 0 } save || save.levelWonPending != m_level)
        {
            if (UserSaveData.Ins is { levelWonPending: not 0 } stale) stale.levelWonPending = 0;
            return false;
        }
        Log.Info($"GameManager - level {m_level} was won before the last quit; its level-up popup shows again");
        ClearShapes();
        isInbossLevel = FindLevelRecord(m_level)?.isBoss ?? false;
        LevelText = LevelLabel(m_level);
        waitForClaim = true;
        isTouchEnable = false;
        ShowExpBar();
        if (isInbossLevel) Popups?.ShowBossLevelUp(m_level);
        else Popups?.ShowNormalLevelUp(m_level);
        return true;
    }

    // The level's gift, when it has one: the level is saved as raised already, so the offer is saved too and a
    // quit before the pick brings it back at the next start.
    private bool OfferLevelGift()
    {
        if (FindLevelRecord(m_level) is not { haveReward: true }) return false;
        if (UserSaveData.Ins is { } save && save.levelGiftPending != m_level)
        {
            save.levelGiftPending = m_level;
            save.Save();
        }
        waitForClaim = true;
        Popups?.ShowLevelUpReward(m_level);
        isTouchEnable = false;
        return true;
    }

    // A restored level starts, unless its gift was offered and never picked.
    private void StartRestoredLevel()
    {
        if (ShowRestoredWin()) return;
        if (UserSaveData.Ins is { } save && save.levelGiftPending == m_level && OfferLevelGift()) return;
        SetLevel();
    }

    /// <summary>The level gift is claimed: the level starts.</summary>
    public void ClaimLevelReward()
    {
        if (UserSaveData.Ins is { levelGiftPending: not 0 } save)
        {
            save.levelGiftPending = 0;
            save.Save();
        }
        SetLevel();
    }

    // ---- booster chests

    /// <summary>After the boss level-up popup: the booster chest after the boss.</summary>
    public void ShowBossReward() => ShowRewardBooster(beforeBossApear: false);

    public void ShowRewardBooster(bool beforeBossApear)
    {
        waitForClaimBoostBefore = beforeBossApear;
        waitForClaim = true;
        isTouchEnable = false;
        Popups?.ShowReward(beforeBossApear);
    }

    /// <summary>The chest's cards: two or three, each of a booster kind drawn at random.</summary>
    public void RandomReward()
    {
        Array.Clear(m_boosterRewardStackCount);
        var cards = Utils.RandomRange(2, 4);
        for (var i = 0; i < cards; i++) m_boosterRewardStackCount[Utils.RandomRange(0, (int)BoosterType.Count)]++;
    }

    public void ClaimRewardList()
    {
        for (var i = 0; i < m_boosterStackCount.Length; i++) m_boosterStackCount[i] += m_boosterRewardStackCount[i];
        SaveProfile(false);
        StartRoutine(CloseChest(ChestCloseSeconds));
    }

    public void SkipGetRewardBooster()
    {
        if (!IsVip && m_level >= GameUIManager.LevelAdsBegin) GameAds.ShowInterstitial();
        StartRoutine(CloseChest(ChestCloseSeconds));
    }

    private IEnumerator CloseChest(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (waitForClaimBoostBefore) PlaceShapeOnMap();
        else
        {
            // The level after a boss may bring a gift too: it waits for its claim.
            var gift = FindLevelRecord(m_level + 1) is { haveReward: true };
            NextLevel();
            if (gift) yield break;
        }
        waitForClaim = false;
        isTouchEnable = true;
    }

    // ---- tutorials and the debug panel

    /// <summary>The tutorial player finished a tutorial: the next one is due (saved with the record later).</summary>
    public void EndTutorial(TutorialDetail tutorial)
    {
        if (UserSaveData.Ins is { } save) save.tutorialStep++;
    }

    /// <summary>The tutorial's skip: every tutorial counts as done and the level starts afresh.</summary>
    public void SkipTutorial()
    {
        ClearShapes();
        m_itemController?.Load();
        m_statController?.Setup();
        MainView?.HideShowBoxMoney(true);
        if (UserSaveData.Ins is { } save) save.tutorialStep = TutorialCount;
        SaveProfile(false);
        ShowExpBar();
        SetLevel();
    }

    public void MoveToLevelSelected(int level)
    {
        isInbossLevel = false;
        m_level = Math.Clamp(level, 1, GameProfile.MaxLevel);
        ClearShapes();
        SaveProfile(false);
        LoadLevel();
    }

    public void SetTouchEnable(bool enable) => isTouchEnable = enable;

    // ---- analytics

    public void TrackingEndLevel()
    {
        OnLevelEnd(m_level, timePlayingPerLevel, m_totalDamage.ToDouble(), LevelMode, 1, true);
        timePlayingPerLevel = 0;
    }

    /// <summary>Sends "level_end" and "level_complete" with the level's result.</summary>
    public static void OnLevelEnd(int level, float playTime, double score, string levelMode, int attemptNum, bool success)
    {
        var seconds = (int)Math.Round(playTime, MidpointRounding.ToEven);
        foreach (var name in new[] { "level_end", "level_complete" })
            TrackingManager.SendEvent(name, "level", level.ToString(CultureInfo.InvariantCulture), "level_mode", levelMode,
                "attempt_num", attemptNum, "play_time", seconds, "level_score", score, "success", success);
    }
}
