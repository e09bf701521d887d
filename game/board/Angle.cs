/// <summary>An angle in radians; every operation that yields an angle makes a new one.</summary>
public sealed class Angle
{
    private const float Tau = 2 * 3.1415927f;
    private readonly float _rad;

    public Angle() { }
    public Angle(float rad) => _rad = rad;

    public static Angle FromDeg(float deg) => new(deg * 3.1415927f / 180f);

    public float GetRadValue() => _rad;
    public float GetDegValue() => _rad * 57.295776f;

    public static Angle operator +(Angle a, Angle b) => new(a._rad + b._rad);
    public static Angle operator -(Angle a, Angle b) => new(a._rad - b._rad);
    public static Angle operator *(Angle a, float f) => new(a._rad * f);
    public static Angle operator /(Angle a, float f) => new(a._rad / f);
    public static implicit operator Angle(float rad) => new(rad);
    public static implicit operator float(Angle a) => a._rad;

    /// <summary>The same direction in [0, 2π).</summary>
    public Angle Normalize()
    {
        var v = _rad;
        if (v < 0) v += MathF.Ceiling(v / -Tau) * Tau;
        v %= Tau;
        return new Angle(v);
    }

    /// <summary>The turn from this angle to the other, in (−π, π].</summary>
    public Angle ShortestAngleTo(Angle other)
    {
        var d = (other - this).Normalize()._rad;
        if (d > 3.1415927f) d -= Tau;
        return new Angle(d);
    }

    /// <summary>Turns a1 toward a2 by at most |step|; a2 itself once it is closer than that.</summary>
    public static Angle Attract(Angle a1, Angle a2, float step)
    {
        if (ReferenceEquals(a1, a2)) return a2;
        var d = a1.ShortestAngleTo(a2)._rad;
        var s = Math.Abs(step);
        if (Math.Abs(d) < s) return a2;
        return d > 0 ? a1 + new Angle(s) : a1 - new Angle(s);
    }

    public override string ToString() => $"{_rad} rad";
}
