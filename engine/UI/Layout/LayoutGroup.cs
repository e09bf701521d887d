using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Base of the groups that place their active children. The layout pass calls, per axis, the input step
/// (children already measured) and then the set step (this rectangle already sized). Changing a setting,
/// enabling or disabling the group, or a child coming or going marks the layout for rebuild.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectSizeListener
{
    private Padding _padding;
    private Alignment _childAlignment = Alignment.UpperLeft;
    // Not readonly: a copied group gets its own lists and totals.
    private float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];

    protected List<RectLayout> RectChildren = new();
    protected readonly DrivenTracker Tracker = new();

    public Padding Padding { get => _padding; set => Set(ref _padding, value); }
    public Alignment ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    public float MinWidth => _min[0];
    public float PreferredWidth => _preferred[0];
    public float FlexibleWidth => _flexible[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _preferred[1];
    public float FlexibleHeight => _flexible[1];
    public virtual int LayoutPriority => 0;

    public float GetTotalMinSize(int axis) => _min[axis];
    public float GetTotalPreferredSize(int axis) => _preferred[axis];
    public float GetTotalFlexibleSize(int axis) => _flexible[axis];

    /// <summary>Gathers the active children that take part (those not asking to be ignored).</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        GatherChildren();
        Tracker.Clear();
    }

    /// <summary>Fills <see cref="RectChildren"/>.</summary>
    protected void GatherChildren()
    {
        RectChildren.Clear();
        var children = SceneObject.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.Transform is not RectLayout r || Ignores(child)) continue;
            RectChildren.Add(r);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>Whether a child of this group's object is one it lays out.</summary>
    protected static bool TakesPart(RectLayout child) => child.SceneObject.ActiveInHierarchy && !Ignores(child.SceneObject);

    private static bool Ignores(SceneObject child)
    {
        var components = child.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _min[axis] = totalMin;
        _preferred[axis] = totalPreferred;
        _flexible[axis] = totalFlexible;
    }

    /// <summary>0 for the start (left or top) of the axis, 0.5 for the middle, 1 for the end.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along the axis, measured from the left or the top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var surplus = Rect.Rect.size[axis] - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected static DrivenProperties Placing(int axis, bool sized) => axis == 0
        ? DrivenProperties.AnchoredPositionX | DrivenProperties.AnchorMinX | DrivenProperties.AnchorMaxX | (sized ? DrivenProperties.SizeDeltaX : 0)
        : DrivenProperties.AnchoredPositionY | DrivenProperties.AnchorMinY | DrivenProperties.AnchorMaxY | (sized ? DrivenProperties.SizeDeltaY : 0);

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge and gives it a size.</summary>
    protected void SetChildAlongAxis(RectLayout child, int axis, float pos, float size)
    {
        Tracker.Add(child, Placing(axis, sized: true));
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    /// <summary>Places a child without touching its size.</summary>
    protected void SetChildAlongAxis(RectLayout child, int axis, float pos)
    {
        Tracker.Add(child, Placing(axis, sized: false));
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, child.SizeDelta[axis]);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Marks this group's layout for rebuild.</summary>
    protected void SetDirty()
    {
        if (SceneObject is null || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        Tracker.Clear();
        if (SceneObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    void IRectSizeListener.OnRectSizeChanged()
    {
        // Groups inside another group are rebuilt with it; only a root needs to ask.
        if (Rect.ParentRect is { } parent && parent.SceneObject.GetComponent<ILayoutGroup>() is Component { IsActiveAndEnabled: true }) return;
        SetDirty();
    }

    protected override void OnDestroy() => Tracker.Clear();
}
