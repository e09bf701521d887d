using tevro.engine;

/// <summary>
/// What the economy needs of the session and the level flow, in its smallest form until they are in the
/// game: the offline threshold, the two bars, the booster ad's marks, the start of a level and the frame.
/// </summary>
public partial class GameManager
{
    /// <summary>Offline seconds below this bring no payout.</summary>
    public int minOfflineTime = 180;
    public SceneObject? m_userExpObj, m_bossTimeObj;
    /// <summary>The booster whose rewarded ad is pending; <see cref="BoosterType.Count"/> for none.</summary>
    public BoosterType waitForBoostType = BoosterType.Count;
    /// <summary>A rewarded booster ad finished with its reward.</summary>
    public bool showAdsDone;

    public bool AdsShowDone { get => showAdsDone; set => showAdsDone = value; }
    public BoosterType WaitForBoostType { get => waitForBoostType; set => waitForBoostType = value; }

    /// <summary>Starts the current level; the level flow does this.</summary>
    public void SetLevel() { }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (showAdsDone) GrantRewardedBooster();
        ProcessTaps();
        CountDownLure(dt);
        if (isTouchEnable) RunBoosterTimers(dt);
    }
}
