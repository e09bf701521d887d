/*
 * Builds the daily quest screen in code when the scene registered under Name is opened. Build
 * first settles whether records are saved and counts the login, then creates the quest list, the
 * action buttons and the achievement grid. The builder methods only create objects and hand their
 * references to UI components such as UIQuestGroup, UIQuest and UIAchievementGroup, which show the
 * state held in the user records. Both groups are assembled while inactive and switched on once
 * their ids and rows are in place. Button presses go through CoreHandler.DoAction, and
 * OpeningQuestActions sends the first few actions the same way when it starts.
 */
using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The daily quests: the group's point bar with its milestones, one row per quest with its progress,
/// reward and claim button, buttons that raise the game's actions, and the level achievements. Each
/// action that advances a quest slides the quest progress drawer in. Nothing is saved.
/// </summary>
public static class QuestDemoScene
{
    public const string Name = "quests";
    private const int DailyGroup = 1275759691;
    /// <summary>
    /// Used twice, to choose what the achievement grid lists and to find the achievements the level
    /// button notifies; both uses must keep the same id, or a press would notify rows that are not
    /// on screen.
    /// </summary>
    private const int LevelsGroup = 1763538968;

    /// <summary>
    /// Anchor at the middle of the parent's top edge: x offsets count from the centre line and a
    /// negative y goes down, so -290 is 290 units below the top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);
    /// <summary>
    /// Rows uses the height and gap to size its container and QuestRow uses the same height for its
    /// panel, so a change here moves both together.
    /// </summary>
    private const float RowHeight = 140, RowGap = 12, Width = 1000;

    /// <summary>
    /// Only the callback is stored here; nothing is built and no record is touched until the scene
    /// is opened.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        // Must come before UpdateLogin and before anything that dispatches an action, since those
        // change the records and saving has to be off by then.
        KeepRecordsForThisRun();
        UserQuest.Ins?.UpdateLogin();
        QuestProgressDrawer.Init();

        var screen = KitArt.Screen(KitStyle.Sky);
        KitArt.Banner(screen, "TXT_DAILY_QUESTS", -100);
        var listRect = RectLayout.Create("Daily", screen);
        listRect.Stretch();
        listRect.SceneObject.SetActive(false);
        var list = listRect.SceneObject.AddComponent<UIQuestGroup>();
        list.groupId = new QuestGroupId(DailyGroup);
        list.statusSorting = true;
        // The bar and its star are made together, but the group needs both: the bar to show the
        // points and the star as its point image, hence the out parameter.
        list.pointProgress = PointBar(list.SceneObject, out var star);
        list.pointImage = star;
        list.questContainer = Rows(list.SceneObject);
        list.SceneObject.SetActive(true);

