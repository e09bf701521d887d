using System.Numerics;

namespace tevro;

public static class Vector2Ext
{
    public static Vector3 ToVector3(this Vector2 v, float z = 0) => new(v.X, v.Y, z);

    public static float SqrDistance(this Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b);

    public static float Distance(this Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>The yaw towards <paramref name="to"/> on (x, y, 0): 90 when it lies to the right, -90 to the left, 0 when level.</summary>
    public static float AngleY(this Vector2 from, Vector2 to) => from.ToVector3().AngleY(to.ToVector3());
}
