using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Anchor presets for layout rectangles. A corner or centre preset puts pivot and both anchors on one point,
/// then sets the size delta and the anchored position; a stretch preset first resets the local scale to 1.
/// </summary>
public static class LayoutRectExt
{
    public static void TopLeft(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(0, 1), size, anchorPosition);
    public static void TopCenter(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(0.5f, 1), size, anchorPosition);
    public static void TopRight(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(1, 1), size, anchorPosition);
    public static void MidLeft(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(0, 0.5f), size, anchorPosition);
    public static void MidCenter(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(0.5f, 0.5f), size, anchorPosition);
    public static void MidRight(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(1, 0.5f), size, anchorPosition);
    public static void BottomLeft(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(0, 0), size, anchorPosition);
    public static void BottomCenter(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(0.5f, 0), size, anchorPosition);
    public static void BottomRight(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) => rect.Point(new(1, 0), size, anchorPosition);

    /// <summary>Fills the parent: anchors (0, 0) to (1, 1), pivot unchanged.</summary>
    public static void FitParent(this RectLayout rect, Vector2 size = default, Vector2 anchorPosition = default) =>
        rect.Stretch(new(0, 0), new(1, 1), rect.Pivot, anchorPosition, size);

    /// <summary>A band across the parent's middle; pivot unchanged.</summary>
    public static void MidStretch(this RectLayout rect, float height = 10, float posY = 0) =>
        rect.Stretch(new(0, 0.5f), new(1, 0.5f), rect.Pivot, new(0, posY), new(0, height));

    public static void TopStretch(this RectLayout rect, float height = 10, float posY = 0) =>
        rect.Stretch(new(0, 1), new(1, 1), new(0.5f, 1), new(0, posY), new(0, height));

    public static void BottomStretch(this RectLayout rect, float height = 10, float posY = 0) =>
        rect.Stretch(new(0, 0), new(1, 0), new(0.5f, 0), new(0, posY), new(0, height));

    /// <summary>A band along the parent's left edge (x = 0), despite the name.</summary>
    public static void RightStretch(this RectLayout rect, float width = 30, float posX = 0) =>
        rect.Stretch(new(0, 0), new(0, 1), new(0, 0.5f), new(posX, 0), new(width, 0));

    /// <summary>
    /// The rectangle's world position as a local point of <paramref name="target"/>'s rectangle, through the
    /// screen; the zero vector when the point cannot be mapped.
    /// </summary>
    public static Vector2 ConvertToPositionOfTarget(this RectLayout rect, RectLayout target)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(target);
        var world = rect.Position;
        var screen = rect.Canvas?.WorldToScreen(world) ?? world;
        return target.ScreenToLocal(screen, out var local) ? local : Vector2.Zero;
    }

    private static void Point(this RectLayout rect, Vector2 point, Vector2 size, Vector2 anchorPosition)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Set(point, point, point, anchorPosition, size);
    }

    private static void Stretch(this RectLayout rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.LocalScale = Vector2.One;
        rect.Set(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
    }
}
