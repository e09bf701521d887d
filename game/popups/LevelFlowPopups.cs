using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>
/// Base of the plain popups of the level flow: a title, a line of text and one to two answers. Touch on the
/// board is off while one is visible. An idle player is never held up: a popup left alone for
/// <see cref="AutoSeconds"/> gives its first answer by itself.
/// </summary>
public abstract class LevelFlowPopup<T> : GamePopup<T> where T : LevelFlowPopup<T>, new()
{
    public const float AutoSeconds = 3f;
    private static readonly Vector2 FrameSize = new(KitStyle.PopupSize.X, 600);
    private static readonly Vector2 AnswerSize = new(380, 130);

    public LocalizedLabel? body;
    private float _shownFor;
    private bool _answered;

    protected virtual string BodyText => "";

    /// <summary>Acts on answer <paramref name="choice"/> (0 is the one given by itself).</summary>
    protected abstract void Answer(int choice);

    protected static GameManager? Core => GameManager.Live;

    public override void OnShow()
    {
        base.OnShow();
        _shownFor = 0;
        _answered = false;
        body?.Set(BodyText);
        if (Core is { } core) core.isTouchEnable = false;
    }

    public override void OnHide()
    {
        if (Core is { } core) core.isTouchEnable = true;
        base.OnHide();
    }

    /// <summary>The first answer counts; later ones (a second click, the time-out) do nothing.</summary>
    public void Choose(int choice)
    {
        if (_answered) return;
        _answered = true;
        Answer(choice);
    }

    protected override void Update()
    {
        if (_answered || Popup.State != PopupState.Shown) return;
        _shownFor += Time.DeltaTime;
        if (_shownFor >= AutoSeconds) Choose(0);
    }

    /// <summary>The popup's frame with its title, its text line and one button per answer, side by side.</summary>
    protected static void Build(Popup popup, string title, Color ribbon, params (string Text, Color Fill)[] answers)
    {
        var screen = popup.AddComponent<T>();
        var (frame, _, close, blocker) = KitArt.PopupFrame(popup, ribbon, FrameSize, title);
        close.SceneObject.SetActive(false);
        var text = KitArt.Place(RectLayout.Create("Body", frame.SceneObject), new Vector2(0.5f), new Vector2(0, 30), new Vector2(760, 200));
        screen.body = KitArt.Text(text.SceneObject, "Text", "", KitStyle.HeadingSize, KitStyle.Ink, bold: true);
        screen.body.GetComponent<Label>()!.Wrap = true;
        var spacing = AnswerSize.X + 30;
        for (var i = 0; i < answers.Length; i++)
        {
            var choice = i;
            var button = KitArt.Button(frame.SceneObject, "Answer " + i, answers[i].Text, answers[i].Fill, AnswerSize, KitButton.GeneralCategory);
            var x = (i - (answers.Length - 1) / 2f) * spacing;
            KitArt.Place(button.Rect, new Vector2(0.5f, 0), new Vector2(x, 110), AnswerSize);
            button.OnClick.AddListener(() => screen.Choose(choice));
        }
    }
}

/// <summary>Base of the two level-up popups: the level won, a level-up action for the quests, and "ok" on going on.</summary>
public abstract class LevelUpPopup<T> : LevelFlowPopup<T> where T : LevelUpPopup<T>, new()
{
    public int level;

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) level = (int)@params[0]; }

    public override void OnShow()
    {
        base.OnShow();
        CoreHandler.DoAction(GameActions.LevelUp(), 1);
    }

    protected override void Answer(int choice)
    {
        TrackingManager.SendEvent("ok");
        GoOn();
        Hide();
    }

    /// <summary>What going on does before the popup hides.</summary>
    protected virtual void GoOn() { }
}

/// <summary>A normal level is won; going on raises the level.</summary>
public sealed class NormalLevelUpPopup : LevelUpPopup<NormalLevelUpPopup>
{
    public static NormalLevelUpPopup? Show(int level) => ShowOnce(PopupTable.NormalLevelUp, level);

    protected override string BodyText => $"Level {level} cleared!";

    protected override void GoOn() => Core?.ClosePanelWin2();

    public static void Build(Popup popup) => Build(popup, "Level up", KitStyle.Grass, ("Next", KitStyle.Grass));
}

