using System.Globalization;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Frame time and screen facts in the top-right corner, over everything. Update smooths the frame time;
/// drawing lays two lines out as an overlay whose rows count from the top of the screen.
/// </summary>
public class FPSDisplay : Drawer
{
    private static readonly Color BoxColor = new(0, 0, 0, 0.5f);

    /// <summary>Smoothed unscaled frame time in seconds.</summary>
    public float deltaTime;
    /// <summary>Text lines the background box covers.</summary>
    public int line = 2;

    public FPSDisplay()
    {
        // The canvases' band, after every canvas order: over the whole screen.
        SortingLayer = DrawList.MaxSort;
        SortingOrder = DrawList.MaxSort;
        Color = new Color(1, 1, 0, 1);
    }

    public string FrameTimeText => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms {1:0.} fps", deltaTime * 1000f, 1f / deltaTime);

    public static string ScreenText => string.Format(CultureInfo.InvariantCulture, "Size ({0}, {1})|DPI:{2}", Screen.Width, Screen.Height, Screen.Dpi);

    /// <summary>The height of a line and of its font: 2·H/140 in whole pixels.</summary>
    public static int LineHeight => 2 * Screen.Height / 140;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void Draw(DrawList list)
    {
        int w = Screen.Width, h = Screen.Height, b = LineHeight;
        list.AddRectangle(new Rect(w - 350, h - line * b, 350, line * b), BoxColor);
        DrawRow(list, FrameTimeText, 0, w, h, b);
        DrawRow(list, ScreenText, 1, w, h, b);
    }

    /// <summary>One line aligned to the upper right of row <paramref name="row"/> (0 at the top).</summary>
    private void DrawRow(DrawList list, string text, int row, int w, int h, int b)
    {
        var font = Fonts.Default;
        var top = h - row * b;
        list.AddText(text, new Vector2(w - font.Measure(text, b), top - font.Ascent(b)), font, b, Color);
    }
}
