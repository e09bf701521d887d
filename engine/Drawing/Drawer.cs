namespace tevro.engine;

/// <summary>
/// Base of the components that draw. Every frame, in the draw phase after destruction, each enabled
/// drawer on an active object gets <see cref="Draw"/> with the game's draw list, its sorting layer,
/// order and its transform's Z already set on the list.
/// </summary>
public abstract class Drawer : Component
{
    private int _sortingLayer;
    private SortingLayerName _layerName;

    public Color Color { get; set; } = Color.White;
    /// <summary>Drawing band: higher layers draw over lower ones whatever their order; canvases share these bands.</summary>
    public int SortingLayer
    {
        get => _layerName.Resolve(SceneObject?.Game ?? Game.Current, _sortingLayer);
        set { _sortingLayer = value; _layerName.Set(null); }
    }

    /// <summary>The band by its name among the game's <see cref="SortingLayers"/>; none when set by value.</summary>
    public string? SortingLayerName
    {
        get => _layerName.Name ?? SortingLayers.Current?.NameOf(_sortingLayer);
        set => _layerName.Set(value);
    }
    /// <summary>Order within the layer: higher draws later, on top.</summary>
    public int SortingOrder { get; set; }

    protected abstract void Draw(DrawList list);

    internal void DrawInto(DrawList list) => Draw(list);
}
