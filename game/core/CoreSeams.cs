using tevro.engine;

// What the game core asks of the parts built on it. The core owns these interfaces and the scene gives it the parts
// that implement them, so the core names no popup, view or garage class.

/// <summary>What the main view and the tutorial driver do for the level flow.</summary>
public interface IMainView
{
    /// <summary>Shows or hides the gold-pot box.</summary>
    void HideShowBoxMoney(bool show);
    /// <summary>Starts the game tutorial of that index.</summary>
    void StartTutorialLevel(int step);
    /// <summary>Lets the car list move again after the tutorial held it still.</summary>
    void EnableCarBox();
}

/// <summary>
/// The popups the game core opens in its session and level flow. Each popup keeps at most one of its kind open or
/// waiting: a show while one is shows nothing.
/// </summary>
public interface IGamePopups
{
    /// <summary>The loading popup between levels; it loads the level when it hides.</summary>
    void ShowLoading();
    void ShowNormalLevelUp(int level);
    void ShowBossLevelUp(int level);
    /// <summary>Whether a normal level-up popup is open or waiting.</summary>
    bool IsNormalLevelUpOpen { get; }
    /// <summary>Whether a boss level-up popup is open or waiting.</summary>
    bool IsBossLevelUpOpen { get; }
    /// <summary>The level's gift; its claim starts the level.</summary>
    void ShowLevelUpReward(int level);
    /// <summary>The booster chest before a boss or after one.</summary>
    void ShowReward(bool beforeBoss);
    /// <summary>The lose popup of a boss whose time ran out.</summary>
    void ShowLose(Sprite? bossSprite);
    /// <summary>The offline payout; <paramref name="onHide"/> runs when it hides. False when none could open.</summary>
    bool ShowResume(BigNumber gold, Action onHide);
    /// <summary>Whether an offline payout is open or waiting.</summary>
    bool IsResumeOpen { get; }
    void ShowDailyLogin();
    void ShowNoInternet();
    /// <summary>The gold pots offered for collection.</summary>
    void ShowCollectGold(BigNumber pot, BigNumber bossPot);
}

/// <summary>The garage's car list, rebuilt for the run's car levels (start, truck purchase, skipped tutorial).</summary>
public interface IGarageCars
{
    void Load();
}

/// <summary>The garage's stat rows, set up again when the run changes.</summary>
public interface IGarageStats
{
    void Setup();
}
