namespace tevro.engine;

/// <summary>
/// An offscreen picture that rendering can be pointed at. Reading pixels reads from the active target,
/// so a copy points the target it wants at the reader first and restores the former one after.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, string name = "RenderTarget") => Picture = new Picture(name, width, height);

    public Picture Picture { get; }
    public int Width => Picture.Width;
    public int Height => Picture.Height;

    /// <summary>The target reads come from; none means the screen, which has no pixels to read headless.</summary>
    public static RenderTarget? Active { get; set; }

    /// <summary>Copies the area <paramref name="area"/> of the active target (pixels, rows from the top) into <paramref name="into"/> at (x, y).</summary>
    public static void ReadPixels(Rect area, Picture into, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(into);
        var source = Active?.Picture ?? throw new InvalidOperationException("RenderTarget: no target is active to read from");
        var x0 = (int)area.x; var y0 = (int)area.y;
        if (x0 < 0 || y0 < 0 || x < 0 || y < 0) throw new ArgumentOutOfRangeException(nameof(area), "RenderTarget: the area starts outside a picture");
        var w = Math.Min((int)area.width, Math.Min(source.Width - x0, into.Width - x));
        var h = Math.Min((int)area.height, Math.Min(source.Height - y0, into.Height - y));
        for (var row = 0; row < h; row++)
            Array.Copy(source.Pixels, ((y0 + row) * source.Width + x0) * 4, into.Pixels, ((y + row) * into.Width + x) * 4, w * 4);
        into.MarkChanged();
    }
}
