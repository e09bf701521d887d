using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

public class LayoutTests
{
    private sealed class List
    {
        public RectLayout Content = null!;
        public RectLayout Top = null!, GridRow = null!, Bottom = null!;
        public GridLayoutGroup Grid = null!;
        public RectLayout[] Cells = null!;
    }

    /// <summary>A 400-wide column: a 50-high row, a grid row of 7 cells 3 to a line, another 50-high row; the column fits its height.</summary>
    private static List BuildList()
    {
        var canvas = Canvas();
        var viewport = Element("viewport", canvas.SceneObject, new Vector2(400, 600));
        var content = RectLayout.Create("content", viewport.SceneObject);
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(10);
        column.Spacing = 5;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        RectLayout Row(string name, float height)
        {
            var r = RectLayout.Create(name, content.SceneObject);
            r.SceneObject.AddComponent<LayoutElement>().PreferredHeight = height;
            return r;
        }
        var top = Row("top", 50);
        var gridRow = RectLayout.Create("grid", content.SceneObject);
        var grid = gridRow.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 40);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 7).Select(i => RectLayout.Create("cell" + i, gridRow.SceneObject)).ToArray();
        var bottom = Row("bottom", 50);
        return new List { Content = content, Top = top, GridRow = gridRow, Bottom = bottom, Grid = grid, Cells = cells };
    }

    /// <summary>A child's rectangle in the content's space, y measured down from the content's top edge.</summary>
    private static Rect FromTop(RectLayout content, RectLayout child)
    {
        var w = child.WorldRect;
        var top = content.WorldRect.yMax;
        var left = content.WorldRect.xMin;
        var s = content.Canvas!.ScaleFactor;
        return new Rect((w.xMin - left) / s, (top - w.yMax) / s, w.width / s, w.height / s);
    }

    [Fact]
    public void NestedGroupsAndAFitterSizeTheColumnInOnePass()
    {
        using var t = TestGame.Create();
        var list = BuildList();
        t.Step();

        // 10 + 50 + 5 + (3 grid lines: 3 * 40 + 2 * 10) + 5 + 50 + 10
        Assert.Equal(270, list.Content.Size.Y, 2);
        AssertClose(new Rect(10, 10, 380, 50), FromTop(list.Content, list.Top));
        AssertClose(new Rect(10, 65, 380, 140), FromTop(list.Content, list.GridRow));
        AssertClose(new Rect(10, 210, 380, 50), FromTop(list.Content, list.Bottom));
        // cells fill lines of three from the top-left; the seventh starts the third line
        AssertClose(new Rect(10, 65, 80, 40), FromTop(list.Content, list.Cells[0]));
        AssertClose(new Rect(190, 65, 80, 40), FromTop(list.Content, list.Cells[2]));
        AssertClose(new Rect(10, 165, 80, 40), FromTop(list.Content, list.Cells[6]));
    }

    [Fact]
    public void ChangesMarkTheLayoutAndTheNextLayoutPhaseRebuildsIt()
    {
        using var t = TestGame.Create();
        var list = BuildList();
        t.Step();

        list.Top.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 100;
        list.Cells[6].SceneObject.SetActive(false); // two grid lines remain
        Assert.Equal(270, list.Content.Size.Y, 2);
        t.Step();
        Assert.Equal(10 + 100 + 5 + 90 + 5 + 50 + 10, list.Content.Size.Y, 2);

        var extra = RectLayout.Create("extra", list.Content.SceneObject);
        extra.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20;
        LayoutRebuilder.ForceRebuildLayoutImmediate(list.Content);
        Assert.Equal(270 + 50 - 50 + 25, list.Content.Size.Y, 2);

        SceneObject.DestroyImmediate(extra.SceneObject);
        t.Step();
        Assert.Equal(270, list.Content.Size.Y, 2);
    }

    [Theory]
    // control width, no force expand: spare room goes to the flexible children by their weights
    [InlineData(true, false, new[] { 0f, 100f, 110f, 213.33f, 223.33f, 380f })]
    // force expand: every child gets a weight of at least one (1, 1, 2)
    [InlineData(true, true, new[] { 0f, 140f, 150f, 240f, 250f, 380f })]
    // sizes not controlled: each child keeps its width at the start of an equal share
    [InlineData(false, true, new[] { 0f, 30f, 130f, 160f, 260f, 290f })]
    public void AHorizontalGroupSharesSpareRoomByFlexibleWeights(bool control, bool expand, float[] edges)
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var row = Element("row", canvas.SceneObject, new Vector2(380, 50));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildControlWidth = control;
        group.ChildForceExpandWidth = expand;
        var children = new[] { (100f, 0f), (50f, 1f), (50f, 2f) }.Select((p, i) =>
        {
            var c = Element("c" + i, row.SceneObject, new Vector2(30, 30));
            var e = c.SceneObject.AddComponent<LayoutElement>();
            e.PreferredWidth = p.Item1;
            e.FlexibleWidth = p.Item2;
            return c;
        }).ToArray();
        t.Step();

        for (var i = 0; i < 3; i++)
        {
            var r = FromTop(row, children[i]);
            Assert.Equal(edges[2 * i], r.xMin, 1);
            Assert.Equal(edges[2 * i + 1], r.xMax, 1);
        }
    }

    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 0, 0)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 180, 0)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 0, 100)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 0, 0)]
    public void AGridStartsFromItsCornerAlongItsAxis(GridCorner corner, GridAxis axis, float firstX, float firstY)
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var box = Element("grid", canvas.SceneObject, new Vector2(260, 140));
        var grid = box.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 40);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = axis == GridAxis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 7).Select(i => RectLayout.Create("cell" + i, box.SceneObject)).ToArray();
        t.Step();

        AssertClose(new Rect(firstX, firstY, 80, 40), FromTop(box, cells[0]));
        // the second child goes along the start axis
        var second = FromTop(box, cells[1]);
        if (axis == GridAxis.Horizontal) Assert.Equal(firstX + (corner == GridCorner.UpperRight ? -90 : 90), second.xMin, 2);
        else Assert.Equal(firstY + 50, second.yMin, 2);
    }
}
