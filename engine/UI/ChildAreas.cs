using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Where the children of a rect draw, in its space and in child order, kept with its draw bounds when they lie
/// one after another along an axis (a list's rows): the canvas then finds the children in view by bisection
/// instead of placing every one of them.
/// </summary>
internal sealed class ChildAreas
{
    // Fewer children are cheaper to look at one by one than to keep a record of.
    public const int MinChildren = 16;

    private SceneObject[] _objects = [];
    private Rect[] _areas = [];
    private bool _upX, _downX, _upY, _downY;
    private bool _alongY, _descending;
    private int _held;

    public int Count { get; private set; }
    /// <summary>Where the children draw together, with none of the rect's own graphics; nothing while Count is 0.</summary>
    public Rect Union;
    public bool Usable { get; private set; }
    public bool AlongY => Usable && _alongY;
    public SceneObject this[int i] => _objects[i];

    public void Begin()
    {
        _held = Math.Max(_held, Count);
        Count = 0;
        Usable = false;
        _upX = _downX = _upY = _downY = true;
    }

    /// <summary>A child that draws something, in child order.</summary>
    public void Add(RectLayout child, Rect area)
    {
        if (Count == _objects.Length)
        {
            Array.Resize(ref _objects, Math.Max(MinChildren, Count * 2));
            Array.Resize(ref _areas, _objects.Length);
        }
        if (Count > 0)
        {
            var last = _areas[Count - 1];
            _upX &= area.xMin >= last.xMin && area.xMax >= last.xMax;
            _downX &= area.xMin <= last.xMin && area.xMax <= last.xMax;
            _upY &= area.yMin >= last.yMin && area.yMax >= last.yMax;
            _downY &= area.yMin <= last.yMin && area.yMax <= last.yMax;
        }
        _objects[Count] = child.SceneObject;
        _areas[Count] = area;
        child.AreaIndex = Count;
        Count++;
    }

    /// <summary>Where the record holds the child, or -1.</summary>
    public int IndexOf(RectLayout child)
    {
        var k = child.AreaIndex;
        return k >= 0 && k < Count && _objects[k] == child.SceneObject ? k : -1;
    }

    /// <summary>
    /// A child's new area, and the union with it; false when it would break the order the record relies on, or
    /// when the union cannot be told without the other children, and the record is to be made again.
    /// </summary>
    public bool Replace(int k, Rect area)
    {
        if (k > 0 && !InOrder(_areas[k - 1], area)) return false;
        if (k + 1 < Count && !InOrder(area, _areas[k + 1])) return false;
        var was = _areas[k];
        // Across the axis any child can make an edge; along it the first and the last make them.
        float lo, hi;
        if (_alongY ? !Edge(Union.xMin, was.xMin, area.xMin, isMin: true, out lo) || !Edge(Union.xMax, was.xMax, area.xMax, isMin: false, out hi)
            : !Edge(Union.yMin, was.yMin, area.yMin, isMin: true, out lo) || !Edge(Union.yMax, was.yMax, area.yMax, isMin: false, out hi))
            return false;
        _areas[k] = area;
        Rect first = _areas[0], last = _areas[Count - 1];
        var union = _alongY
            ? Rect.MinMax(lo, Math.Min(first.yMin, last.yMin), hi, Math.Max(first.yMax, last.yMax))
            : Rect.MinMax(Math.Min(first.xMin, last.xMin), lo, Math.Max(first.xMax, last.xMax), hi);
        // Left as it was when no edge moved, so that rounding does not make it drift.
        if (union.xMin != Union.xMin || union.yMin != Union.yMin || union.xMax != Union.xMax || union.yMax != Union.yMax) Union = union;
        return true;
    }

    // An edge of the union when one child's edge went from `was` to `now`: false when that child alone made
    // the edge and no longer reaches it.
    private static bool Edge(float edge, float was, float now, bool isMin, out float result)
    {
        result = edge;
        if (isMin ? now <= was : now >= was)
        {
            result = isMin ? Math.Min(edge, now) : Math.Max(edge, now);
            return true;
        }
        return isMin ? was > edge : was < edge;
    }

    private bool InOrder(Rect a, Rect b) => (_alongY, _descending) switch
    {
        (true, false) => b.yMin >= a.yMin && b.yMax >= a.yMax,
        (true, true) => b.yMin <= a.yMin && b.yMax <= a.yMax,
        (false, false) => b.xMin >= a.xMin && b.xMax >= a.xMax,
        _ => b.xMin <= a.xMin && b.xMax <= a.xMax,
    };

    public void End()
    {
        _alongY = _upY || _downY;
        _descending = _alongY ? !_upY : !_upX;
        Usable = _alongY || _upX || _downX;
        // Nothing of a scene is held past what it keeps drawing.
        if (!Usable) Array.Clear(_objects, 0, Count);
        else if (_held > Count) Array.Clear(_objects, Count, _held - Count);
        _held = Usable ? Count : 0;
    }

    public void Clear()
    {
        Array.Clear(_objects, 0, Math.Max(_held, Count));
        _held = 0;
        Count = 0;
        Usable = false;
    }

    /// <summary>
    /// The children that can reach into <paramref name="clip"/> (screen space) when this rect is placed by
    /// <paramref name="matrix"/>; false when it is turned or skewed, and every child must be looked at.
    /// An empty range is first &gt; last.
    /// </summary>
    public bool TryRange(Matrix3x2 matrix, Rect clip, out int first, out int last)
    {
        first = 0;
        last = Count - 1;
        if (!Usable || matrix.M12 != 0 || matrix.M21 != 0 || matrix.M11 == 0 || matrix.M22 == 0) return false;
        // Back into local space, a pixel wider so that rounding never leaves out what the child's own test keeps.
        float lo, hi;
        if (_alongY) { lo = (clip.yMin - 1 - matrix.M32) / matrix.M22; hi = (clip.yMax + 1 - matrix.M32) / matrix.M22; }
        else { lo = (clip.xMin - 1 - matrix.M31) / matrix.M11; hi = (clip.xMax + 1 - matrix.M31) / matrix.M11; }
        if (lo > hi) (lo, hi) = (hi, lo);
        if (!(lo <= hi)) return false;   // NaN
        if (!_descending)
        {
            first = First(Bound.MaxAtLeast, lo);
            last = First(Bound.MinAbove, hi) - 1;
        }
        else
        {
            first = First(Bound.MinAtMost, hi);
            last = First(Bound.MaxBelow, lo) - 1;
        }
        return true;
    }

    private enum Bound : byte { MaxAtLeast, MinAbove, MinAtMost, MaxBelow }

    // The first child from which on the test holds (it goes from false to true along the children); Count if none.
    private int First(Bound test, float value)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var holds = test switch
            {
                Bound.MaxAtLeast => Max(mid) >= value,
                Bound.MinAbove => Min(mid) > value,
                Bound.MinAtMost => Min(mid) <= value,
                _ => Max(mid) < value,
            };
            if (holds) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    private float Min(int k) => _alongY ? _areas[k].yMin : _areas[k].xMin;
    private float Max(int k) => _alongY ? _areas[k].yMax : _areas[k].xMax;
}
