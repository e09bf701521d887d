using System.Numerics;

namespace tevro.engine;

/// <summary>One side of a contact between two colliders, as a handler on that side sees it.</summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Collider other, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider on the handler's side (the handler's object or one of its children).</summary>
    public Collider Collider { get; }
    public Collider OtherCollider { get; }
    public SceneObject OtherObject => OtherCollider.SceneObject;
    public PhysicsBody? OtherBody => OtherCollider.Body;
    /// <summary>Where the contact began, in world units; zero for an end.</summary>
    public Vector2 Point { get; }
    /// <summary>Unit normal at the contact, pointing from the other collider towards this one; zero for an end.</summary>
    public Vector2 Normal { get; }
}

/// <summary>
/// Told when a collider on its object, or on one of the object's children, starts and stops touching another.
/// Calls come after the physics step, never inside it, so a handler may change velocities, switch colliders,
/// add bodies or destroy objects.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(Collision collision) { }
    void OnContactEnd(Collision collision) { }
}

/// <summary>Told when another collider starts and stops overlapping a sensor, on either side, of its object or its children.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider self, Collider other) { }
    void OnTriggerExit(Collider self, Collider other) { }
}

/// <summary>Called before every fixed physics step (<see cref="PhysicsWorld.StepSeconds"/> of scaled time) while enabled and started.</summary>
public interface IFixedStep
{
    void FixedStep();
}
