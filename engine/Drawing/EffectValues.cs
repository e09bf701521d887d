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

/// <summary>A value over a fraction t in [0, 1], straight between keys and level beyond the first and last.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="keys">Pairs of (t, value), in any order.</param>
    public Curve(params (float t, float value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("Curve: at least one key is needed", nameof(keys));
        var sorted = keys.OrderBy(k => k.t).ToArray();
        _times = sorted.Select(k => k.t).ToArray();
        _values = sorted.Select(k => k.value).ToArray();
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Curve Line(float start, float end) => new((0, start), (1, end));

    public float Evaluate(float t)
    {
        var i = Span(_times, t, out var f);
        return i < 0 ? _values[0] : i >= _values.Length - 1 ? _values[^1] : _values[i] + (_values[i + 1] - _values[i]) * f;
    }

    /// <summary>The key before t and how far t lies towards the next; -1 before the first key.</summary>
    internal static int Span(float[] times, float t, out float fraction)
    {
        fraction = 0;
        if (float.IsNaN(t) || t <= times[0]) return -1;
        if (t >= times[^1]) return times.Length - 1;
        var i = 0;
        while (t > times[i + 1]) i++;
        var span = times[i + 1] - times[i];
        fraction = span > 0 ? (t - times[i]) / span : 1;
        return i;
    }
}

/// <summary>A colour over a fraction t in [0, 1], blended between keys and level beyond the first and last.</summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <param name="keys">Pairs of (t, colour), in any order.</param>
    public Gradient(params (float t, Color color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("Gradient: at least one key is needed", nameof(keys));
        var sorted = keys.OrderBy(k => k.t).ToArray();
        _times = sorted.Select(k => k.t).ToArray();
        _colors = sorted.Select(k => k.color).ToArray();
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient Line(Color start, Color end) => new((0, start), (1, end));

    public Color Evaluate(float t)
    {
        var i = Curve.Span(_times, t, out var f);
        return i < 0 ? _colors[0] : i >= _colors.Length - 1 ? _colors[^1] : Color.Lerp(_colors[i], _colors[i + 1], f);
    }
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
