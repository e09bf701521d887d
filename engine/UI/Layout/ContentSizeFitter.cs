/*
 * Sizes the object's own rectangle to its content, each axis by its own fit mode. Enabling,
 * disabling, a new mode or a size change marks the rectangle for rebuild, and the two layout steps
 * then apply the modes through Fit. The horizontal step must run first, as it clears the tracker
 * that both steps add to.
 */
namespace tevro.engine;

/// <summary>Sizes its own rectangle to the min or preferred size of its content, per axis, in the layout pass.</summary>
public class ContentSizeFitter : Component, ILayoutSelfController, IRectSizeListener
{
    private FitMode _horizontalFit = FitMode.Unconstrained;
    private FitMode _verticalFit = FitMode.Unconstrained;
    private readonly DrivenTracker _tracker = new();

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; SetDirty(); } }

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    public virtual void SetLayoutHorizontal()
    {
        // Lets go of both axes, so one switched to Unconstrained stops being driven. Clearing in
        // the vertical step would drop the X claim just made.
        _tracker.Clear();
        Fit(0);
    }

    public virtual void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rect = Rect;
        _tracker.Add(rect, axis == 0 ? DrivenProperties.SizeDeltaX : DrivenProperties.SizeDeltaY);
        rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis));
    }

    protected void SetDirty()
    {
        // A mode changed while disabled is still stored, and OnEnable marks the rebuild for it.
        if (SceneObject is null || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        _tracker.Clear();
        if (SceneObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    void IRectSizeListener.OnRectSizeChanged() => SetDirty();
}
