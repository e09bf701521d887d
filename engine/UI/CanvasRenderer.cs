using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Draws the canvases into the frame's draw list, bottom canvas first: each on its sorting layer (over the
/// game world's unless it names one), its elements in tree order, faded by their canvas groups and clipped by their masks.
/// </summary>
internal sealed class CanvasRenderer
{
    // Tests turn it off to compare against drawing everything.
    internal static bool LeavesOutHidden = true;

    private readonly UISystem _system;
    private CanvasDrawContext? _context;

    public CanvasRenderer(UISystem system) => _system = system;

    public void Draw()
    {
        var game = _system.Game;
        var list = game.DrawList;
        var context = _context is not null && _context.List == list ? _context : _context = new CanvasDrawContext(list);
        var screen = new Rect(0, 0, game.Screen.Width, game.Screen.Height);
        var layer = list.Layer; var order = list.Order; var depth = list.Depth;
        foreach (var canvas in _system.SortedCanvases())
        {
            list.Layer = canvas.EffectiveSortingLayer;
            list.Order = canvas.SortOrder;
            list.Depth = 0;
            var obj = canvas.SceneObject;
            var pushed = 0;
            if (!Ancestors(obj, screen, ref pushed, out var matrix, out var alpha, out var clip)) { PopAll(list, pushed); continue; }
            Walk(context, obj, matrix, alpha, clip, isStart: true);
            PopAll(list, pushed);
        }
        list.Layer = layer; list.Order = order; list.Depth = depth;
    }

    private static void PopAll(DrawList list, int count)
    {
        for (var i = 0; i < count; i++) list.PopClip();
    }

    /// <summary>A nested canvas is faded and clipped by what lies above it in the tree.</summary>
    private bool Ancestors(SceneObject start, Rect screen, ref int pushed, out Matrix3x2 matrix, out float alpha, out Rect clip)
    {
        matrix = start.Parent?.Transform.LocalToWorld ?? Matrix3x2.Identity;
        alpha = 1;
        clip = screen;
        var list = _system.Game.DrawList;
        for (var o = start.Parent; o is not null; o = o.Parent)
        {
            alpha *= GroupAlpha(o);
            if (MaskOf(o) is { } mask)
            {
                var r = mask.Rect.WorldRect;
                clip = clip.Intersect(r);
                list.PushClip(r);
                pushed++;
            }
        }
        return alpha > 0;
    }

