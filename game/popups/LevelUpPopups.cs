/*
 * Runs the popups that follow a won level: a normal win, a beaten boss, the chest pick and the
 * pick's result. In each, Build lays out the controls and stores them in the screen's fields, Show
 * passes arguments that SetParams reads by position, and OnShow resets state and fills the labels.
 * The chest pick hands slot, amount and best flag to the result popup from its OnHide, and the
 * result pays the gold from its own OnHide. Control returns to the game through Core, by
 * ClosePanelWin2, ShowBossReward or ClaimLevelReward.
 */
using System.Numerics;
using tevro;
using tevro.engine;
using tevro.tracking;

/// <summary>The level shown digit by digit, one picture of the template per digit, made as the level grows.</summary>
public sealed class LevelDigits
{
    public RectLayout? levelNumTrans;
    public Label? levelNumTemplate;
    /// <summary>
    /// Index 0 is the leftmost digit. SetupLevelText only adds to the list; labels that a shorter
    /// number leaves over are hidden and used again later.
    /// </summary>
    public readonly List<Label> levelNums = new();
    public const float DigitWidth = 92;

    public void SetupLevelText(int level)
    {
        // A default-constructed instance has neither part and draws nothing; Build returns one
        // that has both.
        if (levelNumTrans is null || levelNumTemplate is null) return;
        var digits = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (levelNums.Count < digits.Length)
        {
            var rect = RectLayout.Create("Digit " + levelNums.Count, levelNumTrans.SceneObject);
            var label = KitArt.Plain(rect.SceneObject, "Text", levelNumTemplate.FontSize, levelNumTemplate.Color);
            levelNums.Add(label);
        }
        for (var i = 0; i < levelNums.Count; i++)
        {
            var shown = i < digits.Length;
            // Each label was created directly under its own digit rect, so its parent is the
            // object to toggle and move. Nesting the label deeper would break this step.
            var rect = (RectLayout)levelNums[i].SceneObject.Parent!.Transform;
            rect.SceneObject.SetActive(shown);
            if (!shown) continue;
            levelNums[i].Text = digits[i].ToString();
            // Offsets centre the row and depend on the digit count, so shown digits are placed
            // again on each call: one digit sits at 0, two at -46 and 46, three at -92, 0 and 92.
            KitArt.Place(rect, new Vector2(0.5f), new Vector2((i - (digits.Length - 1) / 2f) * DigitWidth, 0), new Vector2(DigitWidth, 140));
        }
    }

    public static LevelDigits Build(SceneObject parent, Vector2 at, Color color)
    {
        var trans = KitArt.Place(RectLayout.Create("Level digits", parent), new Vector2(0.5f, 1), at, new Vector2(600, 140));
        var template = KitArt.Plain(trans.SceneObject, "Digit template", 140, color);
        template.SceneObject.SetActive(false);
        return new LevelDigits { levelNumTrans = trans, levelNumTemplate = template };
    }
}

/// <summary>Base of the two level-up popups: a congratulation line, the level, and a close control that shows after 2 s.</summary>
public abstract class LevelUpPopup<T> : BoardPopup<T> where T : LevelUpPopup<T>
{
    public const float CloseDelay = 2;
    public static readonly string[] Congratulations = { "Great job!", "Awesome!", "Well played!", "Fantastic!", "Unstoppable!" };

    public SceneObject? closeBtnObj;
    public Label? desText;
    public Label? levelText;
    /// <summary>The popup's picture: a star, or the boss that was beaten.</summary>
    public Image? picture;
    public LevelDigits digits = new();
    public List<string> lsTextCongratulation = new(Congratulations);
    public int level;

