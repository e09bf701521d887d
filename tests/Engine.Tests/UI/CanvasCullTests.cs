/*
 * Checks that CanvasRenderer gives the same draw commands when it leaves out what a RectMask hides
 * as when it draws everything. Build makes a masked list, Apply makes one named change to it, and
 * the test compares the frame of the change, the frame after it, and a frame drawn with
 * LeavesOutHidden off. Cases pairs each name in Changes with rows whose text stays inside or
 * spills over the next rows, because the two are searched differently.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

/// <summary>Leaving out what a mask hides must draw exactly what drawing everything draws.</summary>
public class CanvasCullTests
{
    private sealed class List
    {
        public RectLayout Content = null!;
        public readonly List<RectLayout> Rows = new();
        public readonly List<Label> Labels = new();
        public readonly List<Image> Icons = new();
    }

    /// <summary>A 400x300 masked view over a column of 40 rows 50 high, each a box, an icon and a label.</summary>
    private static readonly string Lines = string.Join("\n", Enumerable.Repeat("line", 8));

    private static List Build(bool spills)
    {
        var l = new List();
        var canvas = Canvas();
        var view = Box("view", canvas.SceneObject, new Vector2(400, 300));
        view.AddComponent<RectMask>();
        l.Content = RectLayout.Create("content", view.SceneObject);
        // The content hangs from the top edge of the view, stretched to its width, and is 40 * 50
        // = 2000 high. A positive y position scrolls it upwards.
        l.Content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 2000));
        for (var i = 0; i < 40; i++)
        {
            // Row i is centred at -25 - 50 * i below the content's top, so unscrolled the view
            // shows rows 0 to 5, and row 6, from -300 to -350, is the first hidden one.
            var row = Element("row" + i, l.Content.SceneObject, new Vector2(400, 50), new Vector2(0, -25 - 50 * i));
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1);
            row.SceneObject.AddComponent<Image>().Color = Color.Gray;
            var icon = Box("icon", row.SceneObject, new Vector2(40, 40), new Vector2(-170, 0));
            var label = RectLayout.Create("label", row.SceneObject).SceneObject.AddComponent<Label>();
            label.Rect.SizeDelta = new Vector2(300, 40);
            label.Text = "row " + i;
            label.FontSize = 24;
            l.Rows.Add(row); l.Labels.Add(label); l.Icons.Add(icon);
        }
        // Icon 8 is disabled as a component, while icon 9 and row 20 are inactive as objects.
        // Apply switches them on again, so each way of appearing is tried.
        l.Icons[8].Enabled = false;
        // Hidden labels whose text would reach into view from below if it grew upwards; a row's text spilling over
        // the next rows also means the rows no longer lie one after another.
        l.Labels[7].Alignment = Alignment.LowerLeft;
        l.Labels[8].Alignment = Alignment.UpperLeft;
        if (spills) l.Labels[8].Text = Lines;
        l.Icons[9].SceneObject.SetActive(false);
        l.Rows[20].SceneObject.SetActive(false);
        return l;
    }

    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var change in Changes)
            foreach (var spills in new[] { false, true })
                cases.Add(change, spills);
        return cases;
    }

    private static readonly string[] Changes =
    {
        "nothing", "scrolled", "hidden label grows into view", "hidden label aligned into view", "hidden icon moved into view", "hidden icon grown into view",
        "hidden icon turned into view", "hidden icon shown", "hidden icon enabled", "icon moved to a hidden row", "label aligned",
        "row destroyed", "visible row hidden", "scrolled far", "row moved out of order", "hidden row scaled into view",
        "content turned", "hidden row shown", "rows reordered", "rows laid the other way", "content flipped",
        "label in view changed", "last row grown", "top row shrunk", "many labels changed", "hidden row moved in order",
        "content grown",
    };

    private static void Apply(List l, string change)
    {
        // "nothing" has no case and leaves the list as built. Any name without a matching case
        // here does the same, so the spelling has to agree with Changes.
        switch (change)
        {
            case "scrolled": l.Content.AnchoredPosition = new Vector2(0, 230); break;
            case "hidden label grows into view": l.Labels[7].Text = Lines; break;
            case "hidden label aligned into view": l.Labels[8].Alignment = Alignment.LowerLeft; break;
            // Row 10 is centred at -525, so 300 upwards puts the icon at -225, inside the view's 0
            // to -300.
            case "hidden icon moved into view": l.Icons[10].Rect.AnchoredPosition = new Vector2(0, 300); break;
            // Grown to 400 around its centre at -375, the icon reaches up to -175.
            case "hidden icon grown into view": l.Icons[7].Rect.SizeDelta = new Vector2(40, 400); break;
            case "hidden icon turned into view":
                // Centred at -325 and turned by 30 degrees, the icon reaches 5 * 0.5 + 150 *
                // 0.866, about 132, upwards, to roughly -193.
                l.Icons[6].Rect.SizeDelta = new Vector2(10, 300);
                l.Icons[6].Transform.LocalRotation = 30;
                break;
            case "hidden icon shown":
                // The move lifts the icon from -475 to -275, into view, before it is activated.
                l.Icons[9].Rect.AnchoredPosition = new Vector2(0, 200);
                l.Icons[9].SceneObject.SetActive(true);
                break;
            case "hidden icon enabled":
                l.Icons[8].Rect.AnchoredPosition = new Vector2(0, 200);
                l.Icons[8].Enabled = true;
                break;
            // The icon stays where it is on screen although its new parent lies far below the
            // view, so a hidden row can own something visible.
            case "icon moved to a hidden row": l.Icons[0].SceneObject.SetParent(l.Rows[30].SceneObject, worldPositionStays: true); break;
            case "label aligned": l.Labels[1].Alignment = Alignment.LowerRight; break;
            case "row destroyed": SceneObject.Destroy(l.Rows[2].SceneObject); break;
            case "visible row hidden": l.Rows[3].SceneObject.SetActive(false); break;
            // The view now covers 1520 to 1820 of the content, that is, rows 30 to 36.
            case "scrolled far": l.Content.AnchoredPosition = new Vector2(0, 1520); break;
            // Row 30 now lies between rows 1 and 2, so positions no longer follow the sibling
            // order that a bisection relies on.
            case "row moved out of order": l.Rows[30].AnchoredPosition = new Vector2(0, -100); break;
            case "hidden row scaled into view": l.Rows[12].LocalScale = new Vector2(1, 12); break;
            case "content turned": l.Content.LocalRotation = 30; break;
            case "hidden row shown":
                // This is the place of row 1, so two rows now overlap in view.
                l.Rows[20].AnchoredPosition = new Vector2(0, -75);
                l.Rows[20].SceneObject.SetActive(true);
                break;
            case "rows reordered": l.Rows[1].SceneObject.SetAsLastSibling(); break;
            case "rows laid the other way":
                // Row 0 goes to -1975 and row 39 to -25, so the rows still lie in order but run
                // the opposite way.
                for (var i = 0; i < l.Rows.Count; i++) l.Rows[i].AnchoredPosition = new Vector2(0, -25 - 50 * (l.Rows.Count - 1 - i));
                break;
            case "label in view changed": l.Labels[2].Text = "row two, longer than it was"; break;
            case "last row grown": l.Rows[39].SizeDelta = new Vector2(400, 150); break;
            case "top row shrunk": l.Rows[0].SizeDelta = new Vector2(300, 20); break;
            case "many labels changed":
                // Every third label from 0 to 33 changes, which touches visible and hidden rows in
                // one frame.
                for (var i = 0; i < 12; i++) l.Labels[3 * i].Text = "changed " + i;
                break;
            case "content grown": l.Content.SizeDelta = new Vector2(0, 2600); break;
            // The row moves from -1275 to -1265, still between its neighbours at -1225 and -1325,
            // so the order holds.
            case "hidden row moved in order": l.Rows[25].AnchoredPosition = new Vector2(0, -25 - 50 * 25 + 10); break;
            case "content flipped":
                // Scaled by -1 about its top edge, the content extends upwards. Lowered by 1700,
                // row i is centred at -1675 + 50 * i, which brings rows 28 to 33 into view.
                l.Content.LocalScale = new Vector2(1, -1);
                l.Content.AnchoredPosition = new Vector2(0, -1700);
                break;
        }
    }

    private static List<DrawCommand> Commands(TestGame t)
    {
        // The commands are copied out because the game's draw list is read again after later
        // steps, and the frames are compared only at the end.
        var list = t.Game.DrawList;
        return Enumerable.Range(0, list.Count).Select(i => list[i]).ToList();
    }

    // Turned, a rectangle's own test of whether it can be seen takes its diagonal, a little more than the cull
    // leaves in, and text is not turned at all: the boxes that reach the mask are compared.
    private static List<DrawCommand> Seen(List<DrawCommand> commands)
    {
        // The first pushed clip is taken as the mask's rectangle.
        var clip = commands.First(c => c.Kind == DrawKind.ClipPush).Rect;
        return commands.Where(c => c.Kind == DrawKind.Rectangle && Turned(c).Overlaps(clip)).ToList();
    }

    private static Rect Turned(DrawCommand c)
    {
        // Gives the upright box around a rectangle turned about its centre. For 400x50 at 30
        // degrees the half sizes 200 and 25 reach 200 * 0.866 + 25 * 0.5 = 185.7 sideways and 200
        // * 0.5 + 25 * 0.866 = 121.7 up and down.
        var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180);
        var half = c.Rect.size / 2;
        var reach = new Vector2(MathF.Abs(half.X * cos) + MathF.Abs(half.Y * sin), MathF.Abs(half.X * sin) + MathF.Abs(half.Y * cos));
        return Rect.MinMax(c.Rect.center.X - reach.X, c.Rect.center.Y - reach.Y, c.Rect.center.X + reach.X, c.Rect.center.Y + reach.Y);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatIsDrawnMatchesDrawingEverything(string change, bool spills)
    {
        using var t = TestGame.Create();
        var l = Build(spills);
        t.Step(2);
        // Row 30 is hidden, and its bounds must be known before the change. Otherwise the cull
        // might have had nothing to go by, and equal output would prove little.
        Assert.True(l.Rows[30].TryGetDrawBounds(out _, out var known) && known);
        // Rows one after another are found by bisection; with a row's text over the next ones, one by one.
        Assert.Equal(!spills, l.Content.ChildAreas is { AlongY: true });
        Apply(l, change);
        // The frame of the change works the record out again; the next one draws from it.
        t.Step();
        var culled = Commands(t);
        t.Step();
        var next = Commands(t);
        // The switch is static, so it is put back even when the step throws; left off, it would
        // turn the cull off for whatever test runs next.
        try
        {
            CanvasRenderer.LeavesOutHidden = false;
            t.Step();
        }
        finally { CanvasRenderer.LeavesOutHidden = true; }
        var all = Commands(t);
        if (change == "content turned") (all, culled, next) = (Seen(all), Seen(culled), Seen(next));
        // Lists are compared element by element, so a command that is missing, extra or out of
        // order fails. The change frame and the one after it are checked separately, since bounds
        // left stale by the change could show only in the second.
        Assert.Equal(all, culled);
        Assert.Equal(all, next);
    }
}
