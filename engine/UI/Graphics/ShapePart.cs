/*
 * Holds one primitive as an immutable value whose fields are shared between shapes, so what Radius
 * or Center means depends on Shape. The factories fill what their shape needs, and
 * ShapeGraphic.Draw switches on Shape to read it back.
 */
using System.Numerics;

namespace tevro.engine;

/// <summary>One primitive of a <see cref="ShapeGraphic"/>, in the graphic's space measured from its centre.</summary>
public readonly record struct ShapePart(Shape Shape, Vector2 Center, Vector2 Size, float Radius, float InnerRadius, float StartAngle, float EndAngle, int Sides, float Rotation, Vector2 End, Color Color)
{
    /// <summary>
    /// Center is the middle: size 20x10 at (0, 0) spans -10 to 10 across.
    /// </summary>
    public static ShapePart Rectangle(Vector2 center, Vector2 size, Color color, float rotation = 0) =>
        new(Shape.Rectangle, center, size, 0, 0, 0, 360, 0, rotation, default, color);

    /// <summary>
    /// Draw stretches size per axis but the corner radius by the smaller scale, so corners stay
    /// round.
    /// </summary>
    public static ShapePart RoundedRectangle(Vector2 center, Vector2 size, float cornerRadius, Color color) =>
        new(Shape.RoundedRectangle, center, size, cornerRadius, 0, 0, 360, 0, 0, default, color);

    public static ShapePart Circle(Vector2 center, float radius, Color color) =>
        new(Shape.Circle, center, default, radius, 0, 0, 360, 0, 0, default, color);

    /// <summary>A ring, or an arc of one from <paramref name="startAngle"/> to <paramref name="endAngle"/> (degrees counter-clockwise from +x).</summary>
    public static ShapePart Ring(Vector2 center, float innerRadius, float outerRadius, Color color, float startAngle = 0, float endAngle = 360) =>
        new(Shape.Ring, center, default, outerRadius, innerRadius, startAngle, endAngle, 0, 0, default, color);

    /// <summary>
    /// Fewer than 3 sides become 3; calling the constructor directly skips this.
    /// </summary>
    public static ShapePart Polygon(Vector2 center, int sides, float radius, Color color, float rotation = 0) =>
        new(Shape.Polygon, center, default, radius, 0, 0, 360, Math.Max(3, sides), rotation, default, color);

    /// <summary>
    /// The start is kept in Center and the thickness in Radius, where Draw reads them.
    /// </summary>
    public static ShapePart Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        new(Shape.Line, from, default, thickness, 0, 0, 360, 0, 0, to, color);
}
