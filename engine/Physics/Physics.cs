using System.Numerics;

namespace tevro.engine;

/// <summary>
/// The physics queries of the running game (<see cref="PhysicsWorld"/> holds them all), and rays from a camera:
/// the 2D world lies in the z = 0 plane, so such a ray picks the colliders at the point where it crosses it.
/// </summary>
public static class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    [ThreadStatic] private static List<Collider>? _found;

    /// <summary>The world of the running game.</summary>
    public static PhysicsWorld World => PhysicsWorld.For(Game.Current ?? throw new InvalidOperationException("Physics needs a running game"));

    /// <summary>The topmost collider on the layers of <paramref name="layerMask"/> where the ray crosses z = 0 within the distance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = RaycastAll(ray, maxDistance, layerMask);
        hit = hits.Length > 0 ? hits[0] : default;
        return hits.Length > 0;
    }

    /// <summary>Every collider where the ray crosses z = 0 within the distance, topmost first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        // Parallel to the plane, or pointing away from it: the ray never meets the world.
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return Array.Empty<RaycastHit>();
        var distance = -ray.Origin.Z / ray.Direction.Z;
        if (distance < 0 || distance > maxDistance) return Array.Empty<RaycastHit>();
        var p = ray.GetPoint(distance);
        var found = _found ??= new List<Collider>();
        World.OverlapPointAll(new Vector2(p.X, p.Y), found, layerMask);
        var hits = new RaycastHit[found.Count];
        for (var i = 0; i < hits.Length; i++) hits[i] = new RaycastHit(found[i], new Vector3(p.X, p.Y, 0), distance);
        found.Clear();
        return hits;
    }

    public static bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit2D hit, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Raycast(origin, direction, out hit, distance, layerMask);

    public static bool Linecast(Vector2 from, Vector2 to, out RaycastHit2D hit, int layerMask = AllLayers) => World.Linecast(from, to, out hit, layerMask);

    public static Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers) => World.OverlapPoint(point, layerMask);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);
}
