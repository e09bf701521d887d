/*
 * Builds the track, the cells and the two kinds of road that the progress tests measure.
 * InstallRoad has to run first, since it puts the track and the tall cell's template where a
 * waking road looks them up; BuildRoad or BuildScroller then assembles a scene through View. View
 * leaves the root inactive, the builder sets the component's fields, and activating the root comes
 * last. The sizes set here (a 600-high view and bar, cells of 200 and 300) are the basis of the
 * positions the tests expect, so changing one means recalculating those.
 */
using System.Numerics;
using tevro.engine;
using static tevro.tests.data.records.RecordFixtures;

namespace tevro.tests.ui.progress;

/// <summary>
/// A level road of ten milestones 20 points apart (0 to 180), authored out of order, on the Active track of Level; the
/// milestone at 40 has its own cell, 300 high, the others the default one, 200 high. The road is a 400x600 vertical
/// list over a fill bar of the same height that fills from the top, pivoted at its top.
/// </summary>
internal static class RoadFixtures
{
    /// <summary>
    /// Joins the two halves of the custom cell: Milestone names this key for 40 and InstallRoad
    /// registers the template under it.
    /// </summary>
    public const string TallCell = "road-tests/tall-cell";
    /// <summary>
    /// The order is part of the fixture: 60 comes first and 40 sits directly before 80, so tests
    /// can tell a sorted copy from the list as authored.
    /// </summary>
    public static readonly int[] Authored = [60, 0, 20, 40, 80, 100, 120, 140, 160, 180];

    /// <summary>
    /// Minimum and maximum are equal, so the grant is a fixed amount. An amount of 0 gives a reward
    /// with no currency line at all rather than a line of zero.
    /// </summary>
    public static RewardDetail Gems(int amount) =>
        amount == 0 ? new RewardDetail() : new RewardDetail { currencies = { new CurrencyReward { contentId = GemId, amount = new Range(amount, amount) } } };

    /// <summary>
    /// Ids are offset from values, so a test that finds 1020 in a record knows it holds the id of
    /// milestone 20. The tall cell is tied to the level group as well as to 40, so a milestone of
    /// 40 in another group keeps the default cell.
    /// </summary>
    public static ProgressDetail Milestone(int requireValue, int groupId = LevelId) => new()
    {
        id = 1000 + requireValue, groupId = groupId, statValue = requireValue, requireValue = requireValue,
        displayName = "Step " + requireValue, reward = Gems(5), premiumReward = Gems(50),
        customTemplate = requireValue == 40 && groupId == LevelId ? TallCell : null,
    };

    /// <summary>
    /// Returns the very track it installs, so a test can unlock its steps or check that its
    /// authored order was left alone. Further tracks go into the same asset, because the override
    /// supplies a single asset.
    /// </summary>
    public static StatProgressGroupDetail InstallRoad(params StatProgressGroupDetail[] more)
    {
        Install();
        var track = new StatProgressGroupDetail { id = LevelId, statId = LevelId, type = StatProgressType.Active };
        foreach (var value in Authored) track.progresses.Add(Milestone(value));
        var asset = new StatProgressAsset { groups = { track } };
        asset.groups.AddRange(more);
        Assets.Override("GameAssets/" + nameof(StatProgressAsset), asset);
        Templates.Register(TallCell, () => Cell("Tall Cell", 300).SceneObject);
        return track;
    }

    /// <summary>
    /// Without a parent the cell is a template outside the scene, to be registered or handed to the
    /// scroller; with one it is a child of the road's own node. The height given here is what a
    /// custom cell brings to the layout: 300 for the tall one against the default 200.
    /// </summary>
    public static UIStatProgress Cell(string name, float height, SceneObject? parent = null)
    {
        var root = parent is null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
        var rect = root.UseTransform<RectLayout>();
        rect.SizeDelta = new Vector2(400, height);
        var cell = root.AddComponent<UIStatProgress>();
        cell.nameText = RectLayout.Create("Name", root).SceneObject.AddComponent<Label>();
        cell.requireValueText = RectLayout.Create("Require", root).SceneObject.AddComponent<Label>();
        cell.reward = Node(root, "Free");
        cell.premiumReward = Node(root, "Premium");
        // On the cell's face, so that the cell's own rectangle, which the fill is measured on, keeps still.
        cell.showAnimations.Add(RectLayout.Create("Face", root).SceneObject.AddComponent<ShowAnimation>());
        return cell;
    }

    /// <summary>
    /// The claim button sits on the claim node itself, so hiding that node when nothing can be
    /// claimed takes the button away with it.
    /// </summary>
    private static UIProgressReward Node(SceneObject parent, string name)
    {
        var node = RectLayout.Create(name, parent).SceneObject.AddComponent<UIProgressReward>();
        node.claimNode = RectLayout.Create("Claim", node.SceneObject).SceneObject;
        node.lockedNode = RectLayout.Create("Locked", node.SceneObject).SceneObject;
        node.claimedNode = RectLayout.Create("Claimed", node.SceneObject).SceneObject;
        node.claimButton = node.claimNode.AddComponent<KitButton>();
        return node;
    }

