using System.Numerics;

namespace tevro.engine;

/// <summary>A critically damped spring towards a target: the smooth follow of scroll views and chasing heads.</summary>
public static class Spring
{
    // The decay of one step, a cheap fit of exp(-omega * dt) that stays stable for large steps.
    private static (float omega, float decay) Coefficients(float smoothTime, float dt)
    {
        var omega = 2f / MathF.Max(0.0001f, smoothTime);
        var x = omega * dt;
        return (omega, 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x));
    }

    /// <summary>One step from <paramref name="current"/> towards <paramref name="target"/>; never passes the target.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var (omega, decay) = Coefficients(smoothTime, dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    /// <summary>One step of a point towards <paramref name="target"/>; a moving target may be overshot, as a chase is.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        var (omega, decay) = Coefficients(smoothTime, dt);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        return target + (change + temp) * decay;
    }
}