    private static void Walk(CanvasDrawContext context, SceneObject o, Matrix3x2 parent, float alpha, Rect clip, bool isStart)
    {
        if (!o.ActiveSelf) return;
        var components = o.Components;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!isStart && c is Canvas { OverrideSorting: true }) return;
            if (c is CanvasGroup g) alpha *= g.Alpha;
            else if (c is RectMask m) mask = m;
        }
        if (alpha <= 0) return;
        var matrix = o.Transform.LocalMatrix * parent;
        // What lies wholly outside the screen or its masks is left out with everything under it.
        var rect = o.Transform as RectLayout;
        var bounds = default(Rect);
        var knownAtStart = LeavesOutHidden && rect is not null && rect.TryGetDrawBounds(out bounds, out var known) && known;
        if (!isStart && knownAtStart && !Overlaps(bounds, matrix, clip)) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            context.Set(matrix, alpha, clip);
            try { g.Draw(context); }
            catch (Exception ex) { Log.Exception(ex, $"Canvas: {g.GetType().Name} on '{o.Name}' failed to draw"); }
        }
        var pushed = false;
        if (mask is not null && rect is not null)
        {
            context.Set(matrix, alpha, clip);
            var area = context.ToScreen(rect.Rect);
            clip = clip.Intersect(area);
            if (clip.width <= 0 || clip.height <= 0) return;
            context.List.PushClip(area);
            pushed = true;
        }
        // Children laid along an axis are found by bisection: the ones out of view are not even placed. While a
        // few of them changed, the record holds for the others and those few are walked besides.
        var stale = LeavesOutHidden ? rect?.StaleChildren : null;
        if ((knownAtStart || stale is not null) && rect!.ChildAreas is { Usable: true } areas && areas.TryRange(matrix, clip, out var first, out var last))
        {
            if (stale is null) for (var k = first; k <= last; k++) Walk(context, areas[k], matrix, alpha, clip, isStart: false);
            else WalkWithStale(context, areas, stale, first, last, matrix, alpha, clip);
        }
        else
        {
            var children = o.ChildList;
            for (var i = 0; i < children.Count; i++) Walk(context, children[i], matrix, alpha, clip, isStart: false);
        }
        if (pushed) context.List.PopClip();
        if (rect is not null && !rect.TryGetDrawBounds(out _, out _)) WorkOutDrawBounds(o, rect);
    }

    /// <summary>The children in the range and the changed ones outside it, in child order.</summary>
    private static void WalkWithStale(CanvasDrawContext context, ChildAreas areas, List<RectLayout> stale, int first, int last,
        Matrix3x2 matrix, float alpha, Rect clip)
    {
        Span<int> outside = stackalloc int[RectLayout.MaxStaleChildren];
        var count = 0;
        for (var i = 0; i < stale.Count; i++)
        {
            var k = areas.IndexOf(stale[i]);
            if (k < 0 || (k >= first && k <= last)) continue;
            var at = count++;
            for (; at > 0 && outside[at - 1] > k; at--) outside[at] = outside[at - 1];
            outside[at] = k;
        }
        var e = 0;
        for (var k = first; k <= last; k++)
        {
            while (e < count && outside[e] < k) Walk(context, areas[outside[e++]], matrix, alpha, clip, isStart: false);
            Walk(context, areas[k], matrix, alpha, clip, isStart: false);
        }
        while (e < count) Walk(context, areas[outside[e++]], matrix, alpha, clip, isStart: false);
    }

    /// <summary>Whether a local rectangle, placed on screen by the matrix, reaches into the clip.</summary>
    private static bool Overlaps(Rect local, Matrix3x2 matrix, Rect clip) =>
        local.width >= 0 && local.height >= 0 && Place(local, matrix).Overlaps(clip);

    /// <summary>
    /// After its children were walked: the union of its graphics' areas and its children's, in its own space.
    /// A child not worked out yet (it returned early) leaves it for a later frame.
    /// </summary>
    private static void WorkOutDrawBounds(SceneObject o, RectLayout rect)
    {
        if (rect.StaleChildren is { } stale && WorkOutStale(o, rect, stale)) return;
        if (!GraphicsBounds(o, out var union, out var any)) { Unknown(rect); return; }
        var children = o.ChildList;
        var areas = children.Count >= ChildAreas.MinChildren ? rect.ChildAreas ??= new ChildAreas() : null;
        if (areas is null) rect.ChildAreas?.Clear();
        else areas.Begin();
        var anyChild = false;
        Rect childrenUnion = default;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            // A child without a rect keeps no record: what is under it cannot be told.
            if (child.Transform is not RectLayout childRect) { Unknown(rect); return; }
            if (!childRect.TryGetDrawBounds(out var r, out var known))
            {
                areas?.Clear();
                rect.InvalidateDrawBounds();
                return;
            }
            if (!known) { Unknown(rect); return; }
            if (r.width < 0) continue;   // draws nothing
            var placed = Place(r, child.Transform.LocalMatrix);
            childrenUnion = anyChild ? Union(childrenUnion, placed) : placed;
            anyChild = true;
            areas?.Add(childRect, placed);
        }
        if (areas is not null)
        {
            areas.End();
            areas.Union = childrenUnion;
        }
        if (anyChild) union = any ? Union(union, childrenUnion) : childrenUnion;
        // Nothing drawn anywhere below: an empty area that no clip reaches.
        rect.SetDrawBounds(any || anyChild ? union : new Rect(0, 0, -1, -1), known: true);
    }

    /// <summary>The union of the areas of its own graphics; false when one cannot tell.</summary>
    private static bool GraphicsBounds(SceneObject o, out Rect union, out bool any)
    {
        any = false;
        union = default;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (!g.TryGetDrawBounds(out var r)) return false;
            union = any ? Union(union, r) : r;
            any = true;
        }
        return true;
    }

    /// <summary>
    /// Only its own graphics and the children listed changed: their areas in the record and the union are
    /// brought up to date. False when that cannot be told from them alone, and everything is worked out again.
    /// </summary>
    private static bool WorkOutStale(SceneObject o, RectLayout rect, List<RectLayout> stale)
    {
        if (rect.ChildAreas is not { Usable: true } areas) return false;
        for (var i = 0; i < stale.Count; i++)
        {
            var child = stale[i];
            var k = areas.IndexOf(child);
            if (k < 0 || !child.SceneObject.ActiveSelf || !child.TryGetDrawBounds(out var r, out var known) || !known || r.width < 0) return false;
            if (!areas.Replace(k, Place(r, child.LocalMatrix))) return false;
        }
        if (!GraphicsBounds(o, out var union, out var any)) return false;
        if (areas.Count > 0) union = any ? Union(union, areas.Union) : areas.Union;
        rect.SetDrawBounds(any || areas.Count > 0 ? union : new Rect(0, 0, -1, -1), known: true);
        return true;
    }

    private static void Unknown(RectLayout rect)
    {
        rect.ChildAreas?.Clear();
        rect.SetDrawBounds(default, known: false);
    }

    private static Rect Place(Rect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var b = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        var c = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(Math.Min(a.xMin, b.xMin), Math.Min(a.yMin, b.yMin), Math.Max(a.xMax, b.xMax), Math.Max(a.yMax, b.yMax));

    private static float GroupAlpha(SceneObject o)
    {
        var a = 1f;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup g && g.IsActiveAndEnabled) a *= g.Alpha;
        return a;
    }

    private static RectMask? MaskOf(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectMask m && m.IsActiveAndEnabled) return m;
        return null;
    }
}
