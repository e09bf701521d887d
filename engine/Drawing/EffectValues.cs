using System.Numerics;

namespace tevro.engine;

/// <summary>Where an effect keeps its points: in the world, or in its parent's space so they move with the parent.</summary>
public enum SimulationSpace : byte { World, Local }

/// <summary>A float that is a constant (min equals max) or drawn from [min, max] by the game's random stream.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);

    public float Pick() => Min == Max ? Min : GameRandom.Range(Math.Min(Min, Max), Math.Max(Min, Max));
}

/// <summary>A colour that is a constant or drawn between two colours.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    public Color Pick() => Min == Max ? Min : Color.Lerp(Min, Max, GameRandom.Value);
}

/// <summary>A value over a fraction t in [0, 1], blended between keys and level beyond the first and last.</summary>
public abstract class Keyed<T>
{
    private readonly float[] _times;
    private readonly T[] _values;

    /// <param name="keys">Pairs of (t, value), in any order.</param>
    protected Keyed((float t, T value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"{GetType().Name}: at least one key is needed", nameof(keys));
        var sorted = keys.OrderBy(k => k.t).ToArray();
        _times = sorted.Select(k => k.t).ToArray();
        _values = sorted.Select(k => k.value).ToArray();
    }

    protected abstract T Blend(T a, T b, float f);

    public T Evaluate(float t)
    {
        if (float.IsNaN(t) || t <= _times[0]) return _values[0];
        if (t >= _times[^1]) return _values[^1];
        var i = 0;
        while (t > _times[i + 1]) i++;
        var span = _times[i + 1] - _times[i];
        return Blend(_values[i], _values[i + 1], span > 0 ? (t - _times[i]) / span : 1);
    }
}

/// <summary>A number over a fraction t in [0, 1], straight between keys.</summary>
public sealed class Curve(params (float t, float value)[] keys) : Keyed<float>(keys)
{
    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Curve Line(float start, float end) => new(new[] { (0f, start), (1f, end) });

    protected override float Blend(float a, float b, float f) => a + (b - a) * f;
}

/// <summary>A colour over a fraction t in [0, 1], blended between keys.</summary>
public sealed class Gradient(params (float t, Color color)[] keys) : Keyed<Color>(keys)
{
    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient Line(Color start, Color end) => new(new[] { (0f, start), (1f, end) });

    protected override Color Blend(Color a, Color b, float f) => Color.Lerp(a, b, f);
}

/// <summary>Turns a polyline into a band of triangles for <see cref="DrawList.AddStrip"/>.</summary>
internal static class Strips
{
    // Sharp corners would throw a mitred edge far out; past this the join is cut.
    private const float MaxMiter = 2.5f;

    /// <summary>
    /// Writes two vertices a point into <paramref name="into"/> (grown when short) and returns how many:
    /// each point's band is <paramref name="widths"/>[i] across, coloured <paramref name="colors"/>[i].
    /// </summary>
    public static int Build(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, ref StripVertex[] into)
    {
        var n = points.Length;
        if (n < 2) return 0;
        if (into.Length < n * 2) into = new StripVertex[Math.Max(n * 2, into.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            var before = i > 0 ? Direction(points[i - 1], points[i]) : Vector2.Zero;
            var after = i < n - 1 ? Direction(points[i], points[i + 1]) : Vector2.Zero;
            var tangent = before + after;
            tangent = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(tangent) : before != Vector2.Zero ? before : after;
            var normal = new Vector2(-tangent.Y, tangent.X);
            var half = widths[i] / 2;
            // Keep the band's width across each segment at a join by stretching the offset along the miter.
            var along = before != Vector2.Zero ? before : after;
            var cos = Vector2.Dot(normal, new Vector2(-along.Y, along.X));
            half /= Math.Max(cos, 1 / MaxMiter);
            into[i * 2] = new StripVertex(points[i] + normal * half, colors[i]);
            into[i * 2 + 1] = new StripVertex(points[i] - normal * half, colors[i]);
        }
        return n * 2;
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector2.Zero;
    }
}
