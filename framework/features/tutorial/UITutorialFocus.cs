using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// The focus hole: its own rectangle is the hole, placed over a UI element or a point, zooming in from the
/// canvas's size. The cut-out (<see cref="unmaskedNode"/>, a <see cref="FocusCover"/>) darkens the rest of
/// the screen and, in a forced tutorial, stops every touch outside the hole.
/// </summary>
public class UITutorialFocus : Component
{
    /// <summary>Blocks touches while the hole zooms.</summary>
    public SceneObject? lockTouchMask;
    public bool zoomIn = true;
    public float zoomDuration = 0.5f;
    public Ease zoomEase = Ease.InQuad;
    public Vector2 padding = new(20, 20);
    /// <summary>The cut-out around the hole, whose image is the visible mask.</summary>
    public SceneObject? unmaskedNode;

    private Tween? _zoom;

    public bool ShowMaskedFocus { get; set; } = true;
    public bool UseOverridedPadding { get; set; }
    public Vector2 OverridedPadding { get; set; }
    public bool UsePositionOffset { get; set; }
    public Vector3 PositionOffset { get; set; }
    public bool UseAnchorPosOffset { get; set; }
    public Vector2 AnchorPosOffset { get; set; }
    /// <summary>In a non-force tutorial the hole never masks the screen nor stops a touch.</summary>
    public bool NonForce { get; set; }

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();
    public Canvas? Canvas => Canvas.Of(SceneObject);
    public bool IsZooming => _zoom is { IsActive: true };

    /// <summary>Takes the step's zoom, mask and offset settings; nothing without a step.</summary>
    public void SetStepConfig(TutorialStep? step)
    {
        if (step is null) return;
        zoomIn = !step.skipZoomIn;
        ShowMaskedFocus = !NonForce && (!step.showHandFocus || step.showMaskedFocus);
        UseOverridedPadding = step.overridePadding;
        OverridedPadding = step.zoomPadding;
        UsePositionOffset = step.overridePosOffset;
        PositionOffset = new Vector3(step.zoomPosOffset, 0);
        UseAnchorPosOffset = step.overrideAnchorPosOffset;
        AnchorPosOffset = step.zoomAnchorPosOffset;
    }

    /// <summary>Puts the hole over a UI element, its size plus the padding; a non-force tutorial only moves it.</summary>
    public void FocusToTarget(RectLayout target)
    {
        var rect = Rect;
        rect.Pivot = target.Pivot;
        var offset = UsePositionOffset ? new Vector2(PositionOffset.X, PositionOffset.Y) : Vector2.Zero;
        rect.Position = target.Position + offset;
        var parentScale = rect.Parent?.LossyScale ?? Vector2.One;
        rect.LocalScale = target.LossyScale / Safe(parentScale);
        Zoom(target.Size + (UseOverridedPadding ? OverridedPadding : padding));
        if (!NonForce) Show();
        ApplyMaskAlpha();
    }

    /// <summary>Puts the hole on a point of its parent's space at the given size; shown in every tutorial.</summary>
    public void FocusToPosition(Vector2 position, Vector2 size)
    {
        var rect = Rect;
        var centre = rect.ParentRect?.Pivot ?? new Vector2(0.5f);
        rect.AnchorMin = centre;
        rect.AnchorMax = centre;
        rect.Pivot = new Vector2(0.5f);
        rect.LocalScale = Vector2.One;
        rect.AnchoredPosition = position + (UseAnchorPosOffset ? AnchorPosOffset : Vector2.Zero);
        Zoom(size);
        Show();
        ApplyMaskAlpha();
    }

    public void Hide()
    {
        StopZoom();
        SceneObject.SetActive(false);
    }

    /// <summary>The end of the zoom: touches go through again.</summary>
    public void OnZoomEnd()
    {
        _zoom = null;
        lockTouchMask?.SetActive(false);
    }

    private void Show()
    {
        unmaskedNode?.SetActive(true);
        SceneObject.SetActive(true);
    }

