using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Draws the canvases into the frame's draw list, bottom canvas first: each on its sorting layer (over the
/// game world's unless it names one), its elements in tree order, faded by their canvas groups and clipped by their masks.
/// </summary>
internal sealed class CanvasRenderer
{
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
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            context.Set(matrix, alpha, clip);
            try { g.Draw(context); }
            catch (Exception ex) { Log.Exception(ex, $"Canvas: {g.GetType().Name} on '{o.Name}' failed to draw"); }
        }
        var pushed = false;
        if (mask is not null && o.Transform is RectLayout rect)
        {
            context.Set(matrix, alpha, clip);
            var area = context.ToScreen(rect.Rect);
            clip = clip.Intersect(area);
            if (clip.width <= 0 || clip.height <= 0) return;
            context.List.PushClip(area);
            pushed = true;
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Walk(context, children[i], matrix, alpha, clip, isStart: false);
        if (pushed) context.List.PopClip();
    }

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
