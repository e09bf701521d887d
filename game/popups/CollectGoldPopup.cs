using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// The gold pot: collect it plainly (an interstitial may follow) or boosted after a rewarded ad. The heads keep
/// filling the pots while it is open, so it shows, and collects, what they hold now.
/// </summary>
public sealed class CollectGoldPopup : MetaPopup<CollectGoldPopup>
{
    public const float PlainDelaySeconds = 2f;
    private const int GoldCollectorStat = 2;

    public LocalizedLabel? m_earnedText;
    public LocalizedLabel? rewardAdsButtonTxt;
    public SceneObject? rewardAdsButton;
    public SceneObject? rewardButton;
    public SceneObject? claimBtn;
    public BigNumber m_goldNumber;
    public BigNumber m_bossGoldNumber;
    public int boostMultiplier = 2;
    private float _plainIn = -1;

    public SceneObject? GetClaimBtn => claimBtn;

    public static CollectGoldPopup? Show(BigNumber gold, BigNumber bossGold) => ShowOnce(PopupTable.CollectGold, gold, bossGold);

    public override void SetParams(object[] @params)
    {
        if (!HasParams(@params, 2)) return;
        m_goldNumber = (BigNumber)@params[0];
        m_bossGoldNumber = (BigNumber)@params[1];
    }

    /// <summary>What the plain collect adds: both pots with the gold collector's bonus.</summary>
    public BigNumber Earned
    {
        get
        {
            var pots = m_goldNumber + m_bossGoldNumber;
            return pots + pots * (Core?.StatBonus(GoldCollectorStat) ?? 0f);
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        boostMultiplier = GameConfig.Ins?.boostMultiplier ?? 2;
        var rewarded = RewardedReady;
        _plainIn = -1;
        if (Core is { TutorialsFinished: false })
        {
            rewardButton?.SetActive(true);
            SetPlainPressable(true);
            rewardAdsButton?.SetActive(rewarded && (UserSaveData.Ins?.tutorialStep ?? 0) >= 2);
        }
        else
        {
            rewardAdsButton?.SetActive(rewarded);
            // The plain collect waits; until then it shows, greyed, that it cannot be pressed yet.
            rewardButton?.SetActive(true);
            SetPlainPressable(false);
            _plainIn = PlainDelaySeconds;
        }
        FollowPots(force: true);
        rewardAdsButtonTxt?.Set("Claim X{0}", boostMultiplier);
        TrackingManager.SendEvent("collect");
    }

    // The pots as the core holds them now; the label is rewritten only when they changed.
    private void FollowPots(bool force = false)
    {
        if (Core is { } core && (core.m_playerGoldCollect != m_goldNumber || core.m_playerBossGoldCollect != m_bossGoldNumber))
        {
            (m_goldNumber, m_bossGoldNumber) = (core.m_playerGoldCollect, core.m_playerBossGoldCollect);
            force = true;
        }
        if (force) m_earnedText?.Set(Earned.ToShortString());
    }

    protected override void Update()
    {
        if (Popup.State is PopupState.Showing or PopupState.Shown) FollowPots();
        if (_plainIn < 0) return;
        _plainIn -= Time.UnscaledDeltaTime;
        if (_plainIn <= 0)
        {
            _plainIn = -1;
            SetPlainPressable(true);
        }
    }

    private void SetPlainPressable(bool on)
    {
        if (rewardButton?.GetComponent<KitButton>() is { } button) button.Interactable = on;
    }

    public void CollectGold()
    {
        var tutorialPlaying = Core?.IsTutorialPlaying ?? false;
        if (tutorialPlaying && UserSaveData.Ins?.tutorialStep == 1) TutorialManager.Live?.CloseStep();
        FollowPots();
        Core?.ConvertGoldCollect(m_goldNumber, m_bossGoldNumber, false);
        Hide();
        if (!tutorialPlaying) InterstitialAfterCollect(checkTutorial: true);
    }

    /// <summary>The rewarded ad's payout: the pots times the boost.</summary>
    public void CollectGoldBoost()
    {
        TrackingManager.SendEvent("claim_x2");
        CoreHandler.DoAction(GameActions.WatchAds(), 1);
        FollowPots();
        Core?.ConvertGoldCollect(m_goldNumber, m_bossGoldNumber, true);
        Hide();
    }

    public override void OnHide()
    {
        base.OnHide();
        CoreHandler.DoAction(GameActions.CollectMoney(), 1);
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Sun, new Vector2(KitStyle.PopupSize.X, 640), "Gold pot");
        close.SceneObject.SetActive(false);
        var icon = KitArt.Icon(frame.SceneObject, "icons/coin", 130, static s => s.Add(ShapePart.Circle(Vector2.Zero, 50, KitStyle.Sun)));
        KitArt.Place(icon, Middle, new Vector2(-200, 10), new Vector2(130, 130));
        screen.m_earnedText = Line(frame.SceneObject, "Earned", Middle, new Vector2(60, 10), new Vector2(420, 130), KitStyle.TitleSize, KitStyle.Ink);
        var boost = screen.RewardedAnswer(frame.SceneObject, "Claim X{0}", new Vector2(-215, 110), AdPlacements.GoldPot, screen.CollectGoldBoost);
        screen.rewardAdsButton = boost.SceneObject;
        screen.rewardAdsButtonTxt = boost.Label!.GetComponent<LocalizedLabel>();
        var plain = Answer(frame.SceneObject, "Collect", "Collect", KitStyle.Sky, Bottom, new Vector2(215, 110), KitStyle.SmallButtonSize, screen.CollectGold);
        screen.rewardButton = screen.claimBtn = plain.SceneObject;
    }
}
