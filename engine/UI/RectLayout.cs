using System.Numerics;

namespace tevro.engine;

public enum RectEdge { Left, Right, Bottom, Top }

/// <summary>Told by a layout rectangle when its size changed; called on the enabled components of its object.</summary>
public interface IRectSizeListener
{
    void OnRectSizeChanged();
}

/// <summary>
/// The transform of a canvas element: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), an anchored position and a size delta. y is up and (0, 0) is the bottom-left,
/// so anchor (0, 1) is the parent's top-left corner. The local position is the pivot in the parent's space,
/// whose origin is the parent's pivot.
/// </summary>
public class RectLayout : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Rect _rect = new(-50, -50, 100, 100);
    private Vector2 _syncedLocal;
    private bool _syncing;
    // Layout passes visit only what changed: a rect on the way to a change, and whole subtrees that were
    // marked. A rect never laid out counts as changed throughout.
    internal bool LayoutDirty = true;
    internal bool LayoutAll = true;

    /// <summary>Raised after the size of the resolved rectangle changed.</summary>
    public event Action<RectLayout>? SizeChanged;

    /// <summary>The properties a layout controller sets on this rectangle, for inspection.</summary>
    public DrivenProperties Driven { get; internal set; }

    /// <summary>Makes a canvas element: a new object with a layout rectangle.</summary>
    public static RectLayout Create(string name, SceneObject? parent = null)
    {
        var o = parent?.IsTemplate == true ? CreateTemplateChild(name, parent) : new SceneObject(name, parent);
        return o.UseTransform<RectLayout>();
    }

    private static SceneObject CreateTemplateChild(string name, SceneObject parent)
    {
        var o = SceneObject.CreateTemplate(name);
        o.SetParent(parent, worldPositionStays: false);
        return o;
    }

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Resolve(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Resolve(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; _pinnedKnown = false; Resolve(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Resolve(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Resolve(); } }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            Resolve();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            Resolve();
        }
    }

    /// <summary>The resolved rectangle in local space: (0, 0) is the pivot.</summary>
    public Rect Rect => _rect;

    public Vector2 Size => _rect.size;

    public RectLayout? ParentRect => SceneObject?.Parent?.Transform as RectLayout;

    /// <summary>Sets anchors, pivot, size delta and anchored position in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        _pinnedKnown = false;
        Resolve();
    }

    /// <summary>Makes the rectangle fill its parent, inset by the given offsets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left, bottom) + _sizeDelta * _pivot;
        Resolve();
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize;
        var d = _sizeDelta;
        d[axis] = size - parent[axis] * (_anchorMax[axis] - _anchorMin[axis]);
        SizeDelta = d;
    }

    /// <summary>Whether <see cref="SetInsetAndSizeFromParentEdge"/> with these values would change nothing.</summary>
    internal bool IsInsetFromParentEdge(RectEdge edge, float inset, float size)
    {
        var (axis, anchor, position) = EdgePlacement(edge, inset, size);
        return _anchorMin[axis] == anchor && _anchorMax[axis] == anchor && _sizeDelta[axis] == size && _anchoredPosition[axis] == position;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var (axis, anchor, position) = EdgePlacement(edge, inset, size);
        _anchorMin[axis] = anchor;
        _anchorMax[axis] = anchor;
        _sizeDelta[axis] = size;
        _anchoredPosition[axis] = position;
        Resolve();
    }

    private (int Axis, float Anchor, float Position) EdgePlacement(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        return (axis, end ? 1f : 0f, end ? -inset - size * (1 - _pivot[axis]) : inset + size * _pivot[axis]);
    }

    // ---- conversions

    /// <summary>The corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new(_rect.xMin, _rect.yMin), m);
        corners[1] = Vector2.Transform(new(_rect.xMin, _rect.yMax), m);
        corners[2] = Vector2.Transform(new(_rect.xMax, _rect.yMax), m);
        corners[3] = Vector2.Transform(new(_rect.xMax, _rect.yMin), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>The canvas this element is drawn by, or none outside a canvas.</summary>
    public Canvas? Canvas => Canvas.Of(SceneObject);

    /// <summary>A screen point (pixels, y up) in this rectangle's local space; false when the point cannot be mapped.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var world = Canvas?.ScreenToWorld(screen) ?? screen;
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) { local = default; return false; }
        local = Vector2.Transform(world, inv);
        return true;
    }

    public Vector2 LocalToScreen(Vector2 local)
    {
        var world = TransformPoint(local);
        return Canvas?.WorldToScreen(world) ?? world;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && _rect.Contains(local);

    // ---- resolution

    private Vector2 ParentSize => ParentRect?._rect.size ?? Vector2.Zero;

    /// <summary>The point in the parent's space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference(out Vector2 anchorSpan)
    {
        var p = ParentRect?._rect ?? Rect.Zero;
        var min = p.position + p.size * _anchorMin;
        var max = p.position + p.size * _anchorMax;
        anchorSpan = max - min;
        return min + anchorSpan * _pivot;
    }

    // The axes (x 1, y 2) on which every child rect is anchored at this rect's pivot, so that a change of this
    // rectangle along them moves none of them (a list's rows, anchored at the top of a content whose pivot is
    // at the top): worked out as the children are resolved, forgotten when the pivot changes or a child that is
    // not anchored so is resolved.
    private int _pinnedAxes;
    private bool _pinnedKnown;

    private int PinnedAxesIn(RectLayout parent) =>
        (_anchorMin.X == _anchorMax.X && _anchorMin.X == parent._pivot.X ? 1 : 0) | (_anchorMin.Y == _anchorMax.Y && _anchorMin.Y == parent._pivot.Y ? 2 : 0);

    /// <summary>Recomputes the rectangle and the local position from the anchors; children follow a changed rectangle.</summary>
    internal void Resolve()
    {
        if (SceneObject is null) return;
        if (ParentRect is { _pinnedKnown: true } holder && (PinnedAxesIn(holder) & holder._pinnedAxes) != holder._pinnedAxes)
            holder._pinnedKnown = false;
        var reference = AnchorReference(out var span);
        var size = span + _sizeDelta;
        var local = reference + _anchoredPosition;
        if (local != LocalPosition)
        {
            _syncing = true;
            LocalPosition = local;
            _syncing = false;
        }
        _syncedLocal = local;
        var next = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (next == _rect) return;
        var sizeChanged = next.size != _rect.size;
        var changedAxes = (next.x != _rect.x || next.width != _rect.width ? 1 : 0) | (next.y != _rect.y || next.height != _rect.height ? 2 : 0);
        _rect = next;
        OwnDrawChanged();
        // A child anchored at the pivot on every axis that changed would be worked out where it is.
        if (!_pinnedKnown || (changedAxes & ~_pinnedAxes) != 0)
        {
            var pinned = 3;
            var children = SceneObject.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Transform is not RectLayout r) continue;
                r.Resolve();
                pinned &= r.PinnedAxesIn(this);
            }
            _pinnedAxes = pinned;
            _pinnedKnown = true;
        }
        if (sizeChanged)
        {
            MarkLayoutChanged(wholeSubtree: false);
            NotifySizeChanged();
        }
    }

    /// <summary>
    /// Notes that this rect (and, with <paramref name="wholeSubtree"/>, everything under it) must be laid out
    /// again, with every rect above it on the way there.
    /// </summary>
    internal void MarkLayoutChanged(bool wholeSubtree)
    {
        if (wholeSubtree) LayoutAll = true;
        // Always to the top: a rect left marked below a cleared one must still be reached.
        for (var r = this; r is not null;)
        {
            var parent = r.ParentRect;
            r.LayoutDirty = true;
            if (r.SceneObject.ActiveSelf) r.ListIn(parent);
            r = parent;
        }
    }

    internal void ClearLayoutChanged()
    {
        LayoutDirty = LayoutAll = false;
        Unlist();
    }

    // The marked children of a rect, so that a pass over a large group goes to those alone. A marked child is
    // in its parent's list while it is switched on (switching it on lists it again); order means nothing.
    private List<RectLayout>? _dirtyChildren;
    private RectLayout? _listedIn;
    private int _listedAt;

    /// <summary>The marked children that are switched on; null before any was.</summary>
    internal List<RectLayout>? DirtyChildren => _dirtyChildren;

    /// <summary>Changes whenever a child comes, goes, is switched on or off or moves among its siblings.</summary>
    internal int ChildrenVersion { get; private set; }

    /// <summary>Where the layout group of its parent keeps this rect among the children it lays out.</summary>
    internal int LayoutIndex = -1;

    private void ListIn(RectLayout? parent)
    {
        if (_listedIn == parent) return;
        Unlist();
        if (parent is null) return;
        var list = parent._dirtyChildren ??= new List<RectLayout>();
        _listedIn = parent;
        _listedAt = list.Count;
        list.Add(this);
    }

    /// <summary>Takes this rect out of its parent's list of marked children, leaving it marked.</summary>
    internal void Unlist()
    {
        if (_listedIn is not { } parent) return;
        var list = parent._dirtyChildren!;
        var last = list[^1];
        list[_listedAt] = last;
        last._listedAt = _listedAt;
        list.RemoveAt(list.Count - 1);
        _listedIn = null;
    }

    /// <summary>A marked rect that is switched on goes into its parent's list (a copied tree starts outside them).</summary>
    internal void KeepListed()
    {
        if (LayoutDirty && SceneObject.ActiveSelf) ListIn(ParentRect);
    }

    // What this rect and everything under it can draw, in its own space: worked out by the canvas as it
    // draws, kept until something under it changes. Invalid (or stale) here means so up to the top rect.
    // Stale: only its own graphics and the children listed may draw elsewhere, and its record of where its
    // children draw holds for the others, so that the canvas works out those few again instead of all of them.
    private Rect _drawBounds;
    private DrawBoundsState _drawBoundsState;
    private List<RectLayout>? _staleChildren;

    private enum DrawBoundsState : byte { Invalid, Known, Unknown, Stale }

    // More children changed than this are worked out again one by one, with the whole record.
    internal const int MaxStaleChildren = 8;

    /// <summary>What this rect draws itself, or which children it has, changed: all of it is worked out again.</summary>
    internal void InvalidateDrawBounds()
    {
        if (_drawBoundsState == DrawBoundsState.Invalid) return;
        var stale = _drawBoundsState == DrawBoundsState.Stale;
        _drawBoundsState = DrawBoundsState.Invalid;
        _staleChildren?.Clear();
        // A stale rect is already noted above.
        if (!stale) ParentRect?.ChildDrawChanged(this);
    }

    /// <summary>
    /// This rect's own rectangle changed: its graphics are worked out again, and the record of its children is
    /// kept (the ones that move with it note that themselves).
    /// </summary>
    private void OwnDrawChanged()
    {
        // Stale, its graphics are worked out again anyway.
        if (_drawBoundsState == DrawBoundsState.Stale) return;
        if (_drawBoundsState != DrawBoundsState.Known || ChildAreas is not { Usable: true })
        {
            InvalidateDrawBounds();
            return;
        }
        (_staleChildren ??= new List<RectLayout>()).Clear();
        _drawBoundsState = DrawBoundsState.Stale;
        ParentRect?.ChildDrawChanged(this);
    }

    /// <summary>A child moved or draws something else: noted, when this rect can work out that child alone.</summary>
    private void ChildDrawChanged(RectLayout child)
    {
        for (RectLayout? r = this; r is not null; child = r, r = r.ParentRect)
        {
            switch (r._drawBoundsState)
            {
                case DrawBoundsState.Invalid:
                    return;
                case DrawBoundsState.Stale:
                    if (!r._staleChildren!.Contains(child))
                    {
                        if (r._staleChildren.Count < MaxStaleChildren && r.HoldsArea(child)) r._staleChildren.Add(child);
                        else r.InvalidateDrawBounds();
                    }
                    return;
                case DrawBoundsState.Known when r.HoldsArea(child):
                    (r._staleChildren ??= new List<RectLayout>()).Add(child);
                    r._drawBoundsState = DrawBoundsState.Stale;
                    break;
                default:
                    r._drawBoundsState = DrawBoundsState.Invalid;
                    break;
            }
        }
    }

    private bool HoldsArea(RectLayout child) => ChildAreas is { Usable: true } areas && areas.IndexOf(child) >= 0;

    /// <summary>The children to work out again while stale; none otherwise.</summary>
    internal List<RectLayout>? StaleChildren => _drawBoundsState == DrawBoundsState.Stale ? _staleChildren : null;

    /// <summary>False while not worked out; <paramref name="known"/> false when something under it cannot say.</summary>
    internal bool TryGetDrawBounds(out Rect local, out bool known)
    {
        local = _drawBounds;
        known = _drawBoundsState == DrawBoundsState.Known;
        return _drawBoundsState is DrawBoundsState.Known or DrawBoundsState.Unknown;
    }

    /// <summary>The bounds last worked out, stale or not.</summary>
    internal Rect LastDrawBounds => _drawBounds;

    /// <summary>Where its children draw, when it has many laid along an axis; good while the draw bounds are known or stale.</summary>
    internal ChildAreas? ChildAreas;

    /// <summary>Where the record of its parent's children keeps this rect.</summary>
    internal int AreaIndex = -1;

    internal void SetDrawBounds(Rect local, bool known)
    {
        _drawBounds = local;
        _drawBoundsState = known ? DrawBoundsState.Known : DrawBoundsState.Unknown;
        _staleChildren?.Clear();
    }

    private void NotifySizeChanged()
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectSizeListener l && components[i].IsActiveAndEnabled)
            {
                try { l.OnRectSizeChanged(); }
                catch (Exception ex) { Log.Exception(ex, $"{l.GetType().Name}: size change handling failed"); }
            }
        }
        SizeChanged?.Invoke(this);
    }

    protected override void OnChanged()
    {
        // What it draws, in its own space, does not move with it: only what its parents draw does.
        ParentRect?.ChildDrawChanged(this);
        // A position set from outside moves the anchored position; rotation and scale leave it alone.
        if (_syncing || SceneObject is null || LocalPosition == _syncedLocal) return;
        _anchoredPosition = LocalPosition - AnchorReference(out _);
        _syncedLocal = LocalPosition;
    }

    protected internal override void OnHierarchyChanged(SceneObject? formerParent)
    {
        var parent = ParentRect;
        if (formerParent?.Transform is RectLayout left) left.ChildrenVersion++;
        if (parent is not null && parent.SceneObject != formerParent) parent.ChildrenVersion++;
        if (SceneObject.IsAlive && SceneObject.ActiveSelf) KeepListed();
        else Unlist();
        Resolve();
        if (formerParent?.Transform is RectLayout former && former.SceneObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(former);
        if (SceneObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    protected internal override Transform CloneFor(SceneObject owner)
    {
        var copy = (RectLayout)base.CloneFor(owner);
        copy.SizeChanged = null;
        copy.LayoutDirty = copy.LayoutAll = true;
        copy._drawBoundsState = DrawBoundsState.Invalid;
        copy.ChildAreas = null;
        copy._staleChildren = null;
        copy._dirtyChildren = null;
        copy._listedIn = null;
        copy.ChildrenVersion = 0;
        copy.LayoutIndex = copy.AreaIndex = -1;
        copy._pinnedKnown = false;
        return copy;
    }
}
