using System.Numerics;

namespace tevro.engine;

/// <summary>The direction a recycled list runs in.</summary>
public enum ListAxis { Vertical, Horizontal }

/// <summary>
/// A long list over a scroll view that keeps only the rows in view, plus <see cref="Margin"/> on each side, alive.
/// Rows are copies of templates, one pool per template; a row that leaves the view is handed to the next index that
/// needs the same template before anything is hidden, so scrolling rebinds rows without waking or hiding any.
/// Items may have different sizes (<see cref="SizeOf"/>); <see cref="Relayout"/> reads them again. Item 0 sits at the
/// top (vertical) or left (horizontal) of the content. Hooks: <see cref="Bind"/> when a row takes an index,
/// <see cref="RowHidden"/> when a row leaves the list, <see cref="Rebuilt"/> after a rebuild,
/// <see cref="PositionChanged"/> whenever the scrolled distance changes, once the rows are in place.
/// </summary>
public sealed class RecycledList : Component
{
    private struct Row
    {
        public int Index;
        public SceneObject Obj;
        public SceneObject Template;
    }

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _pools = new(ReferenceEqualityComparer.Instance);
    private List<Row> _rows = new();
    private List<Row> _next = new();
    private readonly List<Row> _spare = new();
    private float[] _offsets = new float[1];
    private int _count;
    private int _first, _last = -1;
    private float _lastPosition = float.NaN;
    private Tween? _scrollTween;
    private ScrollView? _scroll;
    private bool _dirty;

    public ListAxis Axis = ListAxis.Vertical;
    /// <summary>Rows kept alive beyond each edge of the view.</summary>
    public int Margin = 1;
    public float Spacing;
    public float PaddingStart;
    public float PaddingEnd;
    /// <summary>The size of an item along the axis; <see cref="DefaultSize"/> when not set.</summary>
    public Func<int, float>? SizeOf;
    public float DefaultSize = 100;
    /// <summary>The template of an item's row; <see cref="Template"/> when not set.</summary>
    public Func<int, SceneObject>? TemplateOf;
    public SceneObject? Template;
    public Action<int, SceneObject>? Bind;
    public Action<int, SceneObject>? RowHidden;
    public event Action? Rebuilt;
    public event Action<float>? PositionChanged;

    /// <summary>
    /// The scroll view whose content holds the rows. The rows follow the content in this list's late update (its value
    /// event copies its listeners on every move), so the list goes after the scroll view, on its object or below it.
    /// </summary>
    public ScrollView? Scroll { get => _scroll; set => _scroll = value; }

    public int Count => _count;
    /// <summary>The length of the content along the axis.</summary>
    public float ContentSize => _offsets[_count] - Spacing * (_count > 0 ? 1 : 0) + PaddingEnd;
    public int FirstAlive => _first;
    public int LastAlive => _last;
    public int AliveCount => _rows.Count;

    /// <summary>Where item <paramref name="index"/> starts along the axis, from the content's start.</summary>
    public float OffsetOf(int index) => _offsets[Math.Clamp(index, 0, _count)];

    /// <summary>The row showing an index; none while that index is not alive.</summary>
    public SceneObject? RowAt(int index) => index >= _first && index <= _last && index - _first < _rows.Count ? _rows[index - _first].Obj : null;

    /// <summary>The k-th alive row, in index order (k from 0 to <see cref="AliveCount"/> - 1).</summary>
    public SceneObject AliveRow(int k) => _rows[k].Obj;
    public int AliveIndex(int k) => _rows[k].Index;

    /// <summary>How far the content is scrolled from its start.</summary>
    public float Position
    {
        get
        {
            if (_scroll?.Content is not { } content) return 0;
            return Axis == ListAxis.Vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        }
        set
        {
            if (_scroll?.Content is not { } content) return;
            var p = Math.Clamp(value, 0, MaxPosition);
            content.AnchoredPosition = Axis == ListAxis.Vertical ? new Vector2(content.AnchoredPosition.X, p) : new Vector2(-p, content.AnchoredPosition.Y);
            UpdateRows();
        }
    }

    public float ViewSize => _scroll is null ? 0 : _scroll.ViewRect.Rect.size[Axis == ListAxis.Vertical ? 1 : 0];
    public float MaxPosition => Math.Max(0, ContentSize - ViewSize);

