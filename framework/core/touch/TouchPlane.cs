using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>
/// A large flat collider that follows the finger, so that a drag can leave its target's own collider. Awake adds
/// the collider: 40 by 40 in the object's own x and y, 0.1 deep along the view axis.
/// </summary>
public class TouchPlane : SingletonComponent<TouchPlane>
{
    public static readonly Vector3 PlaneSize = new(40f, 40f, 0.1f);

    protected override void Awake()
    {
        base.Awake();
        AddComponent<BoxCollider>().Size = PlaneSize;
    }
}
