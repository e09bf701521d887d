using tevro;
using tevro.ads;
using tevro.engine;

/// <summary>
/// One booster button. It spends a stacked card or, without cards, a rewarded ad to start its booster, shows
/// the remaining time (the full duration while inactive) and checks every 5 s of real time whether it can
/// be pressed. The game actions of a use are reported once the booster is sure to start, so a cancelled ad
/// leaves no use counted.
/// </summary>
public sealed class BoosterEntry : Component
{
    public const float CheckSeconds = 5;

    public Label? m_boostDurationText;
    public Label? itemTimeText;
    public Image? m_itemIcon;
    public Label? m_boostText;
    public KitButton? m_boostBuyButton;
    public BoosterType m_boosterType;

    private float _nextCheck;
    private int _shown = -1;

    /// <summary>The rewarded-ad placement of each booster.</summary>
    public static string Placement(BoosterType type) => AdPlacements.Of(type);

    /// <summary>The game action reported by each booster's use.</summary>
    public static ActionData UseAction(BoosterType type) => type switch
    {
        BoosterType.Tapx10 => GameActions.UseTapBoostItem(),
        BoosterType.Damagex2 => GameActions.UseX2DamageItem(),
        BoosterType.Goldx2 => GameActions.UseX2MoneyItem(),
        BoosterType.Speedx2 => GameActions.UseX2SpeedItem(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a booster"),
    };

    /// <summary>The game tutorial's step that a press of each booster closes.</summary>
    public static int TutorialStep(BoosterType type) => type switch
    {
        BoosterType.Tapx10 => 4,
        BoosterType.Damagex2 => 3,
        BoosterType.Goldx2 => 6,
        BoosterType.Speedx2 => 5,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a booster"),
    };

    private int Full => GameDefines.BOOSTER_DURATIONS[(int)m_boosterType];

    protected override void Start()
    {
        if (itemTimeText is not null) itemTimeText.Text = BoosterTime.Minutes(Full);
        m_boostBuyButton?.OnClick.AddListener(Press);
    }

    private void Press() => OnActiveBooster(m_boosterType);

    protected override void OnEnable() => _nextCheck = Time.RealTime + CheckSeconds;

    protected override void Update()
    {
        if (GameManager.Ins is not { } core) return;
        var left = core.m_boosterDurations[(int)m_boosterType];
        var s = left > 0 ? (int)left : Full;
        if (s != _shown && m_boostDurationText is not null)
        {
            _shown = s;
            m_boostDurationText.Text = BoosterTime.Format(s);
        }
        if (Time.RealTime < _nextCheck) return;
        _nextCheck = Time.RealTime + CheckSeconds;
        if (m_boostBuyButton is not null)
            m_boostBuyButton.Interactable = core.m_boosterStackCount[(int)m_boosterType] > 0 || Ads.IsAvailable(AdsType.REWARDED);
    }

    /// <summary>Starts the booster from a card, or asks for a rewarded ad when there is none.</summary>
    public void OnActiveBooster(BoosterType type)
    {
        if (GameManager.Ins is not { } core) return;
        var i = (int)type;
        if (core.IsTutorialPlaying && UserSaveData.Ins is { } save && save.tutorialStep == TutorialStep(type))
            TutorialManager.Live?.CloseStep();

        if (core.m_boosterStackCount[i] <= 0)
        {
            core.waitForBoostType = type;
            core.showAdsDone = false;
            Ads.ShowRewardAds(Placement(type), earned =>
            {
                if (!earned || !core.IsAlive) return;
                ReportUse(type);
                CoreHandler.DoAction(GameActions.WatchAds(), 1);
                core.waitForBoostType = type;
                core.showAdsDone = true;
            });
            return;
        }
        ReportUse(type);
        core.m_boosterStackCount[i] -= 1;
        core.waitForBoostType = type;
        core.showAdsDone = true;
    }

    private static void ReportUse(BoosterType type)
    {
        CoreHandler.DoAction(UseAction(type), 1);
        CoreHandler.DoAction(GameActions.UseAnyItem(), 1);
    }
}
