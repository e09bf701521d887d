using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Art drawn from primitives (rectangles, circles, rings, polygons, lines), each tinted by the graphic's
/// colour. Parts are placed from the rectangle's centre; with a <see cref="DesignSize"/> they scale with
/// the rectangle, so an icon drawn for 100x100 fills whatever box it is given.
/// </summary>
public sealed class ShapeGraphic : Graphic
{
    // Not readonly: a copied graphic gets its own list.
    private List<ShapePart> _parts = new();

    public List<ShapePart> Parts => _parts;
    /// <summary>The size the parts were drawn for; zero keeps them at their own size.</summary>
    public Vector2 DesignSize { get; set; }

    public ShapeGraphic Add(ShapePart part)
    {
        _parts.Add(part);
        return this;
    }

    // Its parts may reach past the rectangle, but none is drawn unless the rectangle can be seen.
    protected internal override bool TryGetDrawBounds(out Rect local)
    {
        local = Rect.Rect;
        return true;
    }

    protected internal override void Draw(CanvasDrawContext context)
    {
        var rect = Rect.Rect;
        if (_parts.Count == 0 || !context.IsVisible(rect)) return;
        var scale = DesignSize.X > 0 && DesignSize.Y > 0 ? rect.size / DesignSize : Vector2.One;
        var uniform = Math.Min(scale.X, scale.Y);
        var centre = rect.center;
        var tint = DrawColor;
        var list = context.List;
        foreach (var p in _parts)
        {
            var color = context.Fade(p.Color * tint);
            if (color.a <= 0) continue;
            var at = context.ToScreen(centre + p.Center * scale);
            var k = context.Scale * uniform;
            var rotation = p.Rotation + context.Rotation;
            switch (p.Shape)
            {
                case Shape.Rectangle:
                case Shape.RoundedRectangle:
                    var size = p.Size * scale * context.Scale;
                    var box = new Rect(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
                    if (p.Shape == Shape.Rectangle) list.AddRectangle(box, color, rotation);
                    else list.AddRoundedRectangle(box, p.Radius * k, color, rotation);
                    break;
                case Shape.Circle: list.AddCircle(at, p.Radius * k, color); break;
                case Shape.Ring: list.AddRing(at, p.InnerRadius * k, p.Radius * k, color, p.StartAngle + context.Rotation, p.EndAngle + context.Rotation); break;
                case Shape.Polygon: list.AddPolygon(at, p.Sides, p.Radius * k, color, rotation); break;
                case Shape.Line: list.AddLine(at, context.ToScreen(centre + p.End * scale), p.Radius * k, color); break;
            }
        }
    }
}
