using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

public class RectLayoutTests
{
    // Parent 200x100 with a centred pivot: its rectangle runs from (-100, -50) to (100, 50).
    [Theory]
    // point anchor at the top-left, pivot top-left, 10 right and 5 down
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -5f, 50f, 20f, -90f, 25f, 50f, 20f)]
    // point anchor at the centre, pivot centre
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 40f, 40f, -20f, -20f, 40f, 40f)]
    // point anchor bottom-right, pivot bottom-right, moved left and up
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 30f, 30f, 60f, -40f, 30f, 30f)]
    // full stretch, shrunk by 20 on each axis, pivot centre
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -20f, -90f, -40f, 180f, 80f)]
    // horizontal stretch along the top edge, 30 high
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 30f, -100f, 20f, 200f, 30f)]
    public void ResolvesPointAndStretchAnchorsWithThePivot(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float worldX, float worldY, float width, float height)
    {
        using var t = TestGame.Create();
        var parent = RectLayout.Create("parent");
        parent.SizeDelta = new Vector2(200, 100);
        var child = RectLayout.Create("child", parent.SceneObject);
        child.Set(new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));

        AssertClose(new Rect(worldX, worldY, width, height), child.WorldRect);
        AssertClose(new Vector2(width, height), child.Rect.size);
        // the local rectangle has the pivot at its origin
        AssertClose(new Vector2(-pivotX * width, -pivotY * height), child.Rect.position);
    }

    [Fact]
    public void OffsetsEditTheEdgesAndAStretchedChildFollowsItsParent()
    {
        using var t = TestGame.Create();
        var parent = RectLayout.Create("parent");
        parent.SizeDelta = new Vector2(200, 100);
        var child = RectLayout.Create("child", parent.SceneObject);
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        AssertClose(Rect.MinMax(-90, -30, 70, 10), child.WorldRect);
        AssertClose(new Vector2(10, 20), child.OffsetMin);
        AssertClose(new Vector2(-30, -40), child.OffsetMax);

        child.OffsetMax = new Vector2(0, 0);
        AssertClose(Rect.MinMax(-90, -30, 100, 50), child.WorldRect);

        var sizes = new List<Vector2>();
        child.SizeChanged += r => sizes.Add(r.Size);
        parent.SizeDelta = new Vector2(300, 100);
        AssertClose(Rect.MinMax(-140, -30, 150, 50), child.WorldRect);
        Assert.Single(sizes);
        AssertClose(new Vector2(290, 80), sizes[0]);
        parent.AnchoredPosition = new Vector2(5, 5);
        Assert.Single(sizes); // moving is not resizing
    }

    [Fact]
    public void SettingPositionsMovesTheAnchoredPositionAndScaleIsKeptOutOfTheRect()
    {
        using var t = TestGame.Create();
        var parent = RectLayout.Create("parent");
        parent.SizeDelta = new Vector2(200, 100);
        var child = RectLayout.Create("child", parent.SceneObject);
        child.Set(new(0, 0), new(0, 0), new(0, 0), new(10, 10), new(20, 20));

        child.Position = new Vector2(0, 0);
        AssertClose(new Vector2(100, 50), child.AnchoredPosition);
        parent.LocalScale = new Vector2(2, 2);
        AssertClose(new Vector2(20, 20), child.Size);
        AssertClose(Rect.MinMax(0, 0, 40, 40), child.WorldRect);
        AssertClose(new Vector2(100, 50), child.AnchoredPosition);
    }

    [Fact]
    public void AResizeMovesTheChildrenAnchoredAwayFromThePivotAndNoOthers()
    {
        using var t = TestGame.Create();
        // A list's content: its pivot and its rows at the top, so that growing it moves none of them.
        var content = RectLayout.Create("content");
        content.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1), Vector2.Zero, new(200, 100));
        RectLayout Child(float anchorY, float y)
        {
            var c = RectLayout.Create("child", content.SceneObject);
            c.Set(new(0.5f, anchorY), new(0.5f, anchorY), new(0.5f, 0.5f), new(0, y), new(50, 20));
            return c;
        }
        var row = Child(1, -20);
        var tail = Child(1, -80);
        content.SizeDelta = new Vector2(200, 300);
        AssertClose(Rect.MinMax(-25, -30, 25, -10), row.WorldRect);
        AssertClose(Rect.MinMax(-25, -90, 25, -70), tail.WorldRect);

        // One anchored at the bottom joins them, and follows the bottom.
        var footer = Child(0, 20);
        content.SizeDelta = new Vector2(200, 400);
        AssertClose(Rect.MinMax(-25, -390, 25, -370), footer.WorldRect);
        AssertClose(Rect.MinMax(-25, -30, 25, -10), row.WorldRect);

        // Gone again, and one of the rows anchored at the bottom instead.
        SceneObject.DestroyImmediate(footer.SceneObject);
        content.SizeDelta = new Vector2(200, 300);
        tail.AnchorMin = tail.AnchorMax = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(200, 400);
        AssertClose(Rect.MinMax(-25, -490, 25, -470), tail.WorldRect);

        // With the pivot at the bottom, the rows anchored at the top follow the top.
        tail.AnchorMin = tail.AnchorMax = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(200, 300);
        content.Pivot = new Vector2(0.5f, 0);
        AssertClose(Rect.MinMax(-25, 270, 25, 290), row.WorldRect);
        content.SizeDelta = new Vector2(200, 500);
        AssertClose(Rect.MinMax(-25, 410, 25, 430), tail.WorldRect);
    }

    [Fact]
    public void ReparentingAndCopyingResolveAgainstTheNewParent()
    {
        using var t = TestGame.Create();
        var small = RectLayout.Create("small");
        small.SizeDelta = new Vector2(100, 100);
        var big = RectLayout.Create("big");
        big.SizeDelta = new Vector2(400, 400);
        var child = RectLayout.Create("child", small.SceneObject);
        child.Stretch();

        child.SceneObject.SetParent(big.SceneObject, worldPositionStays: false);
        AssertClose(new Vector2(400, 400), child.Size);

        var copy = SceneObject.Instantiate(child.SceneObject, small.SceneObject).Transform as RectLayout;
        Assert.NotNull(copy);
        AssertClose(new Vector2(100, 100), copy!.Size);
        AssertClose(new Vector2(400, 400), child.Size);
    }

    [Fact]
    public void ScreenPointsMapIntoTheCanvasThroughTheScale()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        Assert.Equal(0.5f, canvas.ScaleFactor, 3);
        AssertClose(new Vector2(1080, 1920), canvas.Rect.Size);
        var box = Element("box", canvas.SceneObject, new Vector2(200, 100));
        box.AnchorMin = box.AnchorMax = new Vector2(0, 1);
        box.Pivot = new Vector2(0, 1);
        // the top-left 200x100 canvas units are the top-left 100x50 pixels
        AssertClose(Rect.MinMax(0, 910, 100, 960), box.WorldRect);
        Assert.True(box.ScreenToLocal(new Vector2(50, 935), out var local));
        AssertClose(new Vector2(100, -50), local);
        Assert.True(box.ContainsScreenPoint(new Vector2(99, 911)));
        Assert.False(box.ContainsScreenPoint(new Vector2(101, 935)));
        AssertClose(new Vector2(50, 935), box.LocalToScreen(local));
    }
}