/// <summary>A boss is beaten; once it has hidden, the booster chest after the boss opens.</summary>
public sealed class BossLevelUpPopup : LevelUpPopup<BossLevelUpPopup>
{
    public static BossLevelUpPopup? Show(int level) => ShowOnce(PopupTable.BossLevelUp, level);

    protected override string BodyText => $"Boss of level {level} beaten!";

    public override void OnHide()
    {
        base.OnHide();
        Core?.ShowBossReward();
    }

    public static void Build(Popup popup) => Build(popup, "Boss beaten", KitStyle.Coral, ("Next", KitStyle.Grass));
}

/// <summary>The gold gift of a level that has one: the first of the level's rewards, then the next level.</summary>
public sealed class LevelUpRewardPopup : LevelFlowPopup<LevelUpRewardPopup>
{
    public int level;
    public BigNumber reward;

    public static LevelUpRewardPopup? Show(int level) => ShowOnce(PopupTable.LevelUpReward, level);

    public override void SetParams(object[] @params)
    {
        if (!HasParams(@params, 1)) return;
        level = (int)@params[0];
        var rewards = GameManager.FindLevelRecord(level)?.rewards;
        reward = rewards is { Count: > 0 } ? BigNumber.ParseOrZero(rewards[0].reward) : BigNumber.Zero;
    }

    protected override string BodyText => $"Level {level} gift: {reward.ToShortString()} gold";

    protected override void Answer(int choice) => Hide();

    public override void OnHide()
    {
        base.OnHide();
        if (Core is not { } core) return;
        Log.Info($"LevelUpRewardPopup - level {level} pays {reward.ToShortString()} gold");
        core.GainGold(reward);
        core.ClaimLevelReward();
    }

    public static void Build(Popup popup) => Build(popup, "Level gift", KitStyle.Sun, ("Claim", KitStyle.Grass));
}

/// <summary>The booster chest before or after a boss: claim its cards, or go on without them.</summary>
public sealed class RewardPopup : LevelFlowPopup<RewardPopup>
{
    public bool beforeBossApear;
    private bool _skip;

    public static RewardPopup? Show(bool beforeBossApear) => ShowOnce(PopupTable.Reward, beforeBossApear);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) beforeBossApear = (bool)@params[0]; }

    protected override string BodyText
    {
        get
        {
            var cards = Core?.m_boosterRewardStackCount;
            if (cards is null) return "";
            var parts = new List<string>();
            for (var i = 0; i < cards.Length; i++)
                if (cards[i] > 0) parts.Add($"{(BoosterType)i} x{cards[i]}");
            return "Booster chest: " + string.Join(", ", parts);
        }
    }

    public override void OnShow()
    {
        Core?.RandomReward();
        base.OnShow();
    }

    // Left alone, the chest is passed by: its cards need the player's claim.
    protected override void Answer(int choice)
    {
        _skip = choice == 0;
        Hide();
    }

    public override void OnHide()
    {
        base.OnHide();
        if (Core is not { } core) return;
        if (_skip)
        {
            core.SkipGetRewardBooster();
            TrackingManager.SendEvent("lost_this_chest");
        }
        else core.ClaimRewardList();
    }

    public static void Build(Popup popup) => Build(popup, "Booster chest", KitStyle.Grape, ("Skip", KitStyle.Paper), ("Claim", KitStyle.Grass));
}

/// <summary>The boss got away: give up (the level before is played again) or fight it once more.</summary>
public sealed class LosePopup : LevelFlowPopup<LosePopup>
{
    public Sprite? bossSprite;

    public static LosePopup? Show(Sprite? bossSprite) => ShowOnce(PopupTable.Lose, bossSprite!);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) bossSprite = @params[0] as Sprite; }

    protected override string BodyText => "The boss got away!";

    protected override void Answer(int choice)
    {
        if (choice == 0)
        {
            TrackingManager.SendEvent("quit_boss");
            Hide();
            Core?.ReviseLevel();
            return;
        }
        CoreHandler.DoAction(GameActions.WatchAds(), 1);
        Hide();
        Core?.FightBossAgain();
    }

    public static void Build(Popup popup) => Build(popup, "Boss out", KitStyle.Coral, ("Give up", KitStyle.Paper), ("Fight again", KitStyle.Grass));
}

/// <summary>The screen between levels: it stays for the remote loading time, then the next level loads.</summary>
public sealed class LoadingPopup : LevelFlowPopup<LoadingPopup>
{
    public float timeLoading = 5;
    public float time;

    public static LoadingPopup? Show() => ShowOnce(PopupTable.LoadingPopup);

