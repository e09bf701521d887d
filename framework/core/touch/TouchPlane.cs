using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// A large flat collider that follows the finger, so that a drag can leave its target's own collider. Awake adds
/// the collider: a 40 by 40 sensor in the object's own x and y, so it is found by touches and pushes nothing.
/// </summary>
public class TouchPlane : SingletonComponent<TouchPlane>
{
    public static readonly Vector2 PlaneSize = new(40f, 40f);

    protected override void Awake()
    {
        base.Awake();
        var box = AddComponent<BoxCollider>();
        box.Size = PlaneSize;
        box.IsSensor = true;
    }
}
