namespace tevro.engine;

/// <summary>
/// The layout pass. A changed element marks the topmost layout group above it (or itself, when it is a
/// controller) for rebuild; the marked roots are rebuilt in the layout phase of the frame, parents first.
/// A rebuild runs four steps over the root's subtree: horizontal input (children first), horizontal
/// control (parents first), then the same two for the vertical axis. Each step enters only the rects on
/// the way to a marked one, the subtrees of marked ones and rects whose size changed; the others keep what
/// they worked out last time, which nothing has changed since. A rect keeps a list of its marked children,
/// so that the way to a change costs the same however many children lie beside it.
/// </summary>
public static class LayoutRebuilder
{
    private static int _rebuilding;

    /// <summary>True while a rebuild is running; a controller that changes sizes then should wait a frame.</summary>
    public static bool IsRebuilding => _rebuilding > 0;

    /// <summary>
    /// While an element or controller is called: whether everything under it is being laid out again (it or a rect
    /// above it changed as a whole, or the rebuild was asked for whole), so that nothing it kept may be used.
    /// </summary>
    internal static bool WholeNow { get; private set; }

    public static void MarkLayoutForRebuild(RectLayout? rect)
    {
        if (rect?.SceneObject is not { IsAlive: true, IsTemplate: false } obj) return;
        var system = UISystem.For(obj.Game);
        if (system is null) return;
        rect.MarkLayoutChanged(wholeSubtree: true);
        var root = rect;
        for (var parent = rect.ParentRect; parent is not null && HasEnabled<ILayoutGroup>(parent); parent = parent.ParentRect)
            root = parent;
        if (root == rect && !HasEnabled<ILayoutController>(rect)) return;
        system.Layout.Enqueue(root);
    }

    /// <summary>Rebuilds the layout under <paramref name="root"/> now, for code that needs the sizes at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectLayout root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Rebuild(root, whole: true);
    }

    internal static void Rebuild(RectLayout root, bool whole = false)
    {
        _rebuilding++;
        try
        {
            if (!root.SceneObject.ActiveInHierarchy) return;
            Calculate(root, horizontal: true, whole);
            Control(root, horizontal: true, whole);
            Calculate(root, horizontal: false, whole);
            Control(root, horizontal: false, whole);
        }
        finally { _rebuilding--; }
    }

    private static bool HasEnabled<T>(RectLayout rect) where T : class
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    // A subtree without elements or groups on its top has its own roots, so it is skipped.
    private static void Calculate(RectLayout rect, bool horizontal, bool whole)
    {
        // The root was checked to be active; below it each object's own flag decides.
        var obj = rect.SceneObject;
        if (!obj.ActiveSelf)
        {
            // Switched off, it is listed again when switched on.
            rect.Unlist();
            return;
        }
        whole |= rect.LayoutAll;
        if (!whole && !rect.LayoutDirty) return;
        if (!HasEnabled<ILayoutElement>(rect) && !HasEnabled<ILayoutGroup>(rect)) return;
        if (whole)
        {
            var children = obj.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Transform is not RectLayout child) continue;
                Calculate(child, horizontal, whole: true);
                // A copied tree starts outside the lists; what Control does not clear (below a rect without controllers) stays listed.
                child.KeepListed();
            }
        }
        else if (rect.DirtyChildren is { } dirty)
        {
            // From the end: a child taken out of the list takes the last one's place.
            for (var i = dirty.Count - 1; i >= 0; i--)
                if (i < dirty.Count) Calculate(dirty[i], horizontal, whole: false);
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            var was = WholeNow;
            WholeNow = whole;
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Exception(ex, $"LayoutRebuilder: {e.GetType().Name} on '{obj.Name}' failed"); }
            finally { WholeNow = was; }
        }
    }

    private static void Control(RectLayout rect, bool horizontal, bool whole)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveSelf)
        {
            rect.Unlist();
            return;
        }
        whole |= rect.LayoutAll;
        if (!whole && !rect.LayoutDirty) return;
        if (!HasEnabled<ILayoutController>(rect))
        {
            if (!horizontal) rect.ClearLayoutChanged();
            return;
        }
        var components = obj.Components;
        // Self controllers size the rectangle before the groups on it place the children.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || !components[i].IsActiveAndEnabled) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                var was = WholeNow;
                WholeNow = whole;
                try
                {
                    if (horizontal) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex, $"LayoutRebuilder: {c.GetType().Name} on '{obj.Name}' failed"); }
                finally { WholeNow = was; }
            }
        }
        if (whole)
        {
            var children = obj.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Transform is not RectLayout child) continue;
                Control(child, horizontal, whole: true);
            }
        }
        else if (rect.DirtyChildren is { } dirty)
        {
            // A child laid out takes itself out of the list, and the last one takes its place.
            for (var i = dirty.Count - 1; i >= 0; i--)
                if (i < dirty.Count) Control(dirty[i], horizontal, whole: false);
        }
        // Last, so that a size this rect's own controllers just changed does not leave it marked.
        if (!horizontal) rect.ClearLayoutChanged();
    }
}
