using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Base of everything drawn on a canvas. Each frame the canvas walks its tree in order (parents before
/// children, siblings in order, later on top) and calls <see cref="Draw"/> on every enabled graphic;
/// the pointer hits the topmost graphic that is a pointer target.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }
    /// <summary>A tint that state transitions (button highlight) multiply in, apart from <see cref="Color"/>.</summary>
    public Color TransitionTint { get; set; } = Color.White;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool PointerTarget { get; set; } = true;

    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    public Canvas? Canvas => Canvas.Of(SceneObject);

    protected override void Awake() => SceneObject.UseTransform<RectLayout>();

    /// <summary>Whether a point in local space hits this graphic; the rectangle by default.</summary>
    public virtual bool HitTest(Vector2 local) => Rect.Rect.Contains(local);

    /// <summary>
    /// The area of local space outside which this graphic draws nothing, so that a canvas can leave out a
    /// subtree that cannot be seen; false when it cannot be told.
    /// </summary>
    protected internal virtual bool TryGetDrawBounds(out Rect local)
    {
        local = default;
        return false;
    }

    /// <summary>Adds this graphic's commands; the context knows where its local space is on screen.</summary>
    protected internal abstract void Draw(CanvasDrawContext context);

    /// <summary>The colour drawn: <see cref="Color"/> tinted by the state transition.</summary>
    protected Color DrawColor => Color * TransitionTint;

    /// <summary>Marks the layout for rebuild, for graphics whose content decides their preferred size.</summary>
    protected void SetLayoutDirty()
    {
        if (SceneObject is null || !IsActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }
}
