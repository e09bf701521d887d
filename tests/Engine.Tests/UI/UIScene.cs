using System.Numerics;
using tevro.engine;

namespace tevro.tests.UI;

/// <summary>Small builders for canvas tests: a 540x960 screen with a canvas scaled from 1080x1920 (scale 0.5).</summary>
internal static class UIScene
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.SortOrder = sortOrder;
        canvas.FitScreen(Game.Current!.Screen);
        return canvas;
    }

    public static RectLayout Element(string name, SceneObject parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        var r = RectLayout.Create(name, parent);
        r.SizeDelta = size;
        r.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return r;
    }

    /// <summary>A rectangle with a plain image that takes the pointer.</summary>
    public static Image Box(string name, SceneObject parent, Vector2 size, Vector2? anchoredPosition = null)
    {
        var r = Element(name, parent, size, anchoredPosition);
        return r.SceneObject.AddComponent<Image>();
    }

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertClose(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        AssertClose(expected.position, actual.position, tolerance);
        AssertClose(expected.size, actual.size, tolerance);
    }
}
