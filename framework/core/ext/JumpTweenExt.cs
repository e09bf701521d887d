using System.Numerics;
using tevro.engine;

namespace tevro;

/// <summary>Jumps along a Catmull-Rom path in 3D, sampled 10 times a segment; x and y move the world position, z the depth.</summary>
public static class JumpTweenExt
{
    private const int Resolution = 10;

    /// <summary>Through the midpoint raised by <paramref name="jumpPower"/> on y.</summary>
    public static Tween DOJump3D(this Transform transform, Vector3 target, float jumpPower, float duration)
    {
        var p = PositionOf(transform);
        return Jump(transform, duration, p, (p + target) / 2 + new Vector3(0, jumpPower, 0), target);
    }

    /// <summary>Through the midpoint moved by <paramref name="midPointOffset"/>.</summary>
    public static Tween DOJump3D(this Transform transform, Vector3 target, float duration, Vector3 midPointOffset)
    {
        var p = PositionOf(transform);
        return Jump(transform, duration, p, (p + target) / 2 + midPointOffset, target);
    }

    /// <summary>Through (p + t)/3 and 2(p + t)/3, each moved by its offset.</summary>
    public static Tween DOJump3D(this Transform transform, Vector3 target, float duration, Vector3 midPointOffset1, Vector3 midPointOffset2)
    {
        var p = PositionOf(transform);
        return Jump(transform, duration, p, (p + target) / 3 + midPointOffset1, 2 * (p + target) / 3 + midPointOffset2, target);
    }

    private static Vector3 PositionOf(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Vector3(transform.Position, transform.Z);
    }

    private static Tween Jump(Transform transform, float duration, params Vector3[] points)
    {
        var samples = Sample(points);
        var lengths = new float[samples.Length];
        for (var i = 1; i < samples.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        var progress = 0f;
        return Tweens.To(() => progress, f =>
        {
            progress = f;
            var at = At(samples, lengths, f);
            transform.Position = new Vector2(at.X, at.Y);
            transform.Z = at.Z;
        }, 1f, duration).SetTarget(transform);
    }

    /// <summary>The point a fraction of the path's length along it.</summary>
    private static Vector3 At(Vector3[] samples, float[] lengths, float fraction)
    {
        var total = lengths[^1];
        if (total <= 0 || fraction >= 1) return samples[^1];
        var d = Math.Max(0f, fraction) * total;
        var i = Array.BinarySearch(lengths, d);
        if (i < 0) i = ~i;
        if (i == 0) return samples[0];
        var span = lengths[i] - lengths[i - 1];
        return Vector3.Lerp(samples[i - 1], samples[i], span > 0 ? (d - lengths[i - 1]) / span : 1);
    }

    // Catmull-Rom works axis by axis, so the engine's planar sampler gives x and y, and again z.
    private static Vector3[] Sample(Vector3[] points)
    {
        var xy = PathTween.Sample(points.Select(p => new Vector2(p.X, p.Y)).ToArray(), Resolution);
        var z = PathTween.Sample(points.Select(p => new Vector2(p.Z, 0)).ToArray(), Resolution);
        var result = new Vector3[xy.Length];
        for (var i = 0; i < result.Length; i++) result[i] = new Vector3(xy[i], z[i].X);
        return result;
    }
}
