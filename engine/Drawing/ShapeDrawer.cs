using System.Numerics;

namespace tevro.engine;

/// <summary>A filled shape centred on its object, turned and scaled with it; a line runs from the object to <see cref="LineEnd"/>.</summary>
public sealed class ShapeDrawer : Drawer
{
    public Shape Shape { get; set; } = Shape.Rectangle;
    /// <summary>Rectangles: width and height.</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    public float CornerRadius { get; set; } = 12;
    /// <summary>Circles, rings and polygons: the outer radius.</summary>
    public float Radius { get; set; } = 50;
    public float InnerRadius { get; set; } = 40;
    /// <summary>Rings: the arc drawn, degrees counter-clockwise from +x.</summary>
    public float StartAngle { get; set; }
    public float EndAngle { get; set; } = 360;
    public int Sides { get; set; } = 6;
    /// <summary>Lines: the far end, in the object's own space.</summary>
    public Vector2 LineEnd { get; set; } = new(100, 0);
    public float Thickness { get; set; } = 4;

    protected override void Draw(DrawList list)
    {
        var t = Transform;
        var at = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var size = Size * new Vector2(Math.Abs(scale.X), Math.Abs(scale.Y));
        var radial = Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y));
        var box = new Rect(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
        switch (Shape)
        {
            case Shape.Rectangle: list.AddRectangle(box, Color, rotation); break;
            case Shape.RoundedRectangle: list.AddRoundedRectangle(box, CornerRadius * radial, Color, rotation); break;
            case Shape.Circle: list.AddCircle(at, Radius * radial, Color); break;
            case Shape.Ring: list.AddRing(at, InnerRadius * radial, Radius * radial, Color, StartAngle + rotation, EndAngle + rotation); break;
            case Shape.Polygon: list.AddPolygon(at, Sides, Radius * radial, Color, rotation); break;
            case Shape.Line: list.AddLine(at, t.TransformPoint(LineEnd), Thickness * radial, Color); break;
        }
    }
}