    private void Zoom(Vector2 size)
    {
        StopZoom();
        var rect = Rect;
        size = Vector2.Max(size, Vector2.Zero);
        if (!zoomIn || zoomDuration <= 0)
        {
            rect.SizeDelta = size;
            return;
        }
        lockTouchMask?.SetActive(true);
        rect.SizeDelta = CanvasSize(rect);
        _zoom = Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, size, zoomDuration)
            .SetEase(zoomEase).SetUnscaled().SetTarget(this).OnComplete(OnZoomEnd);
    }

    private void StopZoom()
    {
        if (_zoom is { IsActive: true }) _zoom.Kill();
        _zoom = null;
        lockTouchMask?.SetActive(false);
    }

    // The canvas's full size in the hole's own units.
    private Vector2 CanvasSize(RectLayout rect)
    {
        if (Canvas?.RootCanvas.Rect is not { } root) return rect.SizeDelta;
        return root.Size * root.LossyScale / Safe(rect.LossyScale);
    }

    private void ApplyMaskAlpha()
    {
        if (unmaskedNode?.GetComponent<FocusCover>() is not { } cover) return;
        cover.Opacity = ShowMaskedFocus ? 1 : 0;
        cover.PointerTarget = !NonForce;
    }

    private static Vector2 Safe(Vector2 scale) =>
        new(MathF.Abs(scale.X) < 1e-6f ? 1 : scale.X, MathF.Abs(scale.Y) < 1e-6f ? 1 : scale.Y);
}

/// <summary>
/// The dark cover of the whole canvas except its own rectangle (the hole), with an optional frame round the
/// hole. As a pointer target it takes every touch outside the hole, so only what lies under the hole is reached.
/// </summary>
public sealed class FocusCover : Graphic
{
    /// <summary>The mask's visibility, 0 or 1 as the focus decides; the colour keeps its own alpha.</summary>
    public float Opacity { get; set; } = 1;
    public Color FrameColor { get; set; } = Color.White;
    public float FrameWidth { get; set; }

    public override bool HitTest(Vector2 local) => !Rect.Rect.Contains(local);

    protected override void Draw(CanvasDrawContext context)
    {
        if (Opacity <= 0) return;
        var color = context.Fade(DrawColor);
        color = color with { a = color.a * Opacity };
        if (color.a <= 0) return;
        var hole = context.ToScreen(Rect.Rect);
        var screen = Canvas?.RootCanvas.Rect.WorldRect ?? context.Clip;
        var list = context.List;
        var left = MathF.Max(screen.xMin, MathF.Min(hole.xMin, screen.xMax));
        var right = MathF.Min(screen.xMax, MathF.Max(hole.xMax, screen.xMin));
        var bottom = MathF.Max(screen.yMin, MathF.Min(hole.yMin, screen.yMax));
        var top = MathF.Min(screen.yMax, MathF.Max(hole.yMax, screen.yMin));
        Band(list, engine.Rect.MinMax(screen.xMin, screen.yMin, screen.xMax, bottom), color);
        Band(list, engine.Rect.MinMax(screen.xMin, top, screen.xMax, screen.yMax), color);
        Band(list, engine.Rect.MinMax(screen.xMin, bottom, left, top), color);
        Band(list, engine.Rect.MinMax(right, bottom, screen.xMax, top), color);
        if (FrameWidth <= 0) return;
        var frame = context.Fade(FrameColor);
        frame = frame with { a = frame.a * Opacity };
        var w = FrameWidth * context.Scale;
        Band(list, engine.Rect.MinMax(hole.xMin - w, hole.yMin - w, hole.xMax + w, hole.yMin), frame);
        Band(list, engine.Rect.MinMax(hole.xMin - w, hole.yMax, hole.xMax + w, hole.yMax + w), frame);
        Band(list, engine.Rect.MinMax(hole.xMin - w, hole.yMin, hole.xMin, hole.yMax), frame);
        Band(list, engine.Rect.MinMax(hole.xMax, hole.yMin, hole.xMax + w, hole.yMax), frame);
    }

    private static void Band(DrawList list, Rect r, Color color)
    {
        if (r.width > 0 && r.height > 0) list.AddRectangle(r, color, 0);
    }
}