    /// <summary>Shows <paramref name="count"/> items: every alive row is bound again; the scroll position stays where it is, within bounds.</summary>
    public void SetCount(int count)
    {
        _count = Math.Max(0, count);
        StopScrollTween();
        MeasureAll();
        ReleaseAll();
        if (Position > MaxPosition) Position = MaxPosition;
        UpdateRows();
        Rebuilt?.Invoke();
    }

    /// <summary>Reads every item's size again and puts the alive rows where they now belong (rows that changed size).</summary>
    public void Relayout()
    {
        MeasureAll();
        foreach (var row in _rows) Place(row.Obj, row.Index);
        _dirty = true;
        UpdateRows();
    }

    /// <summary>Brings item <paramref name="index"/> to <paramref name="inset"/> from the view's start, at once or over <paramref name="seconds"/> of real time.</summary>
    public void ScrollTo(int index, float inset = 0, float seconds = 0)
    {
        if (_count == 0) return;
        StopScrollTween();
        _scroll?.StopMovement();
        var target = Math.Clamp(OffsetOf(Math.Clamp(index, 0, _count - 1)) - inset, 0, MaxPosition);
        if (!(seconds > 0))
        {
            Position = target;
            return;
        }
        _scrollTween = Tweens.To(() => Position, p => Position = p, target, seconds).SetEase(Ease.OutCubic).SetUnscaled().SetTarget(this);
    }

    /// <summary>
    /// Where the list stands when item <paramref name="index"/>'s point at <paramref name="itemPivot"/> (0 its start,
    /// 1 its end) meets the view's point at <paramref name="viewPivot"/>, within the scrollable length.
    /// </summary>
    public float PositionFor(int index, float viewPivot, float itemPivot)
    {
        if (_count == 0) return 0;
        var i = Math.Clamp(index, 0, _count - 1);
        return Math.Clamp(_offsets[i] + itemPivot * SizeAt(i) - viewPivot * ViewSize, 0, MaxPosition);
    }

    /// <summary>Brings an item to a point of the view at once (see <see cref="PositionFor"/>).</summary>
    public void JumpTo(int index, float viewPivot, float itemPivot)
    {
        StopScrollTween();
        _scroll?.StopMovement();
        Position = PositionFor(index, viewPivot, itemPivot);
    }

    /// <summary>
    /// Scrolls an item to a point of the view over <paramref name="seconds"/> of unscaled time, in place of any scroll
    /// running. <paramref name="progress"/> hears each step's share of the way (0 to 1); answering false ends the scroll there.
    /// </summary>
    public void SmoothScrollTo(int index, float viewPivot, float itemPivot, float seconds, Func<float, bool>? progress = null)
    {
        StopScrollTween();
        _scroll?.StopMovement();
        var from = Position;
        var to = PositionFor(index, viewPivot, itemPivot);
        if (!(seconds > 0))
        {
            Position = to;
            progress?.Invoke(1);
            return;
        }
        var t = 0f;
        Tween? tween = null;
        tween = _scrollTween = Tweens.To(() => t, v =>
        {
            t = v;
            Position = from + (to - from) * v;
            if (progress is not null && !progress(v) && ReferenceEquals(_scrollTween, tween)) StopScrollTween();
        }, 1f, seconds).SetEase(Ease.InOutSine).SetUnscaled().SetTarget(this);
    }

    /// <summary>How many items the view shows at least in part now.</summary>
    public int VisibleItemCount
    {
        get
        {
            if (_count == 0 || _scroll?.Content is null) return 0;
            var position = Position;
            var end = position + ViewSize;
            var first = IndexAt(position);
            var last = IndexAt(end);
            if (last > first && _offsets[last] >= end) last--;
            return last - first + 1;
        }
    }

    protected override void LateUpdate() => UpdateRows();

    protected override void OnDestroy()
    {
        StopScrollTween();
        Scroll = null;
    }

    private void StopScrollTween()
    {
        _scrollTween?.Kill();
        _scrollTween = null;
    }

    private void MeasureAll()
    {
        if (_offsets.Length < _count + 1) Array.Resize(ref _offsets, Math.Max(_count + 1, _offsets.Length * 2));
        var at = PaddingStart;
        for (var i = 0; i < _count; i++)
        {
            _offsets[i] = at;
            at += Math.Max(0, SizeOf?.Invoke(i) ?? DefaultSize) + Spacing;
        }
        _offsets[_count] = at;
        if (_scroll?.Content is { } content)
        {
            var size = ContentSize;
            content.SizeDelta = Axis == ListAxis.Vertical ? new Vector2(content.SizeDelta.X, size) : new Vector2(size, content.SizeDelta.Y);
        }
    }

