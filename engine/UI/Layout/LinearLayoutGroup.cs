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

    // What each child asked for when last measured and where it was put, per axis: a rebuild that comes in for
    // changes below a few children measures those again (the rect's list of marked children names them), and
    // places only the children whose place or size changes. A whole rebuild, a change of this group or of which
    // children take part measures and places them all.
    private sealed class AxisRecord : ICopyOnInstantiate
    {
        // Min, preferred and flexible of each child.
        public float[] Sizes = [];
        // Along the axis: the running totals before each child and after the last, three to a child.
        public float[] Sums = [];
        // Across the axis: the largest of each, padding included.
        public float MaxMin, MaxPreferred, MaxFlexible;
        // Where each child's slot starts and how long it is, along the axis.
        public float[] Slots = [];
        public bool Measured, Placed;
        // What the slots were worked out from: the start, the share of min to preferred and of the spare room,
        // and across the axis the rect's size.
        public float Start, Stretch, Share, Size;
        // The children whose sizes changed since they were placed, along the axis.
        public int FirstChanged = int.MaxValue, LastChanged = -1;

        public void Reset(int n)
        {
            if (Sums.Length < 3 * n + 3)
            {
                var capacity = Math.Max(n, Sizes.Length / 3 * 2);
                Sizes = new float[3 * capacity];
                Sums = new float[3 * capacity + 3];
                Slots = new float[2 * capacity];
            }
            Measured = Placed = false;
            FirstChanged = int.MaxValue;
            LastChanged = -1;
        }

        object ICopyOnInstantiate.CopyForInstance(Func<object, object> remap) => new AxisRecord();
    }

    private readonly AxisRecord _x = new(), _y = new();
    private int _childrenVersion;
    private bool _gathered;

    private AxisRecord Record(int axis) => axis == 0 ? _x : _y;

    public override void CalculateLayoutInputHorizontal()
    {
        if (!KeepsChildren()) Gather();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    /// <summary>Whether the children laid out last time are still the ones that take part, and nothing asks for a whole rebuild.</summary>
    private bool KeepsChildren()
    {
        if (LayoutRebuilder.WholeNow || !_gathered || _childrenVersion != Rect.ChildrenVersion) return false;
        // Switching a child off or ignoring it marks it.
        if (Rect.DirtyChildren is { } dirty)
            for (var i = 0; i < dirty.Count; i++)
                if (Measures(dirty[i]) != TakesPart(dirty[i])) return false;
        return true;
    }

    private void Gather()
    {
        GatherChildren();
        Tracker.Clear();
        for (var i = 0; i < RectChildren.Count; i++) RectChildren[i].LayoutIndex = i;
        _childrenVersion = Rect.ChildrenVersion;
        _gathered = true;
        _x.Reset(RectChildren.Count);
        _y.Reset(RectChildren.Count);
    }

    private bool Measures(RectLayout child)
    {
        var i = child.LayoutIndex;
        return i >= 0 && i < RectChildren.Count && ReferenceEquals(RectChildren[i], child);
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

    private void MeasureAll(AxisRecord r, int axis)
    {
        var sizes = r.Sizes;
        for (var i = 0; i < RectChildren.Count; i++)
            GetChildSizes(RectChildren[i], axis, out sizes[3 * i], out sizes[3 * i + 1], out sizes[3 * i + 2]);
        r.Measured = true;
        r.Placed = false;
    }

    private void CalcAlongAxis(int axis)
    {
        var r = Record(axis);
        var n = RectChildren.Count;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var across = IsVertical ^ (axis == 1);
        if (!r.Measured || LayoutRebuilder.WholeNow)
        {
            MeasureAll(r, axis);
            if (across) LargestOfAll(r, padding);
            else SumFrom(r, 0, padding);
        }
        else
        {
            var sizes = r.Sizes;
            var largestAgain = false;
            if (Rect.DirtyChildren is { } dirty)
            {
                for (var d = 0; d < dirty.Count; d++)
                {
                    var child = dirty[d];
                    if (!Measures(child)) continue;
                    var i = child.LayoutIndex;
                    GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                    if (min == sizes[3 * i] && preferred == sizes[3 * i + 1] && flexible == sizes[3 * i + 2]) continue;
                    if (across)
                    {
                        largestAgain |= !Largest(ref r.MaxMin, sizes[3 * i] + padding, min + padding)
                            | !Largest(ref r.MaxPreferred, sizes[3 * i + 1] + padding, preferred + padding)
                            | !Largest(ref r.MaxFlexible, sizes[3 * i + 2], flexible);
                    }
                    else
                    {
                        r.FirstChanged = Math.Min(r.FirstChanged, i);
                        r.LastChanged = Math.Max(r.LastChanged, i);
                    }
                    sizes[3 * i] = min;
                    sizes[3 * i + 1] = preferred;
                    sizes[3 * i + 2] = flexible;
                }
            }
            if (largestAgain) LargestOfAll(r, padding);
            if (!across && r.FirstChanged < n) SumFrom(r, r.FirstChanged, padding);
        }
        if (across) SetLayoutInputForAxis(r.MaxMin, Math.Max(r.MaxMin, r.MaxPreferred), r.MaxFlexible, axis);
        else
        {
            var sums = r.Sums;
            float totalMin = sums[3 * n], totalPreferred = sums[3 * n + 1], totalFlexible = sums[3 * n + 2];
            if (n > 0)
            {
                totalMin -= _spacing;
                totalPreferred -= _spacing;
            }
            SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
        }
    }

    // The running totals from child `from` on, each one added in turn as a whole pass adds it.
    private void SumFrom(AxisRecord r, int from, float padding)
    {
        var sizes = r.Sizes;
        var sums = r.Sums;
        if (from == 0)
        {
            sums[0] = padding;
            sums[1] = padding;
            sums[2] = 0;
        }
        for (var i = from; i < RectChildren.Count; i++)
        {
            sums[3 * i + 3] = sums[3 * i] + (sizes[3 * i] + _spacing);
            sums[3 * i + 4] = sums[3 * i + 1] + (sizes[3 * i + 1] + _spacing);
            sums[3 * i + 5] = sums[3 * i + 2] + sizes[3 * i + 2];
        }
    }

    private void LargestOfAll(AxisRecord r, float padding)
    {
        var sizes = r.Sizes;
        float min = padding, preferred = padding, flexible = 0;
        for (var i = 0; i < RectChildren.Count; i++)
        {
            min = Math.Max(sizes[3 * i] + padding, min);
            preferred = Math.Max(sizes[3 * i + 1] + padding, preferred);
            flexible = Math.Max(sizes[3 * i + 2], flexible);
        }
        r.MaxMin = min;
        r.MaxPreferred = preferred;
        r.MaxFlexible = flexible;
    }

    // One child's value went from `was` to `now`: false when it was the largest and the others must be looked at.
    private static bool Largest(ref float largest, float was, float now)
    {
        if (!(was < largest || now > largest)) return false;
        largest = Math.Max(now, largest);
        return true;
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var r = Record(axis);
        if (!r.Measured) MeasureAll(r, axis);
        var n = RectChildren.Count;
        var size = Rect.Rect.size[axis];
        var across = IsVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var whole = LayoutRebuilder.WholeNow || !r.Placed;
        var dirty = Rect.DirtyChildren;
        if (across)
        {
            if (whole || r.Size != size)
                for (var i = 0; i < n; i++) PlaceAcross(r, axis, i, size, padding);
            else if (dirty is not null)
                for (var d = 0; d < dirty.Count; d++)
                    if (Measures(dirty[d])) PlaceAcross(r, axis, dirty[d].LayoutIndex, size, padding);
            r.Size = size;
            r.Placed = true;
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
        // The same start and shares leave every slot before the first changed child where it was.
        var start = pos;
        var from = 0;
        var kept = !whole && r.Start == start && r.Stretch == minToPreferred && r.Share == flexibleShare;
        if (kept)
        {
            from = r.FirstChanged;
            if (from < n) pos = r.Slots[2 * from];
        }
        var sizes = r.Sizes;
        var slots = r.Slots;
        for (var i = from; i < n; i++)
        {
            var childSize = sizes[3 * i] + (sizes[3 * i + 1] - sizes[3 * i]) * minToPreferred + sizes[3 * i + 2] * flexibleShare;
            // Past the changed children, a slot found where it was leaves the rest where they were.
            if (kept && i > r.LastChanged && pos == slots[2 * i] && childSize == slots[2 * i + 1]) break;
            slots[2 * i] = pos;
            slots[2 * i + 1] = childSize;
            PlaceSlot(RectChildren[i], axis, pos, childSize);
            pos += childSize + _spacing;
        }
        // The other marked children are looked at in their slots.
        if (kept && dirty is not null)
            for (var d = 0; d < dirty.Count; d++)
            {
                var child = dirty[d];
                if (Measures(child)) PlaceSlot(child, axis, slots[2 * child.LayoutIndex], slots[2 * child.LayoutIndex + 1]);
            }
        r.Start = start;
        r.Stretch = minToPreferred;
        r.Share = flexibleShare;
        r.Placed = true;
        r.FirstChanged = int.MaxValue;
        r.LastChanged = -1;
    }

    private void PlaceAcross(AxisRecord r, int axis, int i, float size, float padding)
    {
        var sizes = r.Sizes;
        float min = sizes[3 * i], preferred = sizes[3 * i + 1], flexible = sizes[3 * i + 2];
        var required = Math.Clamp(size - padding, min, flexible > 0 ? Math.Max(min, size) : Math.Max(min, preferred));
        var start = GetStartOffset(axis, required);
        var child = RectChildren[i];
        if (Controls(axis)) Place(child, axis, start, required);
        else Place(child, axis, start + (required - child.SizeDelta[axis]) * GetAlignmentOnAxis(axis), child.SizeDelta[axis]);
    }

    private void PlaceSlot(RectLayout child, int axis, float pos, float childSize)
    {
        if (Controls(axis)) Place(child, axis, pos, childSize);
        else Place(child, axis, pos + (childSize - child.SizeDelta[axis]) * GetAlignmentOnAxis(axis), child.SizeDelta[axis]);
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
