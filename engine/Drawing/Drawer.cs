namespace tevro.engine;

/// <summary>
/// Base of the components that draw. Every frame, in the draw phase after destruction, each enabled
/// drawer on an active object gets <see cref="Draw"/> with the game's draw list, its sorting layer,
/// order and its transform's Z already set on the list.
/// </summary>
public abstract class Drawer : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Drawing band: higher layers draw over lower ones whatever their order.</summary>
    public int SortingLayer { get; set; }
    /// <summary>Order within the layer: higher draws later, on top.</summary>
    public int SortingOrder { get; set; }

    protected abstract void Draw(DrawList list);

    internal void DrawInto(DrawList list) => Draw(list);
}
