namespace tevro.engine;

/// <summary>
/// Base of the horizontal and vertical groups: children in a row or a column with spacing. With control
/// flags the group sets the children's sizes from their min, preferred and flexible sizes; with force-expand
/// flags every child takes a share of the spare room.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;

    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }
    public bool ChildControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }
    public bool ChildControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }

    /// <summary>Children stack along y when true, along x when false.</summary>
    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        GatherChildren();
        var incremental = Incremental(0);
        // Children left where they were keep their driven record.
        if (!incremental) Tracker.Clear();
        CalcAlongAxis(0, incremental);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, Incremental(1));
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    // What each child asked for when last measured, per axis (min, preferred, flexible): a rebuild that comes in
    // for a change below one child measures that child again, and places only the children whose place or size
    // changes. A whole rebuild, a change of this group or of its children measures and places them all.
    private RectLayout[] _measured = [];
    private int _measuredCount = -1;
    private float[] _sizesX = [], _sizesY = [];
    private bool _knownX, _knownY;

    private float[] Sizes(int axis) => axis == 0 ? _sizesX : _sizesY;

    /// <summary>Whether the children measured last time are still all there, and nothing asks for a whole rebuild.</summary>
    private bool Incremental(int axis)
    {
        if (LayoutRebuilder.WholeNow || !(axis == 0 ? _knownX : _knownY) || _measuredCount != RectChildren.Count) return false;
        for (var i = 0; i < RectChildren.Count; i++)
            if (!ReferenceEquals(_measured[i], RectChildren[i])) return false;
        return true;
    }

    private void Remember(int axis)
    {
        if (axis == 1)
        {
            _knownY = true;
            return;
        }
        // The children are gathered in the horizontal step: a new list makes the vertical sizes unknown too.
        var n = RectChildren.Count;
        if (_measured.Length < n) _measured = new RectLayout[Math.Max(n, _measured.Length * 2)];
        for (var i = 0; i < n; i++) _measured[i] = RectChildren[i];
        Array.Clear(_measured, n, _measured.Length - n);
        _measuredCount = n;
        _knownX = true;
        _knownY = false;
    }

    private void ChildSizes(int i, int axis, bool measure, out float min, out float preferred, out float flexible)
    {
        var sizes = Sizes(axis);
        if (!measure)
        {
            min = sizes[3 * i];
            preferred = sizes[3 * i + 1];
            flexible = sizes[3 * i + 2];
            return;
        }
        GetChildSizes(RectChildren[i], axis, out min, out preferred, out flexible);
        if (3 * i + 2 >= sizes.Length) return;
        sizes[3 * i] = min;
        sizes[3 * i + 1] = preferred;
        sizes[3 * i + 2] = flexible;
    }

    private void GetChildSizes(RectLayout child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = preferred = child.SizeDelta[axis];
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expands(axis)) flexible = Math.Max(flexible, 1);
    }

    private void CalcAlongAxis(int axis, bool incremental)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        var across = IsVertical ^ (axis == 1);
        if (!incremental)
        {
            if (Sizes(axis).Length < 3 * RectChildren.Count)
            {
                var grown = new float[Math.Max(3 * RectChildren.Count, 2 * Sizes(axis).Length)];
                if (axis == 0) _sizesX = grown; else _sizesY = grown;
            }
        }
        for (var i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            ChildSizes(i, axis, !incremental || child.LayoutDirty || child.LayoutAll, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
        if (!incremental) Remember(axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = Rect.Rect.size[axis];
        var alignment = GetAlignmentOnAxis(axis);
        var across = IsVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // Sizes were measured in this rebuild's input step (or kept from the last one, for children unchanged).
        var known = axis == 0 ? _knownX : _knownY;
        if (across)
        {
            var inner = size - padding;
            for (var i = 0; i < RectChildren.Count; i++)
            {
                var child = RectChildren[i];
                ChildSizes(i, axis, !known, out var min, out var preferred, out var flexible);
                var required = Math.Clamp(inner, min, flexible > 0 ? Math.Max(min, size) : Math.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (Controls(axis)) Place(child, axis, start, required);
                else Place(child, axis, start + (required - child.SizeDelta[axis]) * alignment, child.SizeDelta[axis]);
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var flexibleShare = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - padding);
            else if (totalFlexible > 0) flexibleShare = surplus / totalFlexible;
        }
        var minToPreferred = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (var i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            ChildSizes(i, axis, !known, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minToPreferred + flexible * flexibleShare;
            if (Controls(axis)) Place(child, axis, pos, childSize);
            else Place(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment, child.SizeDelta[axis]);
            pos += childSize + _spacing;
        }
    }

    // A child already where it goes, and still driven (its record was kept), is left alone, unless the whole layout is rebuilt.
    private void Place(RectLayout child, int axis, float pos, float size)
    {
        var sized = Controls(axis);
        var placing = Placing(axis, sized);
        if (!LayoutRebuilder.WholeNow && (child.Driven & placing) == placing
            && child.IsInsetFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size)) return;
        if (sized) SetChildAlongAxis(child, axis, pos, size);
        else SetChildAlongAxis(child, axis, pos);
    }
}
