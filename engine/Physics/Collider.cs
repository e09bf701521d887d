using System.Numerics;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace tevro.engine;

/// <summary>How a collider's surface meets others: friction mixes as the square root of both, bounce takes the larger.</summary>
public readonly record struct PhysicsMaterial(float Friction, float Restitution)
{
    public static readonly PhysicsMaterial Default = new(0.4f, 0f);

    internal PhysicsMaterial Checked()
    {
        if (!(Friction >= 0) || !float.IsFinite(Friction)) throw new ArgumentOutOfRangeException(nameof(Friction), "friction must be 0 or more");
        if (!(Restitution >= 0) || !float.IsFinite(Restitution)) throw new ArgumentOutOfRangeException(nameof(Restitution), "restitution must be 0 or more");
        return this;
    }
}

/// <summary>
/// A shape in the physics world, in its object's own space: it follows the object's position, rotation and scale.
/// Its fixtures sit on the nearest <see cref="PhysicsBody"/> on its object or a parent; without one it is a fixed
/// part of the world. It is in the world while it is enabled on an active object, on the physics layer of its
/// object (<see cref="SceneObject.Layer"/>). A sensor (<see cref="IsSensor"/>) overlaps instead of colliding and
/// reports trigger enter and exit instead of contacts.
/// </summary>
public abstract class Collider : Component
{
    private Vector2 _offset;
    private bool _isSensor;
    private float _density = 1f;
    private PhysicsMaterial _material = PhysicsMaterial.Default;

    internal ColliderState State = new();

    /// <summary>Moves the shape in its object's own space.</summary>
    public Vector2 Offset { get => _offset; set { CheckFinite(value, nameof(Offset)); _offset = value; ShapeChanged(); } }

    public bool IsSensor { get => _isSensor; set { if (_isSensor == value) return; _isSensor = value; State.Rebuild = RebuildKind.Full; } }

    /// <summary>Kilograms per square metre of the world (see <see cref="PhysicsWorld.UnitsPerMetre"/>); gives a dynamic body its mass.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "density must be 0 or more");
            _density = value;
            State.Rebuild = RebuildKind.Full;
        }
    }

    public PhysicsMaterial Material
    {
        get => _material;
        set
        {
            _material = value.Checked();
            State.World?.ApplyMaterial(this);
        }
    }

    /// <summary>The body its fixtures sit on, or none for a fixed collider.</summary>
    public PhysicsBody? Body => State.Host;

    /// <summary>Hands the shape, in own space, to the sink that places it on the body.</summary>
    internal abstract void Build(ShapeSink sink);

    internal IReadOnlyList<Fixture> Fixtures => State.Fixtures;

    protected void ShapeChanged()
    {
        if (State.Rebuild == RebuildKind.None) State.Rebuild = RebuildKind.Shape;
    }

    protected static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException("a finite value is needed", name);
    }

    protected override void OnEnable()
    {
        if (SceneObject.Game is { } game) PhysicsWorld.For(game).Add(this);
    }

    protected override void OnDisable() => State.World?.Remove(this);
}

internal enum RebuildKind : byte { None, Shape, Full }

/// <summary>A collider's place in the world; a copied collider gets a fresh one, so it never shares fixtures.</summary>
internal sealed class ColliderState : ICopyOnInstantiate
{
    public PhysicsWorld? World;
    public PhysicsBody? Host;
    public nkast.Aether.Physics2D.Dynamics.Body? Body;
    public bool OwnsBody;
    public readonly List<Fixture> Fixtures = new();
    public Matrix3x2 ToBody;
    public Vector2 Position;
    public float Rotation;
    public int Layer;
    public int Id;
    public long EnableOrder;
    public RebuildKind Rebuild;

    public object CopyForInstance(Func<object, object> remap) => new ColliderState();
}
