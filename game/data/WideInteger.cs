using System.Numerics;

/// <summary>
/// A 256-bit unsigned integer on the stack: room for the exact product of two capped mantissas
/// and for two mantissas aligned for a sum, so <see cref="BigNumber"/> arithmetic never allocates.
/// Only the few operations the number type needs; callers keep values below 2^256.
/// </summary>
internal readonly struct WideInteger
{
    public readonly ulong U0, U1, U2, U3;

    /// <summary>10^0 .. 10^77, every power of ten below 2^256.</summary>
    private static readonly WideInteger[] Powers = MakePowers();
    private static readonly ulong[] SmallPowers = MakeSmallPowers();
    private const int ChunkDigits = 19; // 10^19 is the largest power of ten in a ulong
    public const int MaxDigits = 77;

    public WideInteger(ulong u0, ulong u1, ulong u2, ulong u3) { U0 = u0; U1 = u1; U2 = u2; U3 = u3; }

    public WideInteger(UInt128 value) : this((ulong)value, (ulong)(value >> 64), 0, 0) { }

    public bool IsZero => (U0 | U1 | U2 | U3) == 0;
    public bool FitsUInt128 => (U2 | U3) == 0;
    public UInt128 Low128 => new(U1, U0);
    public bool IsOdd => (U0 & 1) != 0;

    public static WideInteger Pow10(int k) => Powers[k];
    public static ulong SmallPow10(int k) => SmallPowers[k];

    public static WideInteger Multiply(UInt128 a, UInt128 b)
    {
        ulong a0 = (ulong)a, a1 = (ulong)(a >> 64), b0 = (ulong)b, b1 = (ulong)(b >> 64);
        UInt128 p00 = (UInt128)a0 * b0, p01 = (UInt128)a0 * b1, p10 = (UInt128)a1 * b0, p11 = (UInt128)a1 * b1;
        UInt128 mid = (p00 >> 64) + (ulong)p01 + (ulong)p10;
        UInt128 high = (p01 >> 64) + (p10 >> 64) + (ulong)p11 + (mid >> 64);
        return new((ulong)p00, (ulong)mid, (ulong)high, (ulong)(p11 >> 64) + (ulong)(high >> 64));
    }

    public WideInteger MultiplySmall(ulong m)
    {
        UInt128 c = (UInt128)U0 * m;
        ulong r0 = (ulong)c;
        c = (UInt128)U1 * m + (c >> 64);
        ulong r1 = (ulong)c;
        c = (UInt128)U2 * m + (c >> 64);
        ulong r2 = (ulong)c;
        c = (UInt128)U3 * m + (c >> 64);
        return new(r0, r1, r2, (ulong)c);
    }

    public WideInteger MultiplyPow10(int k)
    {
        var v = this;
        for (; k > ChunkDigits; k -= ChunkDigits) v = v.MultiplySmall(SmallPowers[ChunkDigits]);
        return k == 0 ? v : v.MultiplySmall(SmallPowers[k]);
    }

    public WideInteger DivideSmall(ulong d, out ulong remainder)
    {
        if ((U2 | U3) == 0)
        {
            var (q, r128) = UInt128.DivRem(Low128, d);
            remainder = (ulong)r128;
            return new WideInteger(q);
        }
        UInt128 r = U3;
        ulong q3 = (ulong)(r / d); r = ((r % d) << 64) | U2;
        ulong q2 = (ulong)(r / d); r = ((r % d) << 64) | U1;
        ulong q1 = (ulong)(r / d); r = ((r % d) << 64) | U0;
        ulong q0 = (ulong)(r / d);
        remainder = (ulong)(r % d);
        return new(q0, q1, q2, q3);
    }

    /// <summary>
    /// Drops the lowest <paramref name="k"/> digits, rounding half to even. <paramref name="carried"/>
    /// says whether digits already dropped below these were non-zero (they break a tie upward).
    /// </summary>
    public WideInteger DropDigitsRounded(int k, bool carried = false)
    {
        var v = this;
        var sticky = carried;
        for (; k > ChunkDigits; k -= ChunkDigits)
        {
            v = v.DivideSmall(SmallPowers[ChunkDigits], out var r);
            sticky |= r != 0;
        }
        var d = SmallPowers[k];
        v = v.DivideSmall(d, out var rest);
        var half = d / 2;
        var up = rest > half || (rest == half && (sticky || v.IsOdd));
        return up ? v.Add(new WideInteger(1, 0, 0, 0)) : v;
    }

    public WideInteger Add(WideInteger b)
    {
        ulong r0 = U0 + b.U0, c = r0 < U0 ? 1UL : 0;
        ulong r1 = U1 + b.U1 + c; c = r1 < U1 || (c == 1 && r1 == U1) ? 1UL : 0;
        ulong r2 = U2 + b.U2 + c; c = r2 < U2 || (c == 1 && r2 == U2) ? 1UL : 0;
        return new(r0, r1, r2, U3 + b.U3 + c);
    }

    /// <summary>this − b for this ≥ b.</summary>
    public WideInteger Subtract(WideInteger b)
    {
        ulong r0 = U0 - b.U0, c = U0 < b.U0 ? 1UL : 0;
        ulong r1 = U1 - b.U1 - c; c = U1 < b.U1 || (c == 1 && U1 == b.U1) ? 1UL : 0;
        ulong r2 = U2 - b.U2 - c; c = U2 < b.U2 || (c == 1 && U2 == b.U2) ? 1UL : 0;
        return new(r0, r1, r2, U3 - b.U3 - c);
    }

    public int CompareTo(WideInteger b) =>
        U3 != b.U3 ? U3.CompareTo(b.U3) :
        U2 != b.U2 ? U2.CompareTo(b.U2) :
        U1 != b.U1 ? U1.CompareTo(b.U1) : U0.CompareTo(b.U0);

    /// <summary>The count of decimal digits; 1 for zero.</summary>
    public int DigitCount()
    {
        int bits = U3 != 0 ? 256 - BitOperations.LeadingZeroCount(U3)
            : U2 != 0 ? 192 - BitOperations.LeadingZeroCount(U2)
            : U1 != 0 ? 128 - BitOperations.LeadingZeroCount(U1)
            : 64 - BitOperations.LeadingZeroCount(U0);
        if (bits == 0) return 1;
        // 2^(bits-1) <= v < 2^bits, so the digit count is one of two neighbours.
        var t = (bits - 1) * 1233 >> 12;
        return t + 1 < Powers.Length && CompareTo(Powers[t + 1]) >= 0 ? t + 2 : t + 1;
    }

    private static WideInteger[] MakePowers()
    {
        var table = new WideInteger[MaxDigits + 1];
        table[0] = new WideInteger(1, 0, 0, 0);
        for (var i = 1; i < table.Length; i++) table[i] = table[i - 1].MultiplySmall(10);
        return table;
    }

    private static ulong[] MakeSmallPowers()
    {
        var table = new ulong[ChunkDigits + 1];
        table[0] = 1;
        for (var i = 1; i < table.Length; i++) table[i] = table[i - 1] * 10;
        return table;
    }
}