    protected override string BodyText => "Loading the next level…";

    public override void OnShow()
    {
        base.OnShow();
        time = 0;
        timeLoading = (float)GameUIManager.Loading_Time_Delay;
        TrackingManager.SendEvent("lobby_loading");
    }

    protected override void Update()
    {
        if (Popup.State != PopupState.Shown) return;
        time += Time.DeltaTime;
        if (time >= timeLoading) Choose(0);
    }

    protected override void Answer(int choice) => Hide();

    public override void OnHide()
    {
        base.OnHide();
        if (Core is not { } core) return;
        core.guideIndex++;
        core.CheckTut();
        core.LoadLevel();
    }

    public static void Build(Popup popup) => Build(popup, "Next level", KitStyle.Sky);
}

/// <summary>Gold earned while away; collecting it lets the board go on.</summary>
public sealed class ResumePopup : LevelFlowPopup<ResumePopup>
{
    public BigNumber m_gold;

    public static ResumePopup? Show(BigNumber gold) => ShowOnce(PopupTable.Resume, gold);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1) && @params[0] is BigNumber gold) m_gold = gold; }

    protected override string BodyText => $"While you were away: {m_gold.ToShortString()} gold";

    public override void OnShow()
    {
        base.OnShow();
        if (Core is { } core) core.WaitForCollectGold = true;
    }

    protected override void Answer(int choice)
    {
        Core?.GainGold(m_gold);
        Hide();
    }

    public override void OnHide()
    {
        if (Core is { } core) core.WaitForCollectGold = false;
        base.OnHide();
    }

    public static void Build(Popup popup) => Build(popup, "Welcome back", KitStyle.Sun, ("Collect", KitStyle.Grass));
}

/// <summary>The day's login gift; claiming it moves the claimed day on and lets play start.</summary>
public sealed class DailyLoginPopup : LevelFlowPopup<DailyLoginPopup>
{
    public bool isShow;

    public static DailyLoginPopup? Show(bool isShow) => ShowOnce(PopupTable.DailyLogin, isShow);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) isShow = (bool)@params[0]; }

    protected override string BodyText => $"Day {(UserSaveData.Ins?.dayClaimLoginReward ?? 0) + 1} gift";

    protected override void Answer(int choice) => Hide();

    public override void OnHide()
    {
        base.OnHide();
        if (isShow) return;
        Core?.OnHideDailyPopup();
        if (UserSaveData.Ins is { } save && save.dayClaimLoginReward != save.nextdayClaimLoginReward)
        {
            save.dayClaimLoginReward = save.nextdayClaimLoginReward;
            save.Save();
        }
    }

    public static void Build(Popup popup) => Build(popup, "Daily gift", KitStyle.Orange, ("Claim", KitStyle.Grass));
}

/// <summary>No connection: the game waits behind this until the connection is back, then it hides by itself.</summary>
public sealed class NoInternetPopup : LevelFlowPopup<NoInternetPopup>
{
    public static NoInternetPopup? Show() => ShowOnce(PopupTable.NoInternet);

    protected override string BodyText => "No connection. The game goes on once it is back.";

    protected override void Update()
    {
        if (Popup.State == PopupState.Shown && Core is { HaveInternet: true }) Choose(0);
    }

    protected override void Answer(int choice) => Hide();

    public static void Build(Popup popup) => Build(popup, "No connection", KitStyle.Night);
}

/// <summary>Registers the level flow's popups by name.</summary>
public static class LevelFlowPopups
{
    public static void Register()
    {
        PopupDatabase.Register(PopupTable.NormalLevelUp, NormalLevelUpPopup.Build);
        PopupDatabase.Register(PopupTable.BossLevelUp, BossLevelUpPopup.Build);
        PopupDatabase.Register(PopupTable.LevelUpReward, LevelUpRewardPopup.Build);
        PopupDatabase.Register(PopupTable.Reward, RewardPopup.Build);
        PopupDatabase.Register(PopupTable.Lose, LosePopup.Build);
        PopupDatabase.Register(PopupTable.LoadingPopup, LoadingPopup.Build);
        PopupDatabase.Register(PopupTable.Resume, ResumePopup.Build);
        PopupDatabase.Register(PopupTable.DailyLogin, DailyLoginPopup.Build);
        PopupDatabase.Register(PopupTable.NoInternet, NoInternetPopup.Build);
    }
}
