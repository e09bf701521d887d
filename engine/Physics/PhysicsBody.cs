using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace tevro.engine;

/// <summary>Dynamic bodies move under forces and contacts; kinematic ones move only by their velocity; static ones stay.</summary>
public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>
/// Moves its object under physics, carrying the colliders on the object and its children (down to the next body).
/// Before each step a transform moved by code puts the body there; after the step the body's position and
/// rotation go back to the transform. A disabled body takes its colliders out of the world.
/// Units: layout units per second, degrees per second, kilograms (see <see cref="PhysicsWorld"/>).
/// </summary>
public sealed class PhysicsBody : Component
{
    private BodyType _type;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _fixedRotation;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private float _angularDamping;
    private bool _continuous;

    internal BodyState State = new();

    public BodyType Type
    {
        get => _type;
        set
        {
            _type = value;
            if (State.Body is { } b) b.BodyType = ToAether(value);
        }
    }

    public Vector2 Velocity
    {
        get => State.Body is { } b ? PhysicsWorld.ToUnits(b.LinearVelocity) : _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException("a velocity must be finite", nameof(value));
            _velocity = value;
            if (State.Body is { } b) b.LinearVelocity = PhysicsWorld.ToMetres(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => State.Body is { } b ? b.AngularVelocity * PhysicsWorld.RadToDeg : _angularVelocity;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException("an angular velocity must be finite", nameof(value));
            _angularVelocity = value;
            if (State.Body is { } b) b.AngularVelocity = value * PhysicsWorld.DegToRad;
        }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (State.Body is { } b) b.FixedRotation = value;
        }
    }

    /// <summary>How much of the world's gravity pulls the body: 0 none, 1 all, any other factor too.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException("a gravity scale must be finite", nameof(value));
            _gravityScale = value;
            if (State.Body is { } b) b.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Share of the velocity lost per second, roughly.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = NonNegative(value);
            if (State.Body is { } b) b.LinearDamping = _linearDamping;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = NonNegative(value);
            if (State.Body is { } b) b.AngularDamping = _angularDamping;
        }
    }

    /// <summary>
    /// Sweeps the body between steps so that, however fast, it never passes through another collider. Off by
    /// default: a body crossing less than its own size a step needs none, and Aether allocates for every sweep.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (State.Body is { } b) SetContinuous(b, value);
        }
    }

    /// <summary>Kilograms, from the density and area of its colliders; 0 until the body is in a world.</summary>
    public float Mass => State.Body?.Mass ?? 0f;

    /// <summary>Pushes through the centre of mass during the next step, in kilogram units per second squared.</summary>
    public void AddForce(Vector2 force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) throw new ArgumentException("a force must be finite", nameof(force));
        State.Body?.ApplyForce(PhysicsWorld.ToMetres(force));
    }

    /// <summary>Turns counter-clockwise during the next step, in kilogram square units per second squared.</summary>
    public void AddTorque(float torque)
    {
        if (!float.IsFinite(torque)) throw new ArgumentException("a torque must be finite", nameof(torque));
        State.Body?.ApplyTorque(torque / (PhysicsWorld.UnitsPerMetre * PhysicsWorld.UnitsPerMetre));
    }

    protected override void OnEnable()
    {
        if (SceneObject.Game is { } game) PhysicsWorld.For(game).EnableBody(this);
    }

    protected override void OnDisable() => State.World?.DisableBody(this);

    protected override void OnDestroy() => State.World?.DestroyBody(this);

    /// <summary>Gives a new Aether body everything set on this component so far.</summary>
    internal void Configure(AetherBody b)
    {
        b.Tag = this;
        b.BodyType = ToAether(_type);
        b.FixedRotation = _fixedRotation;
        b.IgnoreGravity = _gravityScale != 1f;
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.LinearVelocity = PhysicsWorld.ToMetres(_velocity);
        b.AngularVelocity = _angularVelocity * PhysicsWorld.DegToRad;
        SetContinuous(b, _continuous);
    }

    // Aether sweeps a pair when one side is a bullet, or is fixed and takes part in sweeps.
    private static void SetContinuous(AetherBody b, bool on)
    {
        b.IsBullet = on;
        b.IgnoreCCD = !on;
    }

    private static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    private static float NonNegative(float value) =>
        value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "damping must be 0 or more");
}

/// <summary>A body's place in the world; a copied body gets a fresh one.</summary>
internal sealed class BodyState : ICopyOnInstantiate
{
    public PhysicsWorld? World;
    public AetherBody? Body;
    // The transform as read back after the last sync, so a change by code shows up exactly.
    public Vector2 Position;
    public float Rotation;

    public object CopyForInstance(Func<object, object> remap) => new BodyState();
}

internal static class AetherVectors
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
