using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.tabs;

public sealed class LayoutFixTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly Canvas _canvas;

    public LayoutFixTests()
    {
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _canvas.AddComponent<CanvasScaler>();
    }

    public void Dispose() => _t.Dispose();

    private RectLayout Rect(string name, SceneObject parent, Vector2 size)
    {
        var r = RectLayout.Create(name, parent);
        r.SizeDelta = size;
        return r;
    }

    [Theory]
    [InlineData(Alignment.UpperCenter, 350f)]
    [InlineData(Alignment.UpperLeft, 0f)]
    [InlineData(Alignment.UpperRight, 700f)]
    public void AShortLastLineOfAGridIsAlignedOnItsOwn(Alignment alignment, float lastX)
    {
        var grid = Rect("Grid", _canvas.SceneObject, new Vector2(1000, 800));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroupExt>();
        (layout.CellSize, layout.Spacing, layout.Constraint, layout.ConstraintCount, layout.ChildAlignment) =
            (new Vector2(300, 200), new Vector2(50, 20), GridConstraint.FixedColumnCount, 3, alignment);
        var cells = Enumerable.Range(0, 7).Select(i => Rect("Cell" + i, grid.SceneObject, Vector2.Zero)).ToList();
        _t.Step();

        // From the grid's left edge: full lines take 1000 of 1000, so they start at 0 whatever the alignment.
        float X(RectLayout r) => r.AnchoredPosition.X - r.Rect.width * r.Pivot.X;
        Assert.Equal(new[] { 0f, 350, 700, 0, 350, 700 }, cells.Take(6).Select(X));
        Assert.Equal(lastX, X(cells[6]), 2);
        Assert.Equal(-440f, cells[6].AnchoredPosition.Y - cells[6].Rect.height * (cells[6].Pivot.Y - 1), 2);
    }

    [Fact]
    public void TheFitterSizesItsRectangleToItsContent()
    {
        var column = Rect("Column", _canvas.SceneObject, new Vector2(400, 0));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        column.SceneObject.AddComponent<FixContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) Rect("Row" + i, column.SceneObject, Vector2.Zero).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        _t.Step(2);
        Assert.Equal(300, column.Rect.height, 2);
    }

    [Fact]
    public void ASquarePanelTakesTheCanvasHeight()
    {
        _t.Step();
        var panel = Rect("Panel", _canvas.SceneObject, new Vector2(100, 100));
        var square = panel.SceneObject.AddComponent<KeepSquareRatio>();
        panel.AnchoredPosition = new Vector2(30, 30);
        panel.SizeDelta = new Vector2(120, 100);
        Assert.Equal(new Vector2(_canvas.Rect.Rect.height, 100), panel.SizeDelta);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.False(square.isHorizontalScreen);
    }
}
