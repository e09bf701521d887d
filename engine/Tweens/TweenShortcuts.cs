/*
 * Pairs a getter and a setter for a property and hands them to Tweens, which throws when no game
 * is running. The start value is read once the delay is over, not at the call. The target is the
 * exact object passed in, so a move is killed by its Transform, not its SceneObject.
 */
using System.Numerics;

namespace tevro.engine;

/// <summary>Tweens of the usual properties; each is targeted at the object it is made on, so it can be killed by it.</summary>
public static class TweenShortcuts
{
    /// <summary>Moves the world position.</summary>
    public static Tween MoveTo(this Transform t, Vector2 position, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, position, duration).SetTarget(t);

    /// <summary>
    /// Y is read again at each write, so this can run beside MoveYTo. From X 10 to 30, an eased 0.5
    /// sets 20.
    /// </summary>
    public static Tween MoveXTo(this Transform t, float x, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration).SetTarget(t);

    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration).SetTarget(t);

    public static Tween MoveLocalTo(this Transform t, Vector2 position, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, position, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, Vector2 scale, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, scale, duration).SetTarget(t);

    public static Tween ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector2(scale), duration);

    /// <summary>Moves the world position along a Catmull-Rom curve through the waypoints.</summary>
    public static Tween PathTo(this Transform t, IReadOnlyList<Vector2> waypoints, float duration, int resolution = 10) =>
        Tweens.Path(() => t.Position, v => t.Position = v, waypoints, duration, resolution).SetTarget(t);

    public static Tween AnchorMoveTo(this RectLayout r, Vector2 anchoredPosition, float duration) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, anchoredPosition, duration).SetTarget(r);

    /// <summary>
    /// Replaces only the alpha of the current color, so a color set meanwhile is kept.
    /// </summary>
    public static Tween FadeTo(this Graphic g, float alpha, float duration) =>
        Tweens.To(() => g.Color.a, a => g.Color = g.Color.WithAlpha(a), alpha, duration).SetTarget(g);

    /// <summary>
    /// Writes the whole color, so it also overwrites the alpha from a FadeTo stepped earlier in the
    /// frame.
    /// </summary>
    public static Tween ColorTo(this Graphic g, Color color, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, color, duration).SetTarget(g);

    /// <summary>
    /// The renderer multiplies this alpha into what lies under the group and skips the subtree at
    /// 0.
    /// </summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);
}
