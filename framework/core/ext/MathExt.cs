namespace tevro;

/// <summary>Small numeric helpers.</summary>
public static class MathExt
{
    /// <summary>At least <paramref name="min"/>, then at most <paramref name="max"/>: when min &gt; max the answer is max.</summary>
    public static long Clamp(long value, long min, long max) => Math.Min(Math.Max(min, value), max);
}
