/*
 * Narrows a four-part vector by dropping W, without dividing by it.
 */
using System.Numerics;

namespace tevro;

public static class Vector4Ext
{
    public static Vector3 ToXYZ(this Vector4 v) => new(v.X, v.Y, v.Z);
}
