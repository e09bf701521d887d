/*
 * Adjusts UI rects at three independent points of layout. The grid places its children during the
 * vertical pass, working out a fresh start offset for each line. The fitter sizes its own rect one
 * axis at a time, horizontal pass first, and queues a rebuild when its modes, enabled state or
 * rect size change. The panel sizer writes its rect directly from the root canvas whenever its
 * size changes, guarding against the callback its own write can raise.
 */
using System.Collections;
using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>A grid that aligns a short last line on its own by the child alignment, instead of starting it at the edge of a full line.</summary>
public class GridLayoutGroupExt : GridLayoutGroup
{
    public override void SetLayoutVertical()
    {
        var count = RectChildren.Count;
        if (count == 0) return;
        GetCellCounts(out var cellsX, out var cellsY);
        // The corner's number packs two flags: the remainder reverses X and the quotient reverses
        // Y, so 3 reverses both and 0 neither.
        var cornerX = (int)StartCorner % 2;
        var cornerY = (int)StartCorner / 2;
        var horizontal = StartAxis == GridAxis.Horizontal;
        var perLine = Math.Max(1, horizontal ? cellsX : cellsY);
        var lines = (int)Math.Ceiling(count / (double)perLine);
        int usedX, usedY;
        if (horizontal)
        {
            // The block is never wider than its children need: 2 children in a grid of 3 columns
            // use 2 columns.
            usedX = Math.Clamp(cellsX, 1, count);
            usedY = Math.Clamp(cellsY, 1, Math.Max(1, lines));
        }
        else
        {
            usedY = Math.Clamp(cellsY, 1, count);
            usedX = Math.Clamp(cellsX, 1, Math.Max(1, lines));
        }
        Vector2 cell = CellSize, spacing = Spacing;
        var start = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var line = i / perLine;
            var place = i % perLine;
            if (place == 0)
            {
                // Only a last line that is not full gets its own count. With 5 children and 3 per
                // line, the second line holds 5 % 3 = 2; with 6 the remainder is 0 and the line
                // counts as full.
                var inLine = line == lines - 1 && count % perLine != 0 ? count % perLine : perLine;
                if (horizontal)
                    start = new Vector2(GetStartOffset(0, Span(inLine, cell.X, spacing.X)), GetStartOffset(1, Span(usedY, cell.Y, spacing.Y)));
                else
                    start = new Vector2(GetStartOffset(0, Span(usedX, cell.X, spacing.X)), GetStartOffset(1, Span(inLine, cell.Y, spacing.Y)));
            }
            var x = horizontal ? place : line;
            var y = horizontal ? line : place;
            // Reversed from the full line's count, as the plain grid does.
            if (cornerX == 1) x = usedX - 1 - x;
            if (cornerY == 1) y = usedY - 1 - y;
            SetChildAlongAxis(RectChildren[i], 0, start.X + (cell.X + spacing.X) * x, cell.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (cell.Y + spacing.Y) * y, cell.Y);
        }
    }

    /// <summary>
    /// Gaps lie only between cells: 3 cells of 100 with spacing 10 span 320, while a last line of 2
    /// spans 210 and so gets a different start offset.
    /// </summary>
    private static float Span(int cells, float cell, float spacing) => cells * cell + (cells - 1) * spacing;
}

/// <summary>
/// A content-size fitter that never asks for a layout rebuild in the middle of one: a change seen during a rebuild is
/// marked a frame later.
/// </summary>
public class FixContentSizeFitter : Component, ILayoutSelfController, IRectSizeListener
{
    public FitMode m_HorizontalFit = FitMode.Unconstrained;
    public FitMode m_VerticalFit = FitMode.Unconstrained;
    private RectLayout? m_Rect;
    private readonly DrivenTracker m_Tracker = new();

    public FitMode horizontalFit { get => m_HorizontalFit; set { if (m_HorizontalFit == value) return; m_HorizontalFit = value; SetDirty(); } }
    public FitMode verticalFit { get => m_VerticalFit; set { if (m_VerticalFit == value) return; m_VerticalFit = value; SetDirty(); } }

    public RectLayout Rect => m_Rect ??= SceneObject.UseTransform<RectLayout>();

    /// <summary>
    /// Clearing here drops what the last pass drove on both axes, so this must run before the
    /// vertical pass, which only adds to the tracker.
    /// </summary>
    public void SetLayoutHorizontal()
    {
        m_Tracker.Clear();
        Fit(0);
    }

    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? m_HorizontalFit : m_VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        m_Tracker.Add(Rect, axis == 0 ? DrivenProperties.SizeDeltaX : DrivenProperties.SizeDeltaY);
        // Any constrained mode other than MinSize takes the preferred size.
        Rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis));
    }

    protected void SetDirty()
    {
        if (SceneObject is null || !IsActiveAndEnabled) return;
        // Marking is put off while a rebuild is running; the routine does it after one frame.
        if (LayoutRebuilder.IsRebuilding) StartRoutine(MarkNextFrame());
        else LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    private IEnumerator MarkNextFrame()
    {
        yield return null;
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_Tracker.Clear();
        // The rect no longer gets its fitted size from here, so layout is asked to settle again,
        // unless the object is already going away.
        if (SceneObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    void IRectSizeListener.OnRectSizeChanged() => SetDirty();
}

/// <summary>Sizes its panel from the canvas when its own size changes: as high as the canvas (as wide, on a landscape screen), at the centre.</summary>
public class KeepSquareRatio : Component, IRectSizeListener
{
    public bool isHorizontalScreen;
    private RectLayout? _rect;
    private Canvas? _canvas;
    private RectLayout? _canvasRect;
    /// <summary>
    /// True while Apply writes the rect, so that a size callback raised by that write returns at
    /// once instead of recursing.
    /// </summary>
    private bool selfApply;

    void IRectSizeListener.OnRectSizeChanged() => Apply();

    public void Apply()
    {
        if (!IsActiveAndEnabled || selfApply) return;
        _rect ??= SceneObject.UseTransform<RectLayout>();
        _canvas ??= GetComponentInParent<Canvas>();
        _canvasRect ??= _canvas?.RootCanvas.Rect;
        if (_canvasRect is null) return;
        selfApply = true;
        try
        {
            Vector2 canvas = _canvasRect.Rect.size, own = _rect.Rect.size;
            // Only one axis is replaced, by the canvas's other dimension. On a 1080 x 1920 canvas
            // with the flag off, the width becomes 1920 and the height stays; on 1920 x 1080 with
            // it on, the height becomes 1920.
            _rect.SizeDelta = isHorizontalScreen ? new Vector2(own.X, canvas.X) : new Vector2(canvas.Y, own.Y);
            _rect.AnchoredPosition = Vector2.Zero;
        }
        finally { selfApply = false; }
    }
}
