using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// The leaderboard views over the game's own backend, which the program starts for this scene: a board of 60
/// made-up players and the player, its top list paged as it scrolls, the player's own row, the rows around the
/// player, the rows of a score range, and the rank-up panel showing the player's climb from 40th to 10th.
/// "Climb again" puts the player back at 40th and plays the climb once more. Nothing of the player's is saved.
/// </summary>
public static class LeaderboardDemoScene
{
    public const string Name = "leaderboard";
    public const string Board = "demo";
    /// <summary>The backend's store for this scene, in the data folder beside the online profile's own.</summary>
    public const string BackendStore = "leaderboard-demo.db";
    public const int Players = 60;
    public const int FromRank = 40, ToRank = 10;
    public const ulong RangeMin = 60_000, RangeMax = 80_000;
    public const string PlayerId = "demo-player";

    public const float RowHeight = 84, RowGap = 8;
    private const float Width = 1000;
    private static readonly Vector2 Top = new(0.5f, 1);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>
    /// The made-up players' scores, from 98,000 down, about 1,500 apart: the player's two scores sit between the rows
    /// of the ranks they take.
    /// </summary>
    public static ulong ScoreOf(int rank) => 98_000 - (ulong)(rank - 1) * 1_500 - (ulong)(rank * 37 % 11) * 10;

    /// <summary>The player's score that ranks <paramref name="rank"/>, just above the made-up player holding it now.</summary>
    public static ulong PlayerScoreAt(int rank) => ScoreOf(rank) + 700;

    public static string Number(ulong value) => value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    private static readonly string[] First = { "Ava", "Bo", "Cy", "Dee", "Eli", "Fay", "Gus", "Hana", "Ira", "Jo", "Kai", "Lu" };
    private static readonly string[] Last = { "Sparks", "Wheels", "Turbo", "Bolt", "Dash" };

    /// <summary>A made-up player's name: each of the 60 is different.</summary>
    public static string NameOf(int rank) => $"{First[(rank - 1) % First.Length]} {Last[(rank - 1) / First.Length % Last.Length]}";

