namespace tevro.engine;

/// <summary>Clips the drawing of its descendants to its rectangle, and the pointer with it: outside it they cannot be hit.</summary>
public sealed class RectMask : Component
{
    public RectLayout Rect => SceneObject.UseTransform<RectLayout>();

    protected override void Awake() => SceneObject.UseTransform<RectLayout>();
}