        Actions(screen);
        Achievements(screen);
        QuestProgressToast.Build();
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
        // Added last, so the list, the buttons and the toast already exist when its Start sends
        // the opening actions.
        new SceneObject("Opening Actions").AddComponent<OpeningQuestActions>();
    }

    // A demo must not change the player's saved quests, balances or level; the features tour saves them, as the game would.
    private static void KeepRecordsForThisRun()
    {
        // On the tour the records keep their own saveLocally setting, so what is done on this
        // screen then counts as real progress.
        if (FeaturesScene.Touring) return;
        // Any of these may be null when its record is not loaded, and is then skipped. A record
        // that this screen starts to change must be added here, or the demo would write it to the
        // player's save.
        foreach (var record in new BaseUserData?[] { UserQuest.Ins, UserCurrency.Ins, UserAchievement.Ins, UserData.Ins, UserInventory.Ins })
            if (record is not null) record.saveLocally = false;
    }

    /// <summary>
    /// Hands over to the toast's bar so that both look alike. The returned rectangle is for placing
    /// things on the bar, while the out value is the indicator the owning widget must be given to
    /// move the fill.
    /// </summary>
    internal static RectLayout Bar(SceneObject parent, Vector2 at, Vector2 size, Color fill, out ProgressIndicator progress) =>
        QuestProgressToast.Bar(parent, at, size, fill, out progress);

    private static Label Label(SceneObject parent, string name, float size, Color color, Alignment alignment = Alignment.MiddleLeft) =>
        KitArt.Plain(parent, name, size, color, alignment);

    private static UIQuestPointProgress PointBar(SceneObject parent, out Image star)
    {
        var panel = KitArt.Place(KitArt.Panel(parent, "Points", KitStyle.Cream), Top, new Vector2(0, -290), new Vector2(Width, 170));
        var bar = panel.SceneObject.AddComponent<UIQuestPointProgress>();
        var starRect = KitArt.Place(RectLayout.Create("Star", panel.SceneObject), new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(110, 110));
        star = starRect.SceneObject.AddComponent<Image>();
        star.Picture = Pictures.Load("icons/star", 110, 110);
        star.PreserveAspect = true;
        star.PointerTarget = false;
        // With the panel 1000 wide and the bar centred 50 right of the middle, the bar runs from
        // 170 to 930, which leaves the left end to the star at 25 to 135.
        var track = Bar(panel.SceneObject, new Vector2(50, -88), new Vector2(760, 50), KitStyle.Sun, out var progress);
        bar.progressIndicator = progress;
        // Over the bar's start, clear of the milestones further along it.
        var count = KitArt.Place(RectLayout.Create("Count", panel.SceneObject), Top, new Vector2(-170, -32), new Vector2(340, 40));
        bar.progressText = Label(count.SceneObject, "Text", KitStyle.SmallSize, KitStyle.Ink, Alignment.MiddleLeft);
        // The milestones are children of the bar itself, inset 8 at either end, so their positions
        // are measured along the bar and not along the panel.
        var markers = RectLayout.Create("Markers", track.SceneObject);
        markers.Stretch(8, 0, 8, 0);
        bar.rewardContainer = markers;
        // One marker is built in the container as the pattern for the milestones; its type
        // parameter picks the reward component this bar works with.
        Marker<UIQuestPointReward>(markers.SceneObject);
        return bar;
    }

    /// <summary>A milestone on a point bar: its chest as the button, its points under it, and its locked, claimable and claimed marks.</summary>
    internal static T Marker<T>(SceneObject parent, float size = 80) where T : UIPointReward, new()
    {
        var rect = RectLayout.Create("Marker", parent);
        rect.SizeDelta = new Vector2(size, size);
        var marker = rect.SceneObject.AddComponent<T>();
        // The button sits on the marker's root and the chest on a child face, so TargetGraphic
        // below has to name the chest for the button to react through it.
        var button = rect.SceneObject.AddComponent<KitButton>();
        var face = RectLayout.Create("Face", rect.SceneObject);
        face.Stretch();
        var chest = face.SceneObject.AddComponent<Image>();
        chest.Picture = Pictures.Load("icons/daily", (int)size, (int)size);
        chest.PreserveAspect = true;
        button.TargetGraphic = chest;
        var point = KitArt.Place(RectLayout.Create("Point", rect.SceneObject), new Vector2(0.5f, 0), new Vector2(0, -18), new Vector2(96, 36));
        marker.pointText = Label(point.SceneObject, "Text", 30, KitStyle.Ink, Alignment.MiddleCenter);
        // The lock and the check are put on the same corner by the same helper, so they would
        // overlap if both were shown; the claimable tint covers the whole marker instead.
        marker.lockNode = Corner(rect.SceneObject, "Locked", "icons/lock");
        marker.canClaimNode = Badge(rect.SceneObject, "Claimable", KitStyle.Grass.WithAlpha(0.45f));
        marker.claimedNode = Corner(rect.SceneObject, "Claimed", "icons/check");
        marker.button = button;
        return marker;
    }

    /// <summary>A small icon on a milestone's lower right corner: whether it is still locked or already claimed.</summary>
    private static SceneObject Corner(SceneObject parent, string name, string picture)
    {
        // The last argument draws a plain ink circle and is handed to Icon along with the
        // picture's name; the object is renamed afterwards because Icon takes no name.
        var icon = KitArt.Icon(parent, picture, 40, static s => s.Add(ShapePart.Circle(Vector2.Zero, 90, KitStyle.Ink)));
        icon.SceneObject.Name = name;
        KitArt.Place(icon, new Vector2(1, 0), new Vector2(-8, 8), new Vector2(40));
        return icon.SceneObject;
    }

    private static SceneObject Badge(SceneObject parent, string name, Color tint)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Stretch(6, 6, 6, 6);
        var look = rect.SceneObject.AddComponent<ShapeGraphic>();
        look.DesignSize = new Vector2(100, 100);
        look.Add(ShapePart.Circle(Vector2.Zero, 50, tint));
        // The badge lies over the chest, so it must not be a pointer target, or it would take the
        // taps meant for the milestone's button.
        look.PointerTarget = false;
        return rect.SceneObject;
    }

    private static SceneObject Rows(SceneObject parent)
    {
        // Room for six rows: 6 * (140 + 12) = 912 units.
        var rows = KitArt.Place(RectLayout.Create("Rows", parent), Top, new Vector2(0, -385), new Vector2(Width, 6 * (RowHeight + RowGap)));
        // Pivoting on the top edge makes -385 the top of the list, so it reaches down to -1297,
        // just above the action buttons centred at -1362. With a centred pivot it would run up
        // over the point bar.
        rows.Pivot = new Vector2(0.5f, 1);
        var column = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowGap;
        // With forced expansion a short list would be stretched over all 912 units; without it the
        // rows keep their preferred height and stack from the top.
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = Alignment.UpperCenter;
        QuestRow(rows.SceneObject);
        return rows.SceneObject;
    }

    private static void QuestRow(SceneObject parent)
    {
        var rect = KitArt.Panel(parent, "Quest", KitStyle.Cream);
        rect.SizeDelta = new Vector2(Width, RowHeight);
        // The column takes a child's height from its layout element, so this has to agree with the
        // SizeDelta set above it.
        rect.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var row = rect.SceneObject.AddComponent<UIQuest>();
        // The claim button and the "done" text below occupy the same rectangle, so the button has
        // to go once the quest is claimed for the text to be readable.
        row.hideClaimButtonWhenClaimed = true;
        var name = KitArt.Place(RectLayout.Create("Name", rect.SceneObject), new Vector2(0, 1), new Vector2(300, -34), new Vector2(540, 50));
        row.nameText = Label(name.SceneObject, "Text", KitStyle.BodySize, KitStyle.Ink);
        var description = KitArt.Place(RectLayout.Create("Description", rect.SceneObject), new Vector2(0, 1), new Vector2(300, -72), new Vector2(540, 36));
        row.descriptionText = Label(description.SceneObject, "Text", 30, KitStyle.Night);
        // Two components follow the quest's progress: the indicator moves the fill, and the
        // UIProgress from Count writes the numbers over it. Both must be assigned or one of them
        // stays still.
        var bar = Bar(rect.SceneObject, new Vector2(-170, -110), new Vector2(540, 34), KitStyle.Grass, out var progress);
        row.progressIndicator = progress;
        row.progress = Count(bar.SceneObject);
        row.rewardsContainer = RewardLine(rect.SceneObject, new Vector2(1, 1), new Vector2(-330, -58));
        var points = KitArt.Place(RectLayout.Create("Points", rect.SceneObject), new Vector2(1, 1), new Vector2(-330, -106), new Vector2(190, 36));
        row.pointRewardText = Label(points.SceneObject, "Text", 28, KitStyle.Orange, Alignment.MiddleCenter);

        var claim = KitArt.Button(rect.SceneObject, "Claim", "TXT_CLAIM", KitStyle.Grass, new Vector2(200, 100));
        KitArt.Place(claim.Rect, new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 100));
        row.claimButton = claim;
        var done = KitArt.Place(RectLayout.Create("Done", rect.SceneObject), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 100));
        KitArt.Text(done.SceneObject, "Text", "TXT_DONE", KitStyle.BodySize, KitStyle.Grass);
        row.claimedNode = done.SceneObject;
    }

    /// <summary>The "value / target" label over a bar.</summary>
    private static UIProgress Count(SceneObject bar)
    {
        // No progress bar is set here, so by itself this only drives the text; FilledBar adds the
        // bar to the one it gets back.
        var progress = bar.AddComponent<UIProgress>();
        progress.progressText = Label(bar, "Count", 26, KitStyle.Paper, Alignment.MiddleCenter);
        return progress;
    }

    /// <summary>A groove with a filled bar inside and its "value / target" label.</summary>
    private static UIProgress FilledBar(SceneObject parent, Vector2 at, Vector2 size)
    {
        var track = KitArt.Place(KitArt.Panel(parent, "Track", KitStyle.Night, KitStyle.BarFramePicture, KitStyle.BarScale), Top, at, size);
        var fillRect = RectLayout.Create("Fill", track.SceneObject);
        // The inset of 8 on each side leaves the groove's frame visible around the fill.
        fillRect.Stretch(8, 8, 8, 8);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Color = KitStyle.Grass;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.PointerTarget = false;
        var bar = fillRect.SceneObject.AddComponent<UIProgressBar>();
        bar.image = fill;
        // The label goes on the track and not on the fill, and is created after the fill so that
        // it is drawn on top of it.
        var progress = Count(track.SceneObject);
        progress.progressBar = bar;
        return progress;
    }

    /// <summary>A bundle shown as one icon-and-amount line per reward line.</summary>
    private static UIRewardDetail RewardLine(SceneObject parent, Vector2 anchor, Vector2 at)
    {
        var rect = KitArt.Place(RectLayout.Create("Reward", parent), anchor, at, new Vector2(190, 56));
        var row = rect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = Alignment.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.Spacing = 6;
        // A single line serves as the pattern for the bundle's rewards. Inside its 180 units the
        // icon covers 3 to 53 and the amount 58 to 178, so the two do not touch.
        var line = RectLayout.Create("Line", rect.SceneObject);
        line.SizeDelta = new Vector2(180, 56);
        line.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 180;
        var reward = line.SceneObject.AddComponent<UIReward>();
        var icon = KitArt.Place(RectLayout.Create("Icon", line.SceneObject), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(50, 50));
        reward.icon = icon.SceneObject.AddComponent<Image>();
        reward.icon.PreserveAspect = true;
        reward.icon.PointerTarget = false;
        var amount = KitArt.Place(RectLayout.Create("Amount", line.SceneObject), new Vector2(0, 0.5f), new Vector2(118, 0), new Vector2(120, 50));
        reward.amountText = Label(amount.SceneObject, "Text", 32, KitStyle.Ink);
        return rect.SceneObject.AddComponent<UIRewardDetail>();
    }

    private static void Actions(SceneObject screen)
    {
        // The entries hold the factory methods, not finished actions, so that an ActionData is
        // made at the moment of a press.
        var actions = new (string term, Color fill, Func<ActionData> action)[]
        {
            ("TXT_COLLECT", KitStyle.Sun, GameActions.CollectMoney),
            ("TXT_WATCH_AD", KitStyle.Pink, GameActions.WatchAds),
            ("TXT_UPGRADE", KitStyle.Orange, GameActions.UpgradeSnake),
            ("TXT_LEVEL_UP_ACTION", KitStyle.Grape, GameActions.LevelUp),
            ("TXT_BOOSTER", KitStyle.Ocean, GameActions.UseAnyItem),
        };
        var size = new Vector2(186, 100);
        for (var i = 0; i < actions.Length; i++)
        {
            var (term, fill, action) = actions[i];
            var button = KitArt.Button(screen, term, term, fill, size);
            // Centres the five buttons: i = 0 gives x = -400, i = 2 gives 0 and i = 4 gives 400.
            // At 186 wide they stand 14 apart. The 2 is the middle index, so adding or removing an
            // entry means changing it.
            KitArt.Place(button.Rect, Top, new Vector2((i - 2) * 200, -1362), size);
            // The action variable is declared inside the loop body, so each listener keeps its own
            // factory instead of sharing the last one.
            button.OnClick.AddListener(() => CoreHandler.DoAction(action()));
        }
    }

    private static void Achievements(SceneObject screen)
    {
        var title = KitArt.Place(RectLayout.Create("Achievements Title", screen), Top, new Vector2(-250, -1470), new Vector2(500, 60));
        KitArt.Text(title.SceneObject, "Text", "TXT_ACHIEVEMENTS", KitStyle.BodySize, KitStyle.Paper);
        var levelUp = KitArt.Button(screen, "Level Plus", "TXT_LEVEL_PLUS", KitStyle.Grape, new Vector2(260, 80));
        KitArt.Place(levelUp.Rect, Top, new Vector2(370, -1470), new Vector2(260, 80));
        levelUp.OnClick.AddListener(() =>
        {
            // Adds to the stat's present value, so presses accumulate: level 3 becomes 8, then 13.
            // The stat must be set before the achievements are notified, since they count the new
            // level.
            UserData.SetStat(UserProperty.kLevel, UserData.Stat(UserProperty.kLevel).AsInt + 5);
            // The rows hear of their achievements, not of the level they count: they are told it moved.
            foreach (var achievement in UserAchievement.Ins?.FindByGroup(LevelsGroup) ?? []) achievement.Notify();
        });

        var list = KitArt.Place(RectLayout.Create("Levels", screen), Top, new Vector2(0, -1520), new Vector2(Width, 360));
        list.Pivot = new Vector2(0.5f, 1);
        // Inactive for the same reason as the quest list: the row and the group id have to be in
        // place before the group is switched on.
        list.SceneObject.SetActive(false);
        var grid = list.SceneObject.AddComponent<GridLayoutGroup>();
        // Two cells and one gap fill the width exactly, 490 + 20 + 490 = 1000, and two rows take
        // 170 + 16 + 170 = 356 of the 360 available, so four achievements fit. A wider cell would
        // drop the grid to one column.
        grid.CellSize = new Vector2(490, 170);
        grid.Spacing = new Vector2(20, 16);
        AchievementRow(list.SceneObject);
        list.SceneObject.AddComponent<UIAchievementGroup>().groupId = new AchievementGroupId(LevelsGroup);
        list.SceneObject.SetActive(true);
    }

    private static void AchievementRow(SceneObject parent)
    {
        var rect = KitArt.Panel(parent, "Achievement", KitStyle.Cream);
        var row = rect.SceneObject.AddComponent<UIAchievement>();
        var title = KitArt.Place(RectLayout.Create("Title", rect.SceneObject), new Vector2(0, 1), new Vector2(150, -40), new Vector2(260, 50));
        row.titleText = Label(title.SceneObject, "Text", 34, KitStyle.Ink);
        row.rewardContainer = RewardLine(rect.SceneObject, new Vector2(0, 1), new Vector2(150, -88));
        // In a cell 490 wide this bar spans 20 to 300 and the claim button 320 to 470, so
        // lengthening either one uses up the 20 units between them.
        row.progress = FilledBar(rect.SceneObject, new Vector2(-85, -132), new Vector2(280, 36));
        var claim = KitArt.Button(rect.SceneObject, "Claim", "TXT_CLAIM", KitStyle.Grass, new Vector2(150, 90));
        KitArt.Place(claim.Rect, new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(150, 90));
        row.claimButton = claim;
    }
}

/// <summary>The scene opens part way through a day: money collected, an ad watched, today's login claimed.</summary>
public sealed class OpeningQuestActions : Component
{
    /// <summary>
    /// Works in Start and not in Build, so the actions reach a finished screen. UpdateLogin has
    /// already run in Build by the time the login quest is looked up here.
    /// </summary>
    protected override void Start()
    {
        CoreHandler.DoAction(GameActions.CollectMoney(), 12);
        CoreHandler.DoAction(GameActions.WatchAds());
        // Claims at most one quest, the first login quest that can be claimed and has not been. If
        // the record is missing or no quest matches, the pattern fails and nothing is claimed, as
        // when today's login was claimed earlier.
        if (UserQuest.Ins?.FindByAction(GameActions.kLoginDay).Find(q => q.CanClaim && !q.Claimed) is { } login) UserQuest.DoClaim(login);
    }
}

