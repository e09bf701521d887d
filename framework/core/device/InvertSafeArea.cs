using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// Covers the margins a <see cref="SafeArea"/> panel leaves: its rectangle reaches past the panel by the
/// safe-area insets. Awake finds the parent panel; Start applies and follows every application of the parent.
/// </summary>
public class InvertSafeArea : Component
{
    /// <summary>Stretch to the parent before applying the insets.</summary>
    public bool useNormal;
    public SafeArea? ParentSafeArea;

    private RectLayout? _rect;
    private SafeArea? _listening;

    protected override void Awake() => ParentSafeArea ??= SceneObject.Parent?.GetComponentInParent<SafeArea>(includeInactive: true);

    protected override void Start()
    {
        if (ParentSafeArea is null) return;
        _listening = ParentSafeArea;
        _listening.onApplied += Apply;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_listening is not null) _listening.onApplied -= Apply;
        _listening = null;
    }

    /// <summary>Recomputes the rectangle from the parent panel's anchors and size.</summary>
    public void Apply()
    {
        var parent = ParentSafeArea;
        if (parent?.Panel is not { } panel) return;
        var rect = _rect ??= SceneObject.UseTransform<RectLayout>();
        var aMin = panel.AnchorMin;
        var aMax = panel.AnchorMax;
        var size = panel.Rect.size;
        // Anchors that meet on an axis give an infinite full size there; that axis is then unusable.
        var fullW = size.X / (aMax.X - aMin.X);
        var fullH = size.Y / (aMax.Y - aMin.Y);
        if (useNormal)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
        if (parent.ApplyBottom) rect.OffsetMin = new Vector2(-aMin.X * fullW, -aMin.Y * fullH);
        if (parent.ApplyTop) rect.OffsetMax = new Vector2((1 - aMax.X) * fullW, (1 - aMax.Y) * fullH);
        if (!useNormal) rect.SizeDelta += new Vector2(rect.Rect.height, 0);
    }
}
