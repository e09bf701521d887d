/*
 * Finds points of a rectangle and scales it about a pivot; every scaling overload ends in the
 * per-axis one, with the centre as default pivot.
 */
using System.Numerics;
using tevro.engine;

namespace tevro;

public static class RectExt
{
    public static Vector2 TopLeft(this Rect r) => new(r.xMin, r.yMin);

    public static Vector2 Center(this Rect r) => new(r.xMin + r.width / 2, r.yMin + r.height / 2);

    public static Rect ScaleSizeBy(this Rect r, float scale) => r.ScaleSizeBy(scale, r.Center());

    public static Rect ScaleSizeBy(this Rect r, float scale, Vector2 pivotPoint) => r.ScaleSizeBy(new Vector2(scale), pivotPoint);

    public static Rect ScaleSizeBy(this Rect r, Vector2 scale) => r.ScaleSizeBy(scale, r.Center());

    /// <summary>Both corners moved away from the pivot by the factor, per axis.</summary>
    public static Rect ScaleSizeBy(this Rect r, Vector2 scale, Vector2 pivotPoint)
    {
        // The pivot stays put: position 10, pivot 20 and scale 2 give 20 + (10 - 20) * 2 = 0.
        var min = pivotPoint + (r.position - pivotPoint) * scale;
        var size = r.size * scale;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }
}
