using System.Numerics;

namespace tevro;

public static class Vector3Ext
{
    public static float SqrDistance(this Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b);

    public static float Distance(this Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>The yaw of the direction to - from in degrees: 0 along +z, 90 along +x; 0 for points closer than 0.00001.</summary>
    public static float AngleY(this Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.00001f) return 0;
        d /= length;
        return MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }
}