    /// <summary>
    /// The value must be a boxed int, as the cast throws on another type; when HasParams refuses
    /// the array, level keeps its earlier value.
    /// </summary>
    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) level = (int)@params[0]; }

    public void SetupLevelText() => digits.SetupLevelText(level);

    public override void OnShow()
    {
        if (levelText is not null) levelText.Text = $"Level : {level}";
        if (desText is not null) desText.Text = lsTextCongratulation.Count == 0 ? "" : lsTextCongratulation[GameRandom.Range(0, lsTextCongratulation.Count)];
        // Hidden on each show before the delay starts, so the control cannot be clicked until the
        // callback brings it back.
        closeBtnObj?.SetActive(false);
        AfterRealSeconds(CloseDelay, () => closeBtnObj?.SetActive(true));
        CoreHandler.DoAction(GameActions.LevelUp(), 1);
        base.OnShow();
    }

    public virtual void Close_Click()
    {
        TrackingManager.SendEvent("ok");
        Hide();
    }

    protected static void Build(Popup popup, T screen, string title, Color ribbon, string picture)
    {
        var frame = Frame(popup, ribbon, new Vector2(KitStyle.PopupSize.X, 860), title);
        var o = frame.SceneObject;
        screen.picture = Picture(o, "Star", picture, new Vector2(0.5f, 1), new Vector2(0, -300), 220);
        screen.desText = Text(o, "Congratulation", new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(780, 90), KitStyle.HeadingSize, KitStyle.Ink);
        screen.levelText = Text(o, "Level", new Vector2(0.5f, 1), new Vector2(0, -550), new Vector2(780, 80), KitStyle.BodySize, KitStyle.Night);
        // Close_Click is virtual, so the button reaches NormalLevelUpPopup's override although it
        // is wired here.
        screen.closeBtnObj = Button(o, "Close", "Next", KitStyle.Grass, new Vector2(0.5f, 0), new Vector2(0, 120), KitStyle.ButtonSize, screen.Close_Click).SceneObject;
    }
}

/// <summary>A normal level is won; its close control raises the level, and what that opens waits for this to hide.</summary>
public sealed class NormalLevelUpPopup : LevelUpPopup<NormalLevelUpPopup>
{
    public static NormalLevelUpPopup? Show(int level) => ShowOnce(PopupTable.NormalLevelUp, level);

    /// <summary>
    /// Replaces the base handler rather than calling it, since the base would hide the popup before
    /// ClosePanelWin2 has run; the event is therefore sent here too.
    /// </summary>
    public override void Close_Click()
    {
        TrackingManager.SendEvent("ok");
        Core?.ClosePanelWin2();
        Hide();
    }

    public static void Build(Popup popup) => Build(popup, popup.AddComponent<NormalLevelUpPopup>(), "Level up", KitStyle.Grass, "icons/star");
}

/// <summary>A boss is beaten; once it has hidden, the booster chest after the boss opens.</summary>
public sealed class BossLevelUpPopup : LevelUpPopup<BossLevelUpPopup>
{
    public static BossLevelUpPopup? Show(int level) => ShowOnce(PopupTable.BossLevelUp, level);

    public override void OnShow()
    {
        // The boss of this level, as the board and the lose popup show it.
        if (picture is not null && GameManager.FindLevelRecord(level)?.bossSprite is { Length: > 0 } boss && Pictures.Exists(boss))
            picture.Picture = Pictures.Load(boss, BossPictureSize, BossPictureSize);
        base.OnShow();
    }

    private const int BossPictureSize = 220;

    public override void OnHide()
    {
        base.OnHide();
        Core?.ShowBossReward();
    }

    public static void Build(Popup popup) => Build(popup, popup.AddComponent<BossLevelUpPopup>(), "Boss beaten", KitStyle.Coral, "bosses/watch");
}

/// <summary>
/// The level's chest pick: up to three gold gifts drawn from the level's rewards; the pick is passed to the result
/// popup. A level whose row lists no reward goes straight on to the next level.
/// </summary>
public sealed class LevelUpRewardPopup : BoardPopup<LevelUpRewardPopup>
{
    public const int Gifts = 3;
    public const float HideDelay = 0.5f;

