using System.Numerics;
using tevro;
using tevro.engine;

/// <summary>
/// A decorative car head that bounces inside a popup's pen, nose first: drawn in the popup itself, so it is never
/// hidden under the frame, and it touches nothing on the board.
/// </summary>
public sealed class FrameHead : Component
{
    /// <summary>Speed in canvas units a second, on unscaled time so a paused board does not stop it.</summary>
    public const float Speed = 420f;
    public static readonly Vector2 Size = new(64, 112);

    public Vector2 velocity;

    protected override void Start()
    {
        if (velocity != Vector2.Zero) return;
        var theta = Utils.RandomRange(0, 360) * MathF.PI / 180f;
        velocity = new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * Speed;
    }

    protected override void Update()
    {
        if (Transform is not RectLayout rect || rect.ParentRect is not { } pen) return;
        var room = Vector2.Max(Vector2.Zero, (pen.Size - new Vector2(Size.Y)) / 2);
        (rect.AnchoredPosition, velocity) = Bounce(rect.AnchoredPosition, velocity, room, Time.UnscaledDeltaTime);
        rect.LocalRotation = MathF.Atan2(velocity.Y, velocity.X) * 180f / MathF.PI - 90f;
    }

    /// <summary>
    /// One step inside the box of half-size <paramref name="room"/> about the centre: a head that would leave it is
    /// mirrored back in off the wall it crossed, heading away from it.
    /// </summary>
    public static (Vector2 at, Vector2 velocity) Bounce(Vector2 at, Vector2 velocity, Vector2 room, float dt)
    {
        var x = Axis(at.X + velocity.X * dt, velocity.X, room.X);
        var y = Axis(at.Y + velocity.Y * dt, velocity.Y, room.Y);
        return (new Vector2(x.at, y.at), new Vector2(x.v, y.v));
    }

    private static (float at, float v) Axis(float at, float v, float room)
    {
        if (at > room) return (Math.Max(-room, 2 * room - at), -MathF.Abs(v));
        if (at < -room) return (Math.Min(room, -2 * room - at), MathF.Abs(v));
        return (at, v);
    }

    /// <summary>A head in <paramref name="pen"/> showing the picture <paramref name="picture"/>, started at <paramref name="at"/>.</summary>
    public static FrameHead Create(SceneObject pen, string name, string picture, Vector2 at)
    {
        var rect = KitArt.Place(RectLayout.Create(name, pen), new Vector2(0.5f), at, Size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.PointerTarget = false;
        image.Picture = Pictures.Load(picture, (int)Size.X, (int)Size.Y);
        return rect.SceneObject.AddComponent<FrameHead>();
    }
}
