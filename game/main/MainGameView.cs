using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// The main screen around the board: the garage's page bar (cars, trucks and upgrades, slid by a sideways drag or picked
/// by their tabs, and a settings tab that opens the settings popup over the page shown), the gold pot's collect button
/// beside the pot, the idle hand, and the quest and daily-login buttons that appear once the player passes level 10.
/// </summary>
public sealed partial class MainGameView : Component
{
    public const string CarPage = "CAR", SettingPage = "SETTING";
    public static readonly string[] Pages = { CarPage, "TRUCK", "UPGRADE", SettingPage };
    private static readonly int ReachablePages = Array.IndexOf(Pages, SettingPage);
    /// <summary>The level after which the quest and daily buttons show.</summary>
    public const int MetaButtonsAfterLevel = 10;
    /// <summary>The garage panel's height and its lift over the booster buttons, in canvas units.</summary>
    public const float PanelHeight = 560, PanelLift = BoosterBar.Bottom + BoosterBar.ButtonHeight + 30;
    private static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f), TopLeft = new(0, 1);

    // Beside the board's lower half: the room kept for the banner lifts the board and the garage under it by as much.
    private const float SideButtonsAt = BoosterBar.BannerRoom;

    public static MainGameView? Ins { get; private set; }

    public UIPages? uIPages;
    public SceneObject? questBtn, dailyBtn, cheatsObj;
    // The visible way into the pot's popup; it goes with the pot box.
    private SceneObject? _collectButton;
    /// <summary>The idle hand over the board, tapping while shown by <see cref="handClock"/> once the tutorials are done.</summary>
    public SceneObject? uiHandObj;
    public Animator? uiHand;
    public readonly IdleHandClock handClock = new();
    private GameManager? _core;
    // Read once: looking the asset up every frame would allocate when it is missing.
    private int _tutorials;

    /// <summary>Builds the view on its own canvas and wires the garage into the core.</summary>
    public static MainGameView Build(GameManager core)
    {
        GarageArt.RegisterPopups();
        var canvas = new SceneObject("Main Game View").AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder.Views;
        canvas.AddComponent<CanvasScaler>();
        var screen = canvas.SceneObject;
        var bar = (UIPages)GaragePanel.Build(screen, core, Pages, PanelHeight, PanelLift, swipe: true);
        var view = screen.AddComponent<MainGameView>();
        view._core = core;
        view.uIPages = bar;
        var quest = GarageArt.Button(screen, "Quest", KitStyle.Ocean, Left, new Vector2(125, SideButtonsAt), new Vector2(210, 90), "Quest");
        quest.OnClick.AddListener(view.OpenQuest);
        var daily = GarageArt.Button(screen, "Daily", KitStyle.Sun, Right, new Vector2(-125, SideButtonsAt), new Vector2(210, 90), "Daily");
        daily.OnClick.AddListener(view.OpenDailyReward);
        (view.questBtn, view.dailyBtn) = (quest.SceneObject, daily.SceneObject);
        MetaBadges.QuestDot(quest.SceneObject, QuestPopup.DailyGroup);
        MetaBadges.DailyDot(daily.SceneObject, core);
        // Under the pot's amount, beside the board, clear of the level's label however long it grows and of the cheats.
        var pot = GarageArt.Button(screen, "Collect Pot", KitStyle.Sun, TopLeft, new Vector2(118, -262), new Vector2(200, 76), "Collect");
        if (pot.Label is { } caption) caption.FontSize = 34;
        pot.OnClick.AddListener(view.OpenGoldPot);
        view._collectButton = pot.SceneObject;
        quest.SceneObject.SetActive(false);
        daily.SceneObject.SetActive(false);
        // A hint only: its picture takes no taps, so they go through to the board under it.
        view.uiHand = TutorialKit.IdleHand(screen, new Vector2(0.5f), new Vector2(60, 260));
        view.uiHandObj = view.uiHand.SceneObject;
        view.cheatsObj = CheatsControl.Build(screen, core);
        GameSfxPlayer.Attach(core, bar);
        // ---- what the tutorials point at
        BuildTargets(view, screen, core);
        core.MainView = view;
        return view;
    }

    protected override void Awake()
    {
        Ins = this;
        SettingPopup.FocusTab = ChangeTab;
        handClock.Reset();
    }

    protected override void Start()
    {
        _core ??= Game.Current?.FindFirst<GameManager>();
        _tutorials = TutorialAsset.TutorialCount;
        // The settings tab has no page of its own: its click opens the popup over the page the player was on.
        if (uIPages?.TabItem(SettingPage) is { } setting) setting.onClick += OnChangePage;
        CoverHud();
        // The view shows as the scene starts, which is after the boot's end event; a later one (a boot run
        // again) shows it again, so the cover it raises fades away.
        OnShow();
        _kit = UIKit.For(Game.Current!);
        _kit.GameEventSent += OnGameEvent;
    }

    private UIKit? _kit;

    private void OnGameEvent(string name)
    {
        if (name == LoadingFadeControl.MainEvent) Game.Current?.Scheduler.AfterFrames(1, OnShow, this);
    }

    /// <summary>The view comes on screen: the loading cover fades away and the idle hand's clock runs.</summary>
    public void OnShow()
    {
        TrackingManager.OnEnterView(nameof(MainGameView));
        LoadingFadeControl.FadeOut();
        handClock.isCountdownTime = true;
    }

    protected override void OnDestroy()
    {
        if (_kit is not null) _kit.GameEventSent -= OnGameEvent;
        if (Ins != this) return;
        Ins = null;
        SettingPopup.FocusTab = static _ => { };
    }

    protected override void Update()
    {
        // Drags stop at the upgrades, before the settings tab's empty page; the bar counts every tab as it starts.
        if (uIPages is { } pages && pages.VisiblePage != ReachablePages) pages.VisiblePage = ReachablePages;
        if (_core is not null && _core.m_level > MetaButtonsAfterLevel)
        {
            // Once shown they stay.
            if (questBtn is { ActiveSelf: false }) questBtn.SetActive(true);
            if (dailyBtn is { ActiveSelf: false }) dailyBtn.SetActive(true);
        }
        // Without a session there is no player's record to read: asking for it would make one and write it.
        if (_core is not { m_initialized: true }) return;
        // No hand while a tutorial is still to come.
        if ((UserSaveData.Ins?.tutorialStep ?? 0) < _tutorials)
        {
            if (menuTarTutLock is { ActiveSelf: true }) menuTarTutLock.SetActive(false);
            return;
        }
        if (menuTarTutLock is { ActiveSelf: false }) menuTarTutLock.SetActive(true);
        switch (handClock.Tick(Time.DeltaTime))
        {
            case IdleHandClock.Change.Touch: ShowHand(); break;
            case IdleHandClock.Change.Off: uiHand?.SetTrigger(TutorialKit.IdleHandOff); break;
        }
    }

    /// <summary>Puts the hand away and starts its clock again.</summary>
    public void TurnOffHand()
    {
        handClock.Reset();
        if (uiHand is null) return;
        // Away at once, with no trigger left set to play on a hand that shows again.
        uiHand.ResetTrigger(TutorialKit.IdleHandTouch);
        uiHand.ResetTrigger(TutorialKit.IdleHandOff);
        uiHand.SceneObject.SetActive(false);
    }

    private void ShowHand()
    {
        if (uiHand is null) return;
        uiHand.SceneObject.SetActive(true);
        uiHand.ResetTrigger(TutorialKit.IdleHandOff);
        uiHand.SetTrigger(TutorialKit.IdleHandTouch);
    }

    /// <summary>Selects the page whose content has this name at once, so its rows are in place for whoever points at them.</summary>
    public void ChangeTab(string name)
    {
        if (uIPages?.TabItem(name) is { } item) uIPages.ShowNow(item);
        else uIPages?.FocusTab(name);
    }

    public void OpenQuest() => QuestPopup.Show();

    /// <summary>Offers both pots in their popup.</summary>
    public void OpenGoldPot() => _core?.ShowCollectPopup();

    /// <summary>Opens the login calendar, telling it whether today's gift is already taken.</summary>
    public void OpenDailyReward() => DailyLoginPopup.Show(TodayClaimed(UserSaveData.Ins, Time.UtcNow));

    /// <summary>
    /// Whether the claims reach today: counted in whole days since the first login, so the turn of a month does
    /// not make the count go backwards.
    /// </summary>
    public static bool TodayClaimed(UserSaveData? save, DateTime utcNow)
    {
        if (save is null) return false;
        var days = (utcNow.Date - save.loginDate.ToUniversalTime().Date).Days;
        return save.dayClaimLoginReward >= days + 1;
    }

    private void OnChangePage(UITabItem item)
    {
        if (item.Name != SettingPage) return;
        if (_core is not null) _core.isTouchEnable = false;
        if (SettingPopup.Show() is { } popup)
            popup.onHide = () => { if (_core is not null) _core.isTouchEnable = true; };
        else if (_core is not null) _core.isTouchEnable = true;
    }
}