    public LevelDigits digits = new();
    public int level;
    /// <summary>
    /// Entry i belongs to gift i + 1; the same index is used in lsRewardesText and giftButtons.
    /// </summary>
    public readonly List<BigNumber> lsReward = new();
    public readonly List<SceneObject> lsEffect = new();
    public readonly List<Label> lsRewardesText = new();
    public readonly List<SceneObject> giftButtons = new();
    /// <summary>
    /// Counts from 1; 0 means nothing was picked, and OnHide chooses its way on from that.
    /// </summary>
    public int rewardIndex;
    public BigNumber reward;
    public bool theBestReward;
    /// <summary>
    /// Set by the first accepted pick, or at once when there is nothing to pick; ClaimReward
    /// ignores clicks while it is true.
    /// </summary>
    private bool _picked;

    public static LevelUpRewardPopup? Show(int level) => ShowOnce(PopupTable.LevelUpReward, level);

    public override void SetParams(object[] @params) { if (HasParams(@params, 1)) level = (int)@params[0]; }

    public override void OnShow()
    {
        base.OnShow();
        _picked = false;
        rewardIndex = 0;
        foreach (var e in lsEffect) e.SetActive(true);
        // The label's parent is the amount panel made in Build, so panel and text vanish together
        // until a pick.
        foreach (var l in lsRewardesText) l.SceneObject.Parent?.SetActive(false);
        digits.SetupLevelText(level);
        // Must come before the buttons are toggled, as they go by the fresh count: a level with
        // two rewards shows gifts 1 and 2 and hides gift 3.
        DrawRewards();
        for (var i = 0; i < giftButtons.Count; i++) giftButtons[i].SetActive(i < lsReward.Count);
        // Nothing to pick: the level goes on without the result popup.
        if (lsReward.Count == 0)
        {
            Log.Warning($"LevelUpRewardPopup - level {level} lists no reward");
            _picked = true;
            // Hiding waits one frame so that this OnShow can finish first. rewardIndex is still 0,
            // so OnHide calls ClaimLevelReward directly.
            Game.Current?.Scheduler.AfterFrames(1, Hide, this);
        }
    }

    private void DrawRewards()
    {
        lsReward.Clear();
        // A copy, so drawing from the pool leaves the level record's own list as it was; no record
        // or no list gives an empty pool.
        var pool = new List<RewardData>(GameManager.FindLevelRecord(level)?.rewards ?? new List<RewardData>());
        pool.Shuffle();
        var count = Math.Min(Gifts, pool.Count);
        for (var i = 0; i < count; i++)
        {
            var amount = BigNumber.ParseOrZero(pool.PopRandom().reward);
            lsReward.Add(amount);
            if (i < lsRewardesText.Count) lsRewardesText[i].Text = amount.ToShortString();
        }
    }

    /// <summary>The gift control <paramref name="index"/> (1 to 3): the others are revealed, then the popup hides.</summary>
    public void ClaimReward(int index)
    {
        // Drops a second click and a number outside the drawn gifts: with two rewards, 3 is
        // refused.
        if (_picked || index < 1 || index > lsReward.Count) return;
        _picked = true;
        foreach (var e in lsEffect) e.SetActive(false);
        // The picked gift's own amount stays hidden, for the result popup to show. Picking 2 of 3
        // reveals panels 1 and 3; with only two gifts drawn, panel 3 stays off.
        for (var i = 0; i < lsRewardesText.Count; i++)
            if (i != index - 1) lsRewardesText[i].SceneObject.Parent?.SetActive(i < lsReward.Count);
        // The pick is compared by value, not by slot, so a tie counts as best: of 50, 80 and 80,
        // picks 2 and 3 both set theBestReward.
        var best = BigNumber.Zero;
        foreach (var r in lsReward) if (r > best) best = r;
        rewardIndex = index;
        reward = lsReward[index - 1];
        theBestReward = reward == best;
        AfterRealSeconds(HideDelay, Hide);
    }