    private static void Build()
    {
        // The demo plays as a player of its own, and must not change the saved profile's name or id.
        if (UserData.Ins is { } user) user.saveLocally = false;
        UserData.UserId = PlayerId;
        UserData.UserName = "You";
        LeaderboardRestAPI.UpdateURL();

        var screen = KitArt.Screen(KitStyle.Sky);
        KitArt.Banner(screen, "TXT_LEADERBOARD", -100);
        var views = RectLayout.Create("Views", screen);
        views.Stretch();
        views.SceneObject.SetActive(false);

        // The top list with the player's own row pinned under it.
        var top = Section(views.SceneObject, "Top", "TXT_LB_TOP", -200, new Vector2(Width, 640), KitStyle.Cream);
        var list = Scroll(top, "List", (RowHeight + RowGap) * 5 - RowGap, 60).AddComponent<UITopLeaderboardList>();
        (list.leaderboardId, list.Parameters.template, list.Parameters.itemSize, list.Parameters.spacing) = (Board, Row<DemoLeaderboardRow>(), RowHeight, RowGap);
        var ownRow = RectLayout.Create("Own", top);
        ownRow.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, RowHeight));
        ownRow.SceneObject.SetActive(false);
        var own = RowParts<DemoMyLeaderboardRow>(ownRow.SceneObject);
        own.leaderboardId = Board;
        ownRow.SceneObject.SetActive(true);

        var around = Section(views.SceneObject, "Around", "TXT_LB_AROUND", -860, new Vector2(490, 540), KitStyle.Cream, -255);
        var rows = RectLayout.Create("Rows", around);
        rows.Stretch(20, 20, 20, 60);
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        (layout.Spacing, layout.ChildControlHeight, layout.ChildControlWidth, layout.ChildForceExpandHeight, layout.ChildForceExpandWidth) = (RowGap, false, true, false, true);
        var centre = rows.SceneObject.AddComponent<UICenterLeaderboard>();
        (centre.leaderboardId, centre.container) = (Board, rows.SceneObject);
        var rowTemplate = Row<DemoLeaderboardRow>();
        rowTemplate.UseTransform<RectLayout>().SizeDelta = new Vector2(0, RowHeight);
        centre.template = rowTemplate.GetComponent<UILeaderboardRecord>();

        var range = Section(views.SceneObject, "Range", "TXT_LB_RANGE", -860, new Vector2(490, 540), KitStyle.Cream, 255, Number(RangeMin), Number(RangeMax));
        var rangeList = Scroll(range, "List", (RowHeight + RowGap) * 5 - RowGap, 60).AddComponent<UIRangeLeaderboardList>();
        (rangeList.leaderboardId, rangeList.Parameters.template, rangeList.Parameters.itemSize, rangeList.Parameters.spacing) = (Board, Row<DemoLeaderboardRow>(), RowHeight, RowGap);
        rangeList.SetScoreRange(RangeMin, RangeMax, reloadIfPossible: false);

        var panel = RankUpPanel(views.SceneObject);
        var driver = new SceneObject("Leaderboard Demo").AddComponent<LeaderboardDemo>();
        (driver.views, driver.rankUp) = (views.SceneObject, panel);
        var again = KitArt.Button(panel.SceneObject.Parent!, "Again", "TXT_LB_AGAIN", KitStyle.Grass, new Vector2(1, 1), new Vector2(-160, -50), new Vector2(280, 76), driver.ClimbAgain);
        again.SceneObject.SetActive(false);
        driver.again = again.SceneObject;
        new SceneObject("Button Sounds").AddComponent<ButtonSounds>();
    }

    /// <summary>A cream panel with its title along its top; the content area is the panel below the title.</summary>
    private static SceneObject Section(SceneObject parent, string name, string term, float fromTop, Vector2 size, Color fill, float x = 0, params object?[] args)
    {
        var panel = KitArt.Place(KitArt.Panel(parent, name, fill), Top, new Vector2(x, fromTop - size.Y / 2), size);
        var title = RectLayout.Create("Title", panel.SceneObject);
        title.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(-40, 56));
        KitArt.Text(title.SceneObject, "Text", term, KitStyle.SmallSize, KitStyle.Ink, bold: true, args: args);
        return panel.SceneObject;
    }

    /// <summary>A masked vertical scroll view filling its panel under the title.</summary>
    private static ScrollView Scroll(SceneObject parent, string name, float height, float titleBand)
    {
        var rect = RectLayout.Create(name, parent);
        rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -titleBand), new Vector2(-40, height));
        return KitArt.ListViewport(rect);
    }

    /// <summary>A row template: a card with the rank in a badge, the name, and the score on the right.</summary>
    internal static SceneObject Row<TRecord>() where TRecord : UILeaderboardRecord, new()
    {
        var row = SceneObject.CreateTemplate("Row");
        RowParts<TRecord>(row);
        return row;
    }

    internal static TRecord RowParts<TRecord>(SceneObject row) where TRecord : UILeaderboardRecord, new()
    {
        row.UseTransform<RectLayout>();
        row.AddComponent<CanvasGroup>();
        var card = RectLayout.Create("Card", row);
        card.Stretch();
        var box = card.SceneObject.AddComponent<RoundedBox>();
        (box.Color, box.Radius, box.Outline, box.Shadow, box.PointerTarget) = (KitStyle.Paper, 22, 4, 5, false);
        var record = row.AddComponent<TRecord>();
        var badge = RectLayout.Create("Badge", card.SceneObject);
        badge.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(52, 2), new Vector2(76, 60));
        var disc = badge.SceneObject.AddComponent<RoundedBox>();
        (disc.Color, disc.Radius, disc.Outline, disc.Shadow, disc.PointerTarget) = (KitStyle.SkyDeep, 28, 0, 0, false);
        record.rankText = KitArt.Plain(badge.SceneObject, "Rank", 34, KitStyle.Paper);
        record.nameNormalText = Line(card.SceneObject, "Name", 104, 200, KitStyle.Ink, Alignment.MiddleLeft);
        record.scoreText = Line(card.SceneObject, "Score", 200, 26, KitStyle.Night, Alignment.MiddleRight);
        if (record is DemoLeaderboardRow demo) (demo.card, demo.badge) = (box, disc);
        if (record is DemoMyLeaderboardRow own) (own.card, own.badge) = (box, disc);
        return record;
    }

    /// <summary>A line of text across the card between the two insets.</summary>
    private static Label Line(SceneObject card, string name, float left, float right, Color color, Alignment alignment)
    {
        var rect = RectLayout.Create(name, card);
        rect.Stretch(left, 0, right, 0);
        var label = KitArt.Plain(rect.SceneObject, "Text", 36, color, alignment);
        label.Wrap = false;
        return label;
    }

    /// <summary>The rank-up panel: its title, a list of four rows, and the floating row resting on the panel's bottom row.</summary>
    private static RankUpAnimController RankUpPanel(SceneObject parent)
    {
        const int visible = 4;
        var listHeight = (RowHeight + RowGap) * visible - RowGap;
        var panel = KitArt.Place(KitArt.Panel(parent, "RankUp", KitStyle.Cream), Top, new Vector2(0, -1420 - (listHeight + 100) / 2), new Vector2(Width, listHeight + 100));
        var title = RectLayout.Create("Title", panel.SceneObject);
        title.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(-40, 56));
        KitArt.Text(title.SceneObject, "Text", "TXT_LB_RANK_UP", KitStyle.SmallSize, KitStyle.Ink, bold: true);
        var body = RectLayout.Create("Body", panel.SceneObject);
        body.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-40, listHeight));
        body.SceneObject.SetActive(false);
        var controller = body.SceneObject.AddComponent<RankUpAnimController>();
        (controller.leaderboardId, controller.timeSpan) = (Board, LeaderboardTimespan.AllTime);

        var view = RectLayout.Create("List", body.SceneObject);
        view.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, listHeight));
        view.SceneObject.AddComponent<Image>().Color = Color.Clear;
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        (scroll.Horizontal, scroll.MovementType) = (false, ScrollMovement.Clamped);
        var content = RectLayout.Create("Content", view.SceneObject);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;
        var list = view.SceneObject.AddComponent<UILeaderboardRankUpList>();
        (list.Parameters.template, list.Parameters.itemSize, list.Parameters.spacing, list.scrollView) = (Row<DemoLeaderboardRow>(), RowHeight, RowGap, scroll);
        controller.rankUpList = list;

        // The floating row rests over the panel's bottom row and climbs from there.
        var floating = RectLayout.Create("Floating", body.SceneObject);
        floating.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, RowHeight));
        var record = RowParts<DemoLeaderboardRow>(floating.SceneObject);
        record.floating = true;
        controller.myScore = record;
        var pulse = floating.SceneObject.AddComponent<TweenClips>();
        pulse.Add(controller.animationStartKey, () => Pulse(floating, 1.06f, 0.25f));
        pulse.Add(controller.animationEndKey, () => Pulse(floating, 1.12f, 0.2f));
        controller.myScoreAnimation = pulse;
        return controller;
    }

    private static Tween Pulse(RectLayout rect, float scale, float seconds)
    {
        var t = 0f;
        return Tweens.To(() => t, v =>
        {
            t = v;
            var s = 1 + (scale - 1) * MathF.Sin(v * MathF.PI);
            rect.LocalScale = new Vector2(s, s);
        }, 1f, seconds).SetUnscaled();
    }
}

