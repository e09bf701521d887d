using System.Numerics;

namespace tevro.engine;

/// <summary>Position, rotation (degrees, counter-clockwise) and scale of a scene object, relative to its parent; y is up.</summary>
public class Transform
{
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector2 LocalPosition { get => _localPosition; set { _localPosition = value; OnChanged(); } }
    public float LocalRotation { get => _localRotation; set { _localRotation = value; OnChanged(); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; OnChanged(); } }
    /// <summary>Depth for sorting among siblings of equal order; not part of the 2D maths.</summary>
    public float Z { get; set; }

    // Unturned (nearly every rect) it is a scale and a move, without the sine and the two products.
    public Matrix3x2 LocalMatrix => _localRotation == 0
        ? new Matrix3x2(_localScale.X, 0, 0, _localScale.Y, _localPosition.X, _localPosition.Y)
        : Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(_localPosition);

    public Matrix3x2 LocalToWorld => Parent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;

    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inv) ? inv : Matrix3x2.Identity;

    public Vector2 Position
    {
        get => Parent is { } p ? p.TransformPoint(_localPosition) : _localPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public float Rotation
    {
        get => (Parent?.Rotation ?? 0f) + _localRotation;
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    public Vector2 LossyScale => (Parent?.LossyScale ?? Vector2.One) * _localScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Called after any local value changed; layout transforms hook here.</summary>
    protected virtual void OnChanged() { }

    /// <summary>
    /// Called after the object moved to another parent (<paramref name="formerParent"/> is where it was),
    /// was switched on or off, changed its place among its siblings, or was destroyed.
    /// </summary>
    protected internal virtual void OnHierarchyChanged(SceneObject? formerParent) { }

    /// <summary>A copy for a cloned object; subclasses copy their own state by overriding.</summary>
    protected internal virtual Transform CloneFor(SceneObject owner)
    {
        var copy = (Transform)MemberwiseClone();
        copy.SceneObject = owner;
        return copy;
    }
}