    /// <summary>
    /// Both branches lead to ClaimLevelReward. After a pick the result popup calls it from its own
    /// OnHide, so calling it here as well would run it twice.
    /// </summary>
    public override void OnHide()
    {
        base.OnHide();
        if (rewardIndex > 0) ClaimLevelUpRewardPopup.Show(rewardIndex, reward, theBestReward);
        else Core?.ClaimLevelReward();
    }

    public static void Build(Popup popup)
    {
        var screen = popup.AddComponent<LevelUpRewardPopup>();
        var frame = Frame(popup, KitStyle.Sun, new Vector2(KitStyle.PopupSize.X, 900), "Pick a gift");
        var o = frame.SceneObject;
        screen.digits = LevelDigits.Build(o, new Vector2(0, -250), KitStyle.Orange);
        Text(o, "Hint", new Vector2(0.5f, 1), new Vector2(0, -370), new Vector2(780, 70), KitStyle.BodySize, KitStyle.Night).Text = "One chest holds the most gold";
        for (var i = 0; i < Gifts; i++)
        {
            // A fresh variable for each pass, captured by the click handler. Capturing i would
            // make all the gifts send the loop's final value.
            var index = i + 1;
            // Gives -260, 0 and 260. The centre is fixed at i = 1, so another gift count needs
            // another formula.
            var x = (i - 1) * 260f;
            var gift = Button(o, "Gift " + index, "", KitStyle.Sun, new Vector2(0.5f, 0), new Vector2(x, 330), new Vector2(230, 230), () => screen.ClaimReward(index));
            gift.GetComponent<Graphic>()!.Color = Color.White.WithAlpha(0);
            Picture(gift.SceneObject, "Chest", "chest/closed", new Vector2(0.5f), Vector2.Zero, 200);
            screen.giftButtons.Add(gift.SceneObject);
            var glow = Picture(o, "Glow " + index, "icons/star", new Vector2(0.5f, 0), new Vector2(x + 80, 420), 70);
            screen.lsEffect.Add(glow.SceneObject);
            var amount = KitArt.Place(KitArt.Panel(o, "Amount " + index, KitStyle.Paper), new Vector2(0.5f, 0), new Vector2(x, 170), new Vector2(230, 80));
            screen.lsRewardesText.Add(KitArt.Plain(amount.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink));
        }
    }
}

/// <summary>The chest pick's result: the picked gift plays, the line says whether it was the best; claiming pays the gold.</summary>
public sealed class ClaimLevelUpRewardPopup : BoardPopup<ClaimLevelUpRewardPopup>
{
    public const string BestText = "Congratulation! You choice the best.";
    public const string NotBestText = "Not the best but not too bad either.";

    public ClaimLevelUpRewardControl? animControl;
    public Label? contentText;
    public Label? rewardText;
    public int giftIndex;
    public BigNumber reward;
    public bool bestReward;
    private bool _claimed;

    public static ClaimLevelUpRewardPopup? Show(int giftIndex, BigNumber reward, bool isBest) =>
        ShowOnce(PopupTable.ClaimLevelUpReward, giftIndex, reward, isBest);

    public override void SetParams(object[] @params)
    {
        if (!HasParams(@params, 3)) return;
        giftIndex = (int)@params[0];
        // A reward of another type becomes zero, while a wrong type in the other two arguments
        // throws.
        reward = @params[1] is BigNumber b ? b : BigNumber.Zero;
        bestReward = (bool)@params[2];
    }

    public override void OnShow()
    {
        _claimed = false;
        if (animControl is not null) animControl.Index = giftIndex;
        if (contentText is not null) contentText.Text = bestReward ? BestText : NotBestText;
        if (rewardText is not null) rewardText.Text = reward.ToShortString();
        base.OnShow();
    }

    /// <summary>
    /// Only closes the popup; the gold is paid in OnHide, so hiding it another way pays too. The
    /// flag lets just the first click of a show through.
    /// </summary>
    public void ClaimReward()
    {
        if (_claimed) return;
        _claimed = true;
        Hide();
    }

