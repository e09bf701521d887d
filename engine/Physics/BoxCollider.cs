using System.Numerics;

namespace tevro.engine;

/// <summary>
/// A box that rays can hit, in its object's own axes: x and y follow the object's transform (position, rotation,
/// scale), z is depth, towards the viewer negative. Rays find it while it is enabled on an active object.
/// </summary>
public sealed class BoxCollider : Component
{
    private static readonly List<BoxCollider> Live = new();

    static BoxCollider() => Game.Created += _ => Live.Clear();

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal static IReadOnlyList<BoxCollider> All => Live;

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);

    /// <summary>The distance along the ray at which it enters the box, when that is within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Matrix3x2.Invert(Transform.LocalToWorld, out var inverse)) return false;
        // The object's transform is affine in x and y and leaves z alone, so the ray's parameter carries over.
        var xy = Vector2.Transform(new Vector2(ray.Origin.X, ray.Origin.Y), inverse);
        var dxy = Vector2.TransformNormal(new Vector2(ray.Direction.X, ray.Direction.Y), inverse);
        var origin = new Vector3(xy, ray.Origin.Z);
        var direction = new Vector3(dxy, ray.Direction.Z);
        var min = Center - Size / 2;
        var max = Center + Size / 2;
        float enter = 0, exit = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        hit = new RaycastHit(this, ray.GetPoint(enter), enter);
        return true;
    }
}