/// <summary>A demo row: the player's row is golden, and the floating copy of it too; scores have their thousands apart.</summary>
public sealed class DemoLeaderboardRow : UILeaderboardRecord
{
    public RoundedBox? card;
    public RoundedBox? badge;
    public bool floating;

    public override void SetData(LeaderboardScore data)
    {
        base.SetData(data);
        DemoRowLook.Show(this, card, badge, floating || data.userId == UserData.UserId);
    }
}

/// <summary>The player's own row in the demo's look.</summary>
public sealed class DemoMyLeaderboardRow : UIMyLeaderboardRecord
{
    public RoundedBox? card;
    public RoundedBox? badge;

    public override void SetData(LeaderboardScore data)
    {
        base.SetData(data);
        DemoRowLook.Show(this, card, badge, mine: true);
    }
}

internal static class DemoRowLook
{
    public static void Show(UILeaderboardRecord row, RoundedBox? card, RoundedBox? badge, bool mine)
    {
        if (card is not null) card.Color = mine ? KitStyle.Sun : KitStyle.Paper;
        if (badge is not null) badge.Color = mine ? KitStyle.Coral : KitStyle.SkyDeep;
        if (row.scoreText is not null && row.LeaderboardScore is { } data) row.scoreText.Text = LeaderboardDemoScene.Number(data.value);
    }
}

