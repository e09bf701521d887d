using System.Numerics;

namespace tevro.engine;

/// <summary>
/// The root of a tree of canvas elements, drawn over the game world. A root canvas covers the screen: its
/// rectangle is the screen size divided by the scale (from a <see cref="CanvasScaler"/> on the same object),
/// so canvas units are reference pixels while world positions of elements are screen pixels. Canvases draw
/// and take the pointer by <see cref="SortOrder"/>, higher on top; a nested canvas with
/// <see cref="OverrideSorting"/> sorts on its own, otherwise it is part of its parent canvas.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The draw-list layer of a canvas that names no sorting layer: over every layer of the world.</summary>
    public const int DrawLayer = DrawList.MaxSort;

    private int _sortOrder;
    private bool _overrideSorting;
    private SortingLayerName _layerName;

    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    /// <summary>
    /// A sorting layer of the game's <see cref="SortingLayers"/> to draw in among the world's drawers, by
    /// <see cref="SortOrder"/> against their orders; none draws over the world on <see cref="DrawLayer"/>.
    /// </summary>
    public string? SortingLayerName { get => _layerName.Name; set => _layerName.Set(value); }

    /// <summary>The draw-list layer of this canvas's elements, from the sorting root.</summary>
    public int EffectiveSortingLayer
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot) c = c.ParentCanvas!;
            return c._layerName.Resolve(c.SceneObject.Game, DrawLayer);
        }
    }
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    /// <summary>The enabled canvas above this one, or none for a root canvas.</summary>
    public Canvas? ParentCanvas => SceneObject.Parent is { } p ? Of(p) : null;

    public bool IsRoot => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws and takes the pointer on its own rather than as part of its parent.</summary>
    public bool IsSortingRoot => IsRoot || _overrideSorting;

    /// <summary>The order this canvas's elements are sorted by.</summary>
    public int EffectiveSortOrder
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot) c = c.ParentCanvas!;
            return c._sortOrder;
        }
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>The nearest enabled canvas on the object or its ancestors.</summary>
    public static Canvas? Of(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas c && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Runs the layout pass now, so that sizes and positions are current before the frame's layout phase.</summary>
    public static void ForceUpdateCanvases() => UISystem.Current?.RunLayout();

    // Canvases cover the screen, so world space is screen space; a camera would change these two.
    public Vector2 ScreenToWorld(Vector2 screen) => screen;
    public Vector2 WorldToScreen(Vector2 world) => world;

    protected override void Awake() => SceneObject.UseTransform<RectLayout>();

    protected override void OnEnable()
    {
        var system = UISystem.For(SceneObject.Game);
        system?.Register(this);
        if (system is not null) FitScreen(system.Game.Screen);
    }

    protected override void OnDisable() => UISystem.For(SceneObject.Game)?.Unregister(this);

    /// <summary>Sizes a root canvas to the screen; nested canvases keep the rectangle their parent gives them.</summary>
    internal void FitScreen(ScreenState screen)
    {
        if (!IsRoot) return;
        var scale = GetComponent<CanvasScaler>()?.ComputeScale(screen.Width, screen.Height) ?? 1f;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        ScaleFactor = scale;
        var rect = Rect;
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(screen.Width, screen.Height) * 0.5f,
            new Vector2(screen.Width, screen.Height) / scale);
        if (rect.LocalScale != new Vector2(scale)) rect.LocalScale = new Vector2(scale);
        if (rect.LocalRotation != 0) rect.LocalRotation = 0;
    }
}
