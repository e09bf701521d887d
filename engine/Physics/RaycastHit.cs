using System.Numerics;

namespace tevro.engine;

/// <summary>Where a ray from a camera met a collider in the z = 0 plane of the physics world.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// Where a ray or line cast met a collider: the point and surface normal in world units, the distance from the
/// start, and that distance as a fraction of the cast's length (0 for an endless ray).
/// </summary>
public readonly record struct RaycastHit2D(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject SceneObject => Collider.SceneObject;
}
