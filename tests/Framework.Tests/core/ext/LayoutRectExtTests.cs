/*
 * Checks the anchor presets of RectLayout and the conversion of a position from one rect to
 * another. Corner presets are reached through a table of delegates and stretch presets through a
 * switch, so one theory body serves a data row per preset. Rect() supplies a child with an uneven
 * pivot and scale, which shows whether a preset overwrites or keeps them. Each test creates its
 * TestGame before it builds scene objects.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.core.ext;

public class LayoutRectExtTests
{
    /// <summary>
    /// Attribute data can hold only constants, so a row names its preset by string and the delegate
    /// is looked up here; a row without an entry fails with KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Action<RectLayout, Vector2, Vector2>> Corners = new()
    {
        ["TopLeft"] = (r, s, p) => r.TopLeft(s, p), ["TopCenter"] = (r, s, p) => r.TopCenter(s, p), ["TopRight"] = (r, s, p) => r.TopRight(s, p),
        ["MidLeft"] = (r, s, p) => r.MidLeft(s, p), ["MidCenter"] = (r, s, p) => r.MidCenter(s, p), ["MidRight"] = (r, s, p) => r.MidRight(s, p),
        ["BottomLeft"] = (r, s, p) => r.BottomLeft(s, p), ["BottomCenter"] = (r, s, p) => r.BottomCenter(s, p), ["BottomRight"] = (r, s, p) => r.BottomRight(s, p),
    };

    /// <summary>
    /// The parent measures 400 by 200, which gives stretched anchors a known area to be measured
    /// against.
    /// </summary>
    private static RectLayout Rect()
    {
        var parent = RectLayout.Create("parent");
        parent.SizeDelta = new Vector2(400, 200);
        var rect = RectLayout.Create("rect", parent.SceneObject);
        rect.Pivot = new Vector2(0.25f, 0.75f);
        rect.LocalScale = new Vector2(2, 3);
        return rect;
    }

    [Theory]
    [InlineData("TopLeft", 0, 1)]
    [InlineData("TopCenter", 0.5f, 1)]
    [InlineData("TopRight", 1, 1)]
    [InlineData("MidLeft", 0, 0.5f)]
    [InlineData("MidCenter", 0.5f, 0.5f)]
    [InlineData("MidRight", 1, 0.5f)]
    [InlineData("BottomLeft", 0, 0)]
    [InlineData("BottomCenter", 0.5f, 0)]
    [InlineData("BottomRight", 1, 0)]
    public void ACornerPresetPutsPivotAndAnchorsOnOnePoint(string preset, float x, float y)
    {
        using var t = TestGame.Create();
        var rect = Rect();
        // The four numbers all differ, so a preset that mixed up size and position, or X and Y,
        // would fail the asserts below.
        Corners[preset](rect, new Vector2(30, 40), new Vector2(5, -6));
        var point = new Vector2(x, y);
        Assert.Equal((point, point, point), (rect.Pivot, rect.AnchorMin, rect.AnchorMax));
        Assert.Equal((new Vector2(30, 40), new Vector2(5, -6)), (rect.SizeDelta, rect.AnchoredPosition));
        // Corner presets leave the scale alone, whereas the stretch presets reset it to one.
        Assert.Equal(new Vector2(2, 3), rect.LocalScale);

        // Zero vectors are written like other values, so the second call must clear the 30 by 40
        // size and the offset of the first.
        Corners[preset](rect, default, default);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.SizeDelta, rect.AnchoredPosition));
    }

    [Theory]
    // preset, anchor min, anchor max, pivot (-1: unchanged), anchored position, size delta; default arguments
    [InlineData("FitParent", 0, 0, 1, 1, -1, -1, 0, 0, 0, 0)]
    [InlineData("MidStretch", 0, 0.5f, 1, 0.5f, -1, -1, 0, 0, 0, 10)]
    [InlineData("TopStretch", 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 10)]
    [InlineData("BottomStretch", 0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 10)]
    [InlineData("RightStretch", 0, 0, 0, 1, 0, 0.5f, 0, 0, 30, 0)]
    public void AStretchPresetResetsTheScaleAndSetsTheBand(string preset, float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY)
    {
        using var t = TestGame.Create();
        var rect = Rect();
        // Read before the preset runs, because the rows marked -1 expect this pivot to survive.
        var before = rect.Pivot;
        // Names not listed fall through to RightStretch, so a new row needs its own arm or it
        // would exercise the wrong preset.
        Action apply = preset switch
        {
            "FitParent" => () => rect.FitParent(),
            "MidStretch" => () => rect.MidStretch(),
            "TopStretch" => () => rect.TopStretch(),
            "BottomStretch" => () => rect.BottomStretch(),
            _ => () => rect.RightStretch(),
        };
        apply();
        Assert.Equal(Vector2.One, rect.LocalScale);
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), (rect.AnchorMin, rect.AnchorMax));
        Assert.Equal(pivotX < 0 ? before : new Vector2(pivotX, pivotY), rect.Pivot);
        Assert.Equal((new Vector2(posX, posY), new Vector2(sizeX, sizeY)), (rect.AnchoredPosition, rect.SizeDelta));
    }

    [Fact]
    public void StretchPresetsTakeTheirBandAndPositionArguments()
    {
        using var t = TestGame.Create();
        var rect = Rect();
        // The band comes first and the offset second: height and Y for TopStretch, width and X for
        // RightStretch. The same rect is reused, so each preset must also overwrite what the
        // previous one left on the other axis.
        rect.TopStretch(80, -12);
        Assert.Equal((new Vector2(0, -12), new Vector2(0, 80)), (rect.AnchoredPosition, rect.SizeDelta));
        rect.RightStretch(50, 7);
        Assert.Equal((new Vector2(7, 0), new Vector2(50, 0)), (rect.AnchoredPosition, rect.SizeDelta));
        rect.FitParent(new Vector2(-20, -10), new Vector2(3, 4));
        Assert.Equal((new Vector2(3, 4), new Vector2(-20, -10)), (rect.AnchoredPosition, rect.SizeDelta));
        // With the anchors spanning the parent, the size delta is added to the parent's size: 400
        // - 20 = 380 and 200 - 10 = 190.
        Assert.Equal(new Vector2(380, 190), rect.Size);
    }

    [Fact]
    public void APositionConvertsIntoTheTargetsLocalSpace()
    {
        using var t = TestGame.Create();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var marker = RectLayout.Create("marker", canvas.SceneObject);
        marker.AnchoredPosition = new Vector2(100, 50);
        var target = RectLayout.Create("target", canvas.SceneObject);
        target.AnchoredPosition = new Vector2(-20, 10);
        // Both rects are created alike under one canvas, so the result is the difference of their
        // positions: 100 - (-20) = 120 and 50 - 10 = 40.
        Assert.Equal(new Vector2(120, 40), marker.ConvertToPositionOfTarget(target));
    }
}