    /// <summary>
    /// Gives tests the parts they measure. FillEnd turns the fill fraction into a distance, 0.5
    /// becoming 300, and so relies on the bar height of 600 set in View. CellOf skips pooled cells
    /// that are not active and throws unless exactly one matches, so the milestone must be scrolled
    /// into view first.
    /// </summary>
    public sealed class Road
    {
        public required UIUserProgressorList List;
        public required Image Fill;
        public required RectLayout Cursor;
        public required KitButton Focus;
        public required Label Value;

        public float Position { get => List.List.Position; set => List.List.Position = value; }

        /// <summary>Where the fill ends, from the top of the bar.</summary>
        public float FillEnd => Fill.FillAmount * 600;

        /// <summary>The visible cell of a milestone.</summary>
        public UIStatProgress CellOf(int requireValue) =>
            List.VisibleHolders.Select(h => h.UIProgressNode).Single(c => c is { IsActiveAndEnabled: true } && c.RequireValue == requireValue)!;
    }

    /// <summary>The road, built inactive and woken as a scene wakes; <paramref name="configure"/> runs before it wakes.</summary>
    public static Road BuildRoad(int stat = LevelId, Action<UIUserProgressorList, Image>? configure = null)
    {
        var parts = View();
        var list = parts.Root.AddComponent<UIUserProgressorList>();
        list.stat = stat;
        list.scrollView = parts.Scroll;
        // The default cell size, equal to the height of the cell made on the next line; the layout
        // sums in the tests count 200 for each milestone without a cell of its own.
        list.Parameters.itemSize = 200;
        list.statProgress = Cell("Cell", 200, parts.Root);
        (list.fillBar, list.cursor, list.focusButton, list.currentValueText) = (parts.Fill, parts.Cursor, parts.Focus, parts.Value);
        configure?.Invoke(list, parts.Fill);
        // Activating the root starts the component, so the fields above and the callback's changes
        // must be in place by now.
        parts.Root.SetActive(true);
        return new Road { List = list, Fill = parts.Fill, Cursor = parts.Cursor, Focus = parts.Focus, Value = parts.Value };
    }

    /// <summary>The same road on the recycling scroller, its default cell a template outside the scene.</summary>
    public static (UIUserProgressorScroller Road, Image Fill) BuildScroller()
    {
        var parts = View();
        var kit = parts.Root.AddComponent<RecycledScroller>();
        // The scroller needs its scroll view before the root wakes, just as the road beside it
        // needs its template and stat.
        kit.scrollView = parts.Scroll;
        var road = parts.Root.AddComponent<UIUserProgressorScroller>();
        road.stat = LevelId;
        road.defaultTemplate = Cell("Cell", 200);
        (road.fillBar, road.cursor, road.focusButton, road.currentValueText) = (parts.Fill, parts.Cursor, parts.Focus, parts.Value);
        parts.Root.SetActive(true);
        return (road, parts.Fill);
    }

    private sealed record Parts(SceneObject Root, ScrollView Scroll, Image Fill, RectLayout Cursor, KitButton Focus, Label Value);

    /// <summary>
    /// Builds the scene both roads share and hands it over still inactive; the caller has to
    /// activate the root once its component is filled in.
    /// </summary>
    private static Parts View()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rect = RectLayout.Create("Road", canvas.SceneObject);
        rect.SizeDelta = new Vector2(400, 600);
        var root = rect.SceneObject;
        // Done before components are added: on an active node they could wake with their fields
        // still unset.
        root.SetActive(false);
        root.AddComponent<Image>();
        root.AddComponent<RectMask>();
        // Horizontal movement and inertia are turned off so that a position set by a test stays
        // where it was put.
        var scroll = root.AddComponent<ScrollView>();
        (scroll.Horizontal, scroll.Inertia) = (false, false);
        var content = RectLayout.Create("Content", root);
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;

        var fillRect = RectLayout.Create("Fill", root);
        fillRect.SizeDelta = new Vector2(20, 600);
        fillRect.Pivot = new Vector2(0.5f, 1);
        // 300 is half the road's height, which lifts the bar's top edge, where its pivot is, to
        // the top of the view. Fill distances and cell positions in the view then share one zero.
        fillRect.AnchoredPosition = new Vector2(0, 300);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        (fill.FillMethod, fill.FillOrigin) = (FillMethod.Vertical, FillOrigin.Top);
        var cursor = RectLayout.Create("Cursor", fillRect.SceneObject);
        // Anchored to the top of the bar, the cursor's Y is the negative of the fill's end, as the
        // tests expect.
        cursor.AnchorMin = cursor.AnchorMax = new Vector2(0.5f, 1);
        var focus = RectLayout.Create("Focus", root).SceneObject.AddComponent<KitButton>();
        var value = RectLayout.Create("Value", root).SceneObject.AddComponent<Label>();
        return new Parts(root, scroll, fill, cursor, focus, value);
    }
}