    public override void OnHide()
    {
        base.OnHide();
        if (Core is not { } core) return;
        Log.Info($"ClaimLevelUpRewardPopup - gift {giftIndex} pays {reward.ToShortString()} gold");
        core.GainGold(reward);
        core.ClaimLevelReward();
    }

    public static void Build(Popup popup)
    {
        var screen = popup.AddComponent<ClaimLevelUpRewardPopup>();
        var frame = Frame(popup, KitStyle.Sun, new Vector2(KitStyle.PopupSize.X, 940), "Your gift");
        var o = frame.SceneObject;
        var chest = Picture(o, "Chest", "chest/open", new Vector2(0.5f, 1), new Vector2(0, -330), 280);
        screen.animControl = chest.SceneObject.AddComponent<ClaimLevelUpRewardControl>();
        screen.contentText = Text(o, "Content", new Vector2(0.5f, 1), new Vector2(0, -530), new Vector2(780, 110), KitStyle.BodySize, KitStyle.Night);
        var row = KitArt.Place(RectLayout.Create("Reward", o), new Vector2(0.5f, 0), new Vector2(0, 280), new Vector2(500, 100));
        KitArt.Icon(row.SceneObject, "icons/coin", 90, static _ => { });
        // Takes the coin icon as the row's first child, which holds because the icon is added
        // before anything else. A part added to the row earlier would be moved in its place.
        KitArt.Place((RectLayout)row.SceneObject.Children[0].Transform, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(90));
        screen.rewardText = KitArt.Plain(row.SceneObject, "Amount", KitStyle.TitleSize, KitStyle.Orange);
        Button(o, "Claim", "Claim", KitStyle.Grass, new Vector2(0.5f, 0), new Vector2(0, 120), KitStyle.ButtonSize, screen.ClaimReward);
    }
}

/// <summary>
/// The result's gift animation: <see cref="Index"/> picks the gift the animator plays (above 0 only);
/// <see cref="DoneAnimtion"/> is its clip-end event.
/// </summary>
public sealed class ClaimLevelUpRewardControl : Component
{
    public Animator? anim;
    public Action OnDoneAnimationHandle = static () => { };
    private int index_Key;

    protected override void Awake()
    {
        // The name has to match the parameter added in GiftController, or setting Index would not
        // drive its transitions.
        index_Key = Animator.ParameterId("Index");
        anim = GetComponent<Animator>() ?? AddComponent<Animator>();
        if (!anim.HasController) anim.Controller = GiftController();
        anim.Unscaled = true;
    }

    /// <summary>
    /// A value set before Awake has filled anim is dropped; 0 and below leave the parameter as it
    /// was.
    /// </summary>
    public int Index { set { if (value > 0) anim?.SetInteger(index_Key, value); } }

    /// <summary>
    /// The clips' OnEnd refers to this method by name, so both spellings must change together.
    /// </summary>
    public void DoneAnimtion() => OnDoneAnimationHandle();

    // Each gift pops the chest in its own way; all end on the same rest.
    private static AnimatorController GiftController()
    {
        var c = new AnimatorController().AddInt("Index");
        c.AddState("Idle", new AnimationClip("Idle").Scale("", Vector2.One, Vector2.One, 0, 0));
        for (var i = 1; i <= LevelUpRewardPopup.Gifts; i++)
        {
            // The starting scale grows with the gift number, 0.5, 0.6 and 0.7, and each clip
            // reaches full size in half a second.
            c.AddState("Gift " + i, new AnimationClip("Gift " + i, 0.5f)
                .Scale("", new Vector2(0.4f + 0.1f * i), Vector2.One, 0, 0.5f, Ease.OutBack)
                .OnEnd("DoneAnimtion"));
            c.AddTransitionFromAny("Gift " + i).WhenInt("Index", IntCompare.Equal, i);
        }
        return c;
    }
}
