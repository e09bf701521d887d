using tevro.engine;

/// <summary>A flat rounded box with a bold outline and a hard drop shadow, sized to its rectangle.</summary>
public sealed class RoundedBox : Graphic
{
    public float Radius { get; set; } = KitStyle.Corner;
    public float Outline { get; set; } = KitStyle.Outline;
    public Color OutlineColor { get; set; } = KitStyle.Ink;
    public float Shadow { get; set; } = KitStyle.ShadowDepth;
    public Color ShadowColor { get; set; } = KitStyle.Shade;

    // The drop shadow reaches past the rectangle; nothing is drawn while the rectangle is out of view.
    protected override bool TryGetDrawBounds(out Rect local)
    {
        var r = Rect.Rect;
        var s = Math.Max(0, Shadow);
        local = new Rect(r.x - s, r.y - s, r.width + 2 * s, r.height + 2 * s);
        return true;
    }

    protected override void Draw(CanvasDrawContext context)
    {
        var rect = Rect.Rect;
        if (!context.IsVisible(rect)) return;
        var box = context.ToScreen(rect);
        var k = context.Scale;
        var list = context.List;
        var radius = Math.Min(Radius, Math.Min(rect.width, rect.height) / 2) * k;
        if (Shadow > 0) list.AddRoundedRectangle(new Rect(box.x, box.y - Shadow * k, box.width, box.height), radius, context.Fade(ShadowColor));
        var edge = Outline * k;
        if (edge > 0) list.AddRoundedRectangle(box, radius, context.Fade(OutlineColor));
        var inner = new Rect(box.x + edge, box.y + edge, Math.Max(0, box.width - 2 * edge), Math.Max(0, box.height - 2 * edge));
        list.AddRoundedRectangle(inner, Math.Max(0, radius - edge), context.Fade(DrawColor));
    }
}