    private float SizeAt(int i) => _offsets[i + 1] - _offsets[i] - Spacing;

    /// <summary>The first item whose end lies past <paramref name="position"/>.</summary>
    private int IndexAt(float position)
    {
        int lo = 0, hi = _count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_offsets[mid] + SizeAt(mid) <= position) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void UpdateRows()
    {
        if (_scroll?.Content is null) return;
        var position = Position;
        var view = ViewSize;
        if (!_dirty && position == _lastPosition && _rows.Count > 0 == _count > 0 && !ViewChanged(view)) return;
        _dirty = false;
        var moved = position != _lastPosition;
        _lastPosition = position;
        _lastView = view;
        int first = 0, last = -1;
        if (_count > 0)
        {
            first = Math.Max(0, IndexAt(position) - Margin);
            var end = position + view;
            var lastSeen = IndexAt(end);
            // An item that starts where the view ends is not in view.
            if (lastSeen > 0 && _offsets[lastSeen] >= end) lastSeen--;
            last = Math.Min(_count - 1, lastSeen + Margin);
        }
        if (first != _first || last != _last || _rows.Count != last - first + 1) Reassign(first, last);
        // After the rows took their indices, so a listener reads the rows in view.
        if (moved) PositionChanged?.Invoke(position);
    }

    private float _lastView = float.NaN;
    private bool ViewChanged(float view) => view != _lastView;

    private void Reassign(int first, int last)
    {
        // Rows leaving the range become spares, handed to entering indices of the same template first.
        foreach (var row in _rows)
            if (row.Index < first || row.Index > last) _spare.Add(row);
        _next.Clear();
        for (var i = first; i <= last; i++)
        {
            if (i >= _first && i <= _last && i - _first < _rows.Count && _rows[i - _first].Index == i && i >= first)
            {
                _next.Add(_rows[i - _first]);
                continue;
            }
            var template = TemplateOf?.Invoke(i) ?? Template ?? throw new InvalidOperationException($"RecycledList on {SceneObject.Name} has no row template for item {i}");
            var obj = TakeSpare(template) ?? TakePooled(template) ?? SceneObject.Instantiate(template, _scroll!.Content!.SceneObject);
            if (!obj.ActiveSelf) obj.SetActive(true);
            Place(obj, i);
            _next.Add(new Row { Index = i, Obj = obj, Template = template });
            Bind?.Invoke(i, obj);
        }
        foreach (var spare in _spare) Release(spare);
        _spare.Clear();
        (_rows, _next) = (_next, _rows);
        _next.Clear();
        (_first, _last) = (first, last);
    }

    private SceneObject? TakeSpare(SceneObject template)
    {
        for (var k = _spare.Count - 1; k >= 0; k--)
        {
            if (_spare[k].Template != template) continue;
            var obj = _spare[k].Obj;
            RowHidden?.Invoke(_spare[k].Index, obj);
            _spare.RemoveAt(k);
            return obj;
        }
        return null;
    }

    private SceneObject? TakePooled(SceneObject template)
    {
        if (!_pools.TryGetValue(template, out var pool)) return null;
        while (pool.Count > 0)
        {
            var obj = pool.Pop();
            if (!obj.IsDying) return obj;
        }
        return null;
    }

    private void Release(Row row)
    {
        RowHidden?.Invoke(row.Index, row.Obj);
        if (row.Obj.IsDying) return;
        row.Obj.SetActive(false);
        if (!_pools.TryGetValue(row.Template, out var pool)) _pools[row.Template] = pool = new Stack<SceneObject>();
        pool.Push(row.Obj);
    }

    private void ReleaseAll()
    {
        foreach (var row in _rows) Release(row);
        _rows.Clear();
        (_first, _last) = (0, -1);
        _dirty = true;
    }

    /// <summary>Puts a row at its item's place: stretched across the content, its length the item's size.</summary>
    private void Place(SceneObject obj, int index)
    {
        var rect = obj.UseTransform<RectLayout>();
        var size = SizeAt(index);
        if (Axis == ListAxis.Vertical)
            rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -_offsets[index]), new Vector2(0, size));
        else
            rect.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(_offsets[index], 0), new Vector2(size, 0));
    }

    /// <summary>Anchors a content rectangle at the start of its viewport for this list's axis.</summary>
    public static void AnchorContent(RectLayout content, ListAxis axis)
    {
        if (axis == ListAxis.Vertical) content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        else content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
    }
}
