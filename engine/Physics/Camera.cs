using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Looks at the world along +z. Its transform places the screen in the world: the screen's bottom-left corner at
/// the camera's position, one pixel as long as the camera's scale, turned with it; at rest world units are pixels,
/// as the draw list uses them. The eye stands <see cref="Distance"/> in front of the z = 0 plane.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    // The enabled cameras of the running game.
    private sealed class Cameras : List<Camera>;
    private static Cameras Live => Game.Current?.Services.GetOrAdd(static _ => new Cameras()) ?? NoCameras;
    private static readonly Cameras NoCameras = new();

    public float Distance { get; set; } = 10f;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or none.</summary>
    public static Camera? Main => Live.Find(static c => c.SceneObject.Tag == MainCameraTag);

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    public Vector2 ScreenToWorldPoint(Vector2 screen) => Transform.TransformPoint(screen);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(screen);
        return new Ray(new Vector3(p, -Distance), Vector3.UnitZ);
    }

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);
}