/// <summary>
/// Puts the board on the backend, then shows the views: the 60 made-up players, the player at 40th as the rows
/// around the player last showed, then at 10th. In a stepped run each frame waits for the replies on their way and
/// takes them in the order they were asked for, so a run of N frames is the same every time.
/// </summary>
public sealed class LeaderboardDemo : Component
{
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(20);
    public SceneObject? views;
    public RankUpAnimController? rankUp;
    public SceneObject? again;
    private HttpTransfers? _transfers;
    private bool _busy;

    protected override void Awake()
    {
        if (Game.Current is not { Clock: FakeClock } game) return;
        _transfers = HttpTransfers.Of(game);
        _transfers.Held = true;
        game.AddSystem(FramePhase.Input, Settle, int.MaxValue);
    }

    private void Settle() => _transfers?.Settle(AnswerWait);

    protected override void OnDestroy()
    {
        if (_transfers is null) return;
        Game.Current?.RemoveSystem(FramePhase.Input, Settle);
        _transfers.Held = false;
    }

    protected override void Start() => Run(Open());

    /// <summary>Puts the player back at 40th and shows the climb again.</summary>
    public void ClimbAgain()
    {
        if (_busy || rankUp is null) return;
        Run(Again());
    }

    private async Task Open()
    {
        _busy = true;
        var reports = new List<Task>();
        for (var rank = 1; rank <= LeaderboardDemoScene.Players; rank++)
            reports.Add(LeaderboardRestAPI.ReportScoreAsync($"demo-{rank:00}", LeaderboardDemoScene.Board, LeaderboardDemoScene.ScoreOf(rank), null, false));
        await Task.WhenAll(reports);
        await Task.WhenAll(Enumerable.Range(1, LeaderboardDemoScene.Players).Select(rank =>
            LeaderboardRestAPI.UpdateNameAsync($"demo-{rank:00}", LeaderboardDemoScene.Board, LeaderboardDemoScene.NameOf(rank))));
        await PlaceThePlayer();
        await Leaderboard.UpdateName(LeaderboardDemoScene.Board);
        Log.Info($"LeaderboardDemo - {LeaderboardDemoScene.Players} players on the board, the player from {LeaderboardDemoScene.FromRank} to {LeaderboardDemoScene.ToRank}");
        if (!IsAlive) return;
        // The rank-up panel first: it reads the rank the cache last saw before the other views load the new one.
        rankUp?.SceneObject.SetActive(true);
        views?.SetActive(true);
        rankUp!.OnReadyDone += Ready;
        _busy = false;
    }

    private void Ready()
    {
        again?.SetActive(true);
        Log.Info($"LeaderboardDemo - the climb: {rankUp!.LastRank} to {rankUp.MyScoreData?.rank}, {rankUp.Scores.Count} rows");
    }

    private async Task Again()
    {
        _busy = true;
        rankUp!.SceneObject.SetActive(false);
        await PlaceThePlayer();
        if (!IsAlive) return;
        rankUp.SceneObject.SetActive(true);
        _busy = false;
    }

    // The player at 40th, as a window around the player last showed; then at 10th. Each an override, so a run after
    // an earlier one (whose store keeps its scores) starts from the same place.
    private static async Task PlaceThePlayer()
    {
        const string board = LeaderboardDemoScene.Board;
        await LeaderboardRestAPI.ReportScoreAsync(LeaderboardDemoScene.PlayerId, board, LeaderboardDemoScene.PlayerScoreAt(LeaderboardDemoScene.FromRank), null, true);
        Leaderboard.RemoveAllCached(board);
        await Leaderboard.LoadMyScore(board, LeaderboardTimespan.AllTime);
        await Leaderboard.SubmitScoreAsync(board, LeaderboardDemoScene.PlayerScoreAt(LeaderboardDemoScene.ToRank), null, true);
    }

    private static async void Run(Task running)
    {
        try { await running; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Exception(ex, "LeaderboardDemo - the board could not be set up");
        }
    }
}
