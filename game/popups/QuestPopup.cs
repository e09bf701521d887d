using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>The game's quest row: its reward is the idle rate in gold, and the claim button shows whether it can be claimed.</summary>
public sealed class UIQuestItem : UIQuest
{
    public SceneObject? doingQuestNode;
    public Label? rewardText;
    public UICountDownTime? refreshTimeText;
    /// <summary>The claim button's picture when the quest can be claimed, and when not.</summary>
    public string canClaimSprite = KitStyle.ButtonPicture;
    public string noClaimSprite = KitStyle.DisabledButtonPicture;
    public BigNumber rewardValue;

    protected override void OnEnable()
    {
        base.OnEnable();
        rewardValue = GameManager.Live?.TotalDamage ?? BigNumber.Zero;
        if (rewardText is not null) rewardText.Text = rewardValue.ToShortString();
    }

    protected override void Start()
    {
        base.Start();
        if (QuestGroup is { } group) refreshTimeText?.StartWithDuration((float)group.LastSeconds);
    }

    public override void UpdateUI()
    {
        base.UpdateUI();
        if (Quest is not { } quest) return;
        // Progress goes on counting past the goal; the row shows it reached.
        progress?.SetProgress(Math.Min(quest.Progress.value, quest.RequireValue), quest.RequireValue, 0);
        if (claimButton?.TargetGraphic is { } look) KitArt.Repaint(look, quest is { CanClaim: true, Claimed: false } ? canClaimSprite : noClaimSprite);
        claimButton?.Label?.GetComponent<LocalizedLabel>()?.Set(quest.Claimed ? ClaimedCaption : ClaimCaption);
        doingQuestNode?.SetActive(!quest.Claimed);
    }

    public const string ClaimCaption = "Claim", ClaimedCaption = "Claimed";

    public override void DoClaim()
    {
        if (Quest is not { CanClaim: true, Claimed: false }) return;
        base.DoClaim();
        ClaimReward();
    }

    public void ClaimReward() => GameManager.Live?.GainGold(rewardValue);
}

/// <summary>The day's quests with the game's rows.</summary>
public sealed class QuestPopup : MetaPopup<QuestPopup>
{
    public const int DailyGroup = 1275759691;
    private const float RowWidth = 780, RowHeight = 150;

    public SceneObject? questsTrans;
    public List<UIQuestItem> lsQuest = new();

    public static QuestPopup? Show() => ShowOnce(PopupTable.QuestPopup);

    public override void OnShow()
    {
        base.OnShow();
        CoreHandler.DoAction(GameActions.OpenQuest(), 1);
    }

    public static void Build(Popup popup)
    {
        var (screen, frame, close) = Frame(popup, KitStyle.Grape, new Vector2(KitStyle.PopupSize.X, 1300), "Daily quests");
        close.OnClick.AddListener(screen.Hide);
        var rows = KitArt.Place(RectLayout.Create("Rows", frame.SceneObject), Top, new Vector2(0, -200), new Vector2(RowWidth, 6 * (RowHeight + 16)));
        rows.Pivot = new Vector2(0.5f, 1);
        var column = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = Alignment.UpperCenter;
        screen.questsTrans = rows.SceneObject;
        screen.lsQuest.Add(Row(rows.SceneObject));
        frame.SceneObject.SetActive(false);
        var group = frame.SceneObject.AddComponent<UIQuestGroup>();
        group.groupId = new QuestGroupId(DailyGroup);
        group.questContainer = rows.SceneObject;
        // Under the rows: when the day's quests are drawn anew.
        var refresh = KitArt.Place(RectLayout.Create("Refresh", frame.SceneObject), Bottom, new Vector2(0, 70), new Vector2(RowWidth, 56));
        var countdown = refresh.SceneObject.AddComponent<QuestRefreshCountdown>();
        countdown.timeText = KitArt.Plain(refresh.SceneObject, "Text", KitStyle.SmallSize, KitStyle.Night);
        group.refeshTimeText = countdown;
        frame.SceneObject.SetActive(true);
    }

    private static UIQuestItem Row(SceneObject parent)
    {
        var rect = KitArt.Panel(parent, "Quest", KitStyle.Paper);
        rect.SizeDelta = new Vector2(RowWidth, RowHeight);
        rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var row = rect.SceneObject.AddComponent<UIQuestItem>();
        var name = KitArt.Place(RectLayout.Create("Name", rect.SceneObject), new Vector2(0, 1), new Vector2(270, -40), new Vector2(500, 50));
        row.nameText = KitArt.Plain(name.SceneObject, "Text", KitStyle.SmallSize, KitStyle.Ink, Alignment.MiddleLeft);
        var description = KitArt.Place(RectLayout.Create("Description", rect.SceneObject), new Vector2(0, 1), new Vector2(270, -80), new Vector2(500, 36));
        row.descriptionText = KitArt.Plain(description.SceneObject, "Text", 28, KitStyle.Night, Alignment.MiddleLeft);
        var count = KitArt.Place(RectLayout.Create("Count", rect.SceneObject), new Vector2(0, 1), new Vector2(270, -118), new Vector2(500, 36));
        row.progress = count.SceneObject.AddComponent<UIProgress>();
        row.progress.progressText = KitArt.Plain(count.SceneObject, "Text", 28, KitStyle.Grape, Alignment.MiddleLeft);
        var reward = KitArt.Place(RectLayout.Create("Reward", rect.SceneObject), new Vector2(1, 1), new Vector2(-120, -30), new Vector2(200, 40));
        // The gold it pays, with the coin so the sum reads as gold.
        KitArt.Place(KitArt.Icon(reward.SceneObject, "icons/coin", 40, static s => s.Add(ShapePart.Circle(Vector2.Zero, 90, KitStyle.Sun))), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(40));
        row.rewardText = KitArt.Plain(reward.SceneObject, "Text", 30, KitStyle.Orange);
        row.rewardText.Rect.Stretch(48, 0, 0, 0);
        var claim = KitArt.Button(rect.SceneObject, "Claim", "Claim", KitStyle.Grass, new Vector2(200, 80), KitButton.GeneralCategory);
        KitArt.Place(claim.Rect, new Vector2(1, 0), new Vector2(-120, 50), new Vector2(200, 80));
        row.claimButton = claim;
        row.doingQuestNode = reward.SceneObject;
        return row;
    }
}

/// <summary>The time left until the day's quests are drawn anew: "New quests in 05:12:09".</summary>
public sealed class QuestRefreshCountdown : UICountDownTime
{
    public override string ToTimeFormat(float seconds) => "New quests in " + base.ToTimeFormat(seconds);
}
