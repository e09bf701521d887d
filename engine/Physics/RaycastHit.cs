using System.Numerics;

namespace tevro.engine;

/// <summary>Where a ray entered a collider.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
}
