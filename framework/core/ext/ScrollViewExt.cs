using System.Numerics;
using tevro.engine;

namespace tevro;

public static class ScrollViewExt
{
    /// <summary>Moves the content so that the target's pivot lands on the viewport's origin (shifted by the content's layout padding), within the content's range.</summary>
    public static void SmoothScrollTo(this ScrollView scrollView, RectLayout target, float duration = 0.5f) =>
        scrollView.SmoothScrollTo(target, Vector2.Zero, Vector2.Zero, duration);

    /// <summary>The same; <paramref name="offset"/> and <paramref name="fixedAxis"/> change nothing.</summary>
    public static void SmoothScrollTo(this ScrollView scrollView, RectLayout target, Vector2 offset, Vector2 fixedAxis, float duration = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        ArgumentNullException.ThrowIfNull(target);
        if (scrollView.Content is not { } content) return;
        Canvas.ForceUpdateCanvases();
        var viewport = scrollView.ViewRect;
        var pc = viewport.InverseTransformPoint(content.Position);
        var pg = viewport.InverseTransformPoint(target.Position);
        var x = pc.X - pg.X;
        var y = pc.Y - pg.Y;
        if (content.SceneObject.GetComponent<HorizontalLayoutGroup>() is { } row) x += row.Padding.Left;
        if (content.SceneObject.GetComponent<VerticalLayoutGroup>() is { } column) y -= column.Padding.Top;

        var slack = content.Rect.size - viewport.Rect.size;
        var pivot = content.Pivot;
        x = Bound(x, slack.X * (pivot.X - 1), slack.X * pivot.X);
        y = Bound(y, slack.Y * (pivot.Y - 1), slack.Y * pivot.Y);

        content.Z = 0;
        if (duration != 0) content.MoveLocalTo(new Vector2(x, y), duration).SetSnapping();
        else content.LocalPosition = new Vector2(x, y);
    }

    /// <summary>Scrolls to the content's child at a name or '/'-separated path; nothing when there is no such rectangle.</summary>
    public static void SmoothScrollTo(this ScrollView scrollView, string childName, float duration = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        if (scrollView.Content?.SceneObject.Find(childName ?? "") is { Transform: RectLayout target }) scrollView.SmoothScrollTo(target, duration);
    }

    // Below the lower bound gives the lower bound, else above the upper the upper: with a negative slack the
    // lower bound lies above the upper one and the result is always one of the two.
    private static float Bound(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;
}
