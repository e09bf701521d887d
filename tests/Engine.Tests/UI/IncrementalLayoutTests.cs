/*
 * Checks that the layout done within a frame after a small change gives the same rectangles as a
 * full rebuild. Build makes a nested tree, Apply makes one named change to it, and Snapshot
 * records the rectangles by path so that two states can be compared. The main test takes three
 * snapshots: before the change, after the frame that laid it out, and after a forced rebuild of
 * the whole content. A last test looks at the dirty flags to see that a change marks only the row
 * it touches.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

/// <summary>A change laid out in the frame must leave every rectangle where laying out the whole tree again puts it.</summary>
public class IncrementalLayoutTests
{
    /// <summary>
    /// Holds the parts of the tree that the changes reach for. Rows, Texts, Values and Icons share
    /// an index, so entry 2 of each belongs to row 2; the grid row is in none of them.
    /// </summary>
    private sealed class Tree
    {
        public RectLayout Viewport = null!, Content = null!;
        public readonly List<RectLayout> Rows = new();
        public readonly List<Label> Texts = new(), Values = new();
        public readonly List<LayoutElement> Icons = new();
        public GridLayoutGroup Grid = null!;
        public LayoutElement GridNeighbour = null!;
    }

    /// <summary>A fitted column of rows (icon, wrapped text, value) with a grid row in the middle and a hidden row.</summary>
    private static Tree Build()
    {
        var t = new Tree();
        var canvas = Canvas();
        t.Viewport = Element("viewport", canvas.SceneObject, new Vector2(600, 800));
        t.Content = RectLayout.Create("content", t.Viewport.SceneObject);
        // Anchored along the viewport's top edge over its full width, so narrowing the viewport
        // narrows every row, while the fitter below sets the height.
        t.Content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = t.Content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(8);
        column.Spacing = 6;
        column.ChildForceExpandHeight = false;
        t.Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 6; i++)
        {
            // The grid row goes in ahead of row 3, so from there on a row's sibling index is one
            // more than its number.
            if (i == 3)
            {
                // The grid's height follows its width, which its neighbour decides.
                var gridRow = RectLayout.Create("gridRow", t.Content.SceneObject);
                var pair = gridRow.SceneObject.AddComponent<HorizontalLayoutGroup>();
                pair.ChildForceExpandWidth = false;
                pair.ChildForceExpandHeight = false;
                t.GridNeighbour = RectLayout.Create("neighbour", gridRow.SceneObject).SceneObject.AddComponent<LayoutElement>();
                // With 60 units taken here, the grid gets about 524 of the column's 584, room for
                // five 90-unit cells with gaps of 8, so the seven cells need two lines. At 300 it
                // gets about 284, room for two, and needs four lines.
                t.GridNeighbour.PreferredWidth = 60;
                var grid = RectLayout.Create("grid", gridRow.SceneObject);
                grid.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
                t.Grid = grid.SceneObject.AddComponent<GridLayoutGroup>();
                t.Grid.CellSize = new Vector2(90, 40);
                t.Grid.Spacing = new Vector2(8, 8);
                for (var c = 0; c < 7; c++) RectLayout.Create("cell" + c, grid.SceneObject);
            }
            var row = RectLayout.Create("row" + i, t.Content.SceneObject);
            var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            line.Padding = Padding.All(10);
            line.Spacing = 10;
            line.ChildForceExpandWidth = false;
            line.ChildForceExpandHeight = false;
            var icon = RectLayout.Create("icon", row.SceneObject).SceneObject.AddComponent<LayoutElement>();
            icon.PreferredWidth = icon.PreferredHeight = 48;
            var text = RectLayout.Create("text", row.SceneObject).SceneObject.AddComponent<Label>();
            text.Text = $"Quest {i}: collect {i * 25} gold before the day ends";
            text.FontSize = 24;
            text.Wrap = true;
            // The text takes the width the icon and value leave over. Because it wraps, a wider
            // value can make it taller and with it the row.
            text.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            var value = RectLayout.Create("value", row.SceneObject).SceneObject.AddComponent<Label>();
            value.Text = $"{i}/6";
            value.FontSize = 28;
            t.Rows.Add(row); t.Texts.Add(text); t.Values.Add(value); t.Icons.Add(icon);
        }
        // Hidden only after it is in the lists, so the changes can still edit it and show it
        // again.
        t.Rows[5].SceneObject.SetActive(false);
        return t;
    }

    /// <summary>
    /// Walks the tree and stores each rectangle under a path of sibling indexes and names, such as
    /// "/1row1/0icon". The index keeps equal names apart and makes a moved row appear under a new
    /// key.
    /// </summary>
    private static void Snapshot(SceneObject o, string path, Dictionary<string, (Rect, Vector2, Vector2)> into)
    {
        if (o.Transform is RectLayout r) into[path] = (r.Rect, r.AnchoredPosition, r.SizeDelta);
        for (var i = 0; i < o.ChildCount; i++) Snapshot(o.GetChild(i), path + "/" + i + o.GetChild(i).Name, into);
    }

    /// <summary>
    /// Each name has to match a case in Apply. The switch has no default, so a misspelt one would
    /// change nothing and fail the check that the layout moved.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "value text", "wrapped text grows", "font size", "icon size", "row hidden", "hidden row shown", "row added",
        "row destroyed", "row moved", "row padding", "column spacing", "viewport narrower", "ignore layout", "grid cell size", "grid neighbour grows",
        "two rows at once", "row copied", "wrapped text grows, then shrinks", "last row grows", "hidden row changed, then shown",
        "centred column, then text grows", "two rows grow, then one shrinks", "a row's min height and a later row's height",
        "centred row, then its icon grows",
    };

    // A comma runs the frame between two changes: what one rebuild keeps, the next one starts from.
    private static void Apply(TestGame g, Tree t, string change)
    {
        var longText = string.Concat(Enumerable.Repeat("a much longer line of text ", 6));
        switch (change)
        {
            // The copy is moved to index 1, just ahead of the row it was made from, so the rows
            // below it all shift.
            case "row copied": SceneObject.Instantiate(t.Rows[1].SceneObject, t.Content.SceneObject).SetSiblingIndex(1); break;
            case "wrapped text grows, then shrinks":
                t.Texts[2].Text = longText;
                g.Step();
                t.Texts[2].Text = "short";
                break;
            case "last row grows": t.Icons[4].PreferredHeight = 90; break;
            case "centred row, then its icon grows":
                // MiddleLeft centres the row's children vertically, so a taller icon moves its
                // neighbours without changing their size.
                t.Rows[2].SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = Alignment.MiddleLeft;
                g.Step();
                // Taller, not wider: the labels beside it are not resized, only moved down.
                t.Icons[2].PreferredHeight = 90;
                break;
            case "a row's min height and a later row's height":
                // The first row's slot stays as it was: the later one must still be reached.
                t.Icons[1].MinHeight = 10;
                t.Icons[4].PreferredHeight = 90;
                break;
            case "hidden row changed, then shown":
                t.Texts[5].Text = longText;
                g.Step();
                t.Rows[5].SceneObject.SetActive(true);
                break;
            case "centred column, then text grows":
                t.Content.SceneObject.GetComponent<ContentSizeFitter>()!.Enabled = false;
                // A fixed height of 2000 leaves spare room to centre the rows in. A row that grows
                // then pushes the ones above it up as well as the ones below it down.
                t.Content.SizeDelta = new Vector2(0, 2000);
                t.Content.SceneObject.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = Alignment.MiddleLeft;
                g.Step();
                t.Texts[1].Text = longText;
                break;
            // Both rows grow in one frame and only one shrinks in the next, so row 4 has to keep
            // its new height while the rows after row 1 move back up.
            case "two rows grow, then one shrinks":
                t.Texts[1].Text = longText;
                t.Icons[4].PreferredHeight = 90;
                g.Step();
                t.Texts[1].Text = "short";
                break;
            case "value text": t.Values[1].Text = "1000/6"; break;
            case "wrapped text grows": t.Texts[2].Text = longText; break;
            case "font size": t.Texts[0].FontSize = 40; break;
            case "icon size": t.Icons[4].PreferredWidth = 120; break;
            case "row hidden": t.Rows[1].SceneObject.SetActive(false); break;
            case "hidden row shown": t.Rows[5].SceneObject.SetActive(true); break;
            case "row added":
                var extra = RectLayout.Create("extra", t.Content.SceneObject);
                extra.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 70;
                extra.SceneObject.SetSiblingIndex(2);
                break;
            case "row destroyed": SceneObject.Destroy(t.Rows[0].SceneObject); break;
            case "row moved": t.Rows[4].SceneObject.SetSiblingIndex(0); break;
            case "row padding": t.Rows[2].SceneObject.GetComponent<HorizontalLayoutGroup>()!.Padding = Padding.All(30); break;
            case "column spacing": t.Content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Spacing = 20; break;
            case "viewport narrower": t.Viewport.SizeDelta = new Vector2(320, 800); break;
            case "ignore layout": t.Icons[3].IgnoreLayout = true; break;
            case "grid cell size": t.Grid.CellSize = new Vector2(150, 60); break;
            case "grid neighbour grows": t.GridNeighbour.PreferredWidth = 300; break;
            // Rows 0 and 4 change in the same frame, with unchanged rows between them that may
            // still have to move.
            case "two rows at once": t.Values[0].Text = "x"; t.Texts[4].Text = "short"; break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeLaidOutInTheFrameMatchesLayingOutEverything(string change)
    {
        using var g = TestGame.Create();
        var t = Build();
        // The first frame lays out the whole tree, so the change that follows starts from a
        // settled layout.
        g.Step();
        var before = new Dictionary<string, (Rect, Vector2, Vector2)>();
        Snapshot(t.Content.SceneObject, "", before);

        Apply(g, t, change);
        g.Step();
        var changed = new Dictionary<string, (Rect, Vector2, Vector2)>();
        Snapshot(t.Content.SceneObject, "", changed);
        // Guards against an empty comparison: if the change had no effect, the two layouts
        // compared at the end would match without proving anything.
        Assert.NotEqual(before, changed);

        // The frame's own result is already in the snapshot, so this rebuild cannot alter it and
        // only supplies the layout to compare with.
        LayoutRebuilder.ForceRebuildLayoutImmediate(t.Content);
        g.Step();
        var whole = new Dictionary<string, (Rect, Vector2, Vector2)>();
        Snapshot(t.Content.SceneObject, "", whole);
        Assert.Equal(whole, changed);
    }

    [Fact]
    public void AnUnchangedRowIsNotMeasuredAgain()
    {
        using var g = TestGame.Create();
        var t = Build();
        g.Step();
        t.Values[0].Text = "changed";
        // The flag is set as soon as the text changes and climbs from the label to its row, before
        // any frame runs. A row that was not touched stays clear.
        Assert.True(t.Rows[0].LayoutDirty);
        Assert.False(t.Rows[2].LayoutDirty);
        g.Step();
        // Take(5) leaves out row 5, which is hidden. For the others, the frame must have cleared
        // both flags.
        Assert.All(t.Rows.Take(5), r => Assert.False(r.LayoutDirty || r.LayoutAll));
    }
}
