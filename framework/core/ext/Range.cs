using System.Globalization;
using tevro.engine;

namespace tevro;

/// <summary>
/// A float interval stored as {"min", "max"}; nothing forces min ≤ max until <see cref="Validate"/>.
/// Outside the tevro namespace it clashes with System.Range: write tevro.Range there.
/// </summary>
[Serializable]
public record struct Range
{
    public float min;
    public float max;

    public Range(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static Range By(float min, float max) => new(min, max);

    public readonly float Length => max - min;

    /// <summary>A float over [min, max], both ends included; always one draw.</summary>
    public readonly float Random() => GameRandom.Range(min, max);

    /// <summary>A drawn float rounded half to even; an empty range gives its bound without a draw.</summary>
    public readonly int RandomInt()
    {
        var v = min == max ? min : GameRandom.Range(min, max);
        return (int)Math.Round((double)v, MidpointRounding.ToEven);
    }

    public readonly bool InRange(float value) => min <= value && value <= max;

    /// <summary>Puts the bounds in order, in place.</summary>
    public void Validate()
    {
        if (min > max) (min, max) = (max, min);
    }

    /// <summary>The length of the overlap with <paramref name="range"/>; 0 when they do not meet.</summary>
    public readonly float IntersectValue(Range range) =>
        MathF.Max(0f, (max - range.min) - MathF.Max(0f, max - range.max) - MathF.Max(0f, min - range.min));

    public readonly float Lerp(float t) => min + Math.Clamp(t, 0f, 1f) * (max - min);

    public readonly float InverLerp(float value) => min == max ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", min, max);
}
