using System.Globalization;
using System.Numerics;

/// <summary>
/// An exact decimal of any magnitude for gold, hit points, DPS and prices: a mantissa of at most
/// <see cref="MaxDigits"/> significant digits times a power of ten. Sums, differences and products are
/// exact until they need more digits than that; then they are rounded half to even, so a price that
/// grows by ×1.07 per level keeps 34 digits at level 5,000, not the ten thousand of its exact value.
/// The mantissa lives in 128 bits and wider work on the stack, so arithmetic and comparison do not
/// allocate; only division and the hexadecimal or binary text forms go through <see cref="BigInteger"/>.
/// Results beyond ±10^(2^31) saturate at <see cref="MaxValue"/>; results below 10^-(2^31) become zero.
/// </summary>
public readonly partial struct BigNumber : IEquatable<BigNumber>, IComparable<BigNumber>, IComparable
{
    /// <summary>Significant digits kept: IEEE decimal128's, well past what a player ever sees.</summary>
    public const int MaxDigits = 34;

    private static readonly UInt128[] Pow10 = MakePow10();
    private static readonly UInt128 MaxMantissa = Pow10[MaxDigits] - 1;
    private static readonly int[] StripSteps = [8, 4, 2, 1];

    // value = (negative ? -1 : 1) × _mantissa × 10^_exponent, with no trailing zero in the mantissa;
    // zero is mantissa 0, exponent 0, not negative, so equal values have equal fields.
    private readonly UInt128 _mantissa;
    private readonly int _exponent;
    private readonly bool _negative;

    public static readonly BigNumber Zero = default;
    public static readonly BigNumber One = new(false, 1, 0);
    public static readonly BigNumber MaxValue = new(false, MaxMantissa, int.MaxValue - (MaxDigits - 1));
    public static readonly BigNumber MinValue = -MaxValue;

    private BigNumber(bool negative, UInt128 mantissa, int exponent)
    {
        _negative = negative && mantissa != 0;
        _mantissa = mantissa;
        _exponent = mantissa == 0 ? 0 : exponent;
    }

    public BigNumber(long value) : this(value < 0, (UInt128)(value < 0 ? -(Int128)value : value), 0) => this = Normalize(this);

    /// <summary>An integer of any size, rounded to <see cref="MaxDigits"/> digits.</summary>
    public BigNumber(BigInteger value) =>
        this = TryParseDecimal(value.ToString(CultureInfo.InvariantCulture), out var n) ? n : value.Sign > 0 ? MaxValue : MinValue;

    /// <summary>The shortest text that reads back as the float, so 1.07f is exactly 1.07.</summary>
    public static BigNumber FromFloat(float value) => FromShortestText(value);

    /// <summary>The shortest text that reads back as the double.</summary>
    public static BigNumber FromDouble(double value) => FromShortestText(value);

    private static BigNumber FromShortestText<T>(T value) where T : IBinaryFloatingPointIeee754<T>
    {
        if (T.IsNaN(value)) throw new ArgumentException("A number cannot be made from NaN.", nameof(value));
        if (T.IsInfinity(value)) return T.IsPositive(value) ? MaxValue : MinValue;
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out var written, "R", CultureInfo.InvariantCulture);
        return TryParseDecimal(text[..written], out var n) ? n : throw new InvalidOperationException("Unreadable float text: " + text[..written].ToString());
    }

    public static implicit operator BigNumber(int value) => new(value);
    public static implicit operator BigNumber(long value) => new(value);
    public static explicit operator BigNumber(float value) => FromFloat(value);
    public static explicit operator BigNumber(double value) => FromDouble(value);
    public static explicit operator double(BigNumber value) => value.ToDouble();

    public bool IsZero => _mantissa == 0;
    public bool IsNegative => _negative;
    public int Sign => _mantissa == 0 ? 0 : _negative ? -1 : 1;

    /// <summary>The significant digits as an integer (no trailing zeros), signed.</summary>
    public BigInteger Mantissa => _negative ? -(BigInteger)_mantissa : (BigInteger)_mantissa;

    /// <summary>The power of ten that <see cref="Mantissa"/> is multiplied by.</summary>
    public int Exponent => _exponent;

    /// <summary>The exponent of scientific notation: value = d.ddd… × 10^this.</summary>
    public long ScientificExponent => _mantissa == 0 ? 0 : (long)_exponent + DigitCount(_mantissa) - 1;

    public BigNumber Abs() => new(false, _mantissa, _exponent);

    /// <summary>The nearest double; beyond the double range, ±<see cref="double.MaxValue"/>.</summary>
    public double ToDouble()
    {
        if (_mantissa == 0) return 0;
        Span<char> text = stackalloc char[64];
        var written = WriteExponentText(text, false);
        var d = double.Parse(text[..written], NumberStyles.Float, CultureInfo.InvariantCulture);
        return double.IsInfinity(d) ? (d > 0 ? double.MaxValue : double.MinValue) : d;
    }

    /// <summary>This as a percentage of <paramref name="whole"/> (50 for half); 0 when the whole is zero.</summary>
    public double PercentOf(BigNumber whole)
    {
        if (whole._mantissa == 0 || _mantissa == 0) return 0;
        // Compare mantissas as doubles around their scales so that huge values of alike size give a finite ratio.
        var scale = ScientificExponent - whole.ScientificExponent;
        if (scale > 400) return _negative != whole._negative ? double.MinValue : double.MaxValue;
        if (scale < -400) return 0;
        var ratio = Leading(this) / Leading(whole) * Math.Pow(10, scale) * 100;
        if (double.IsInfinity(ratio)) ratio = ratio > 0 ? double.MaxValue : double.MinValue;
        return _negative != whole._negative ? -ratio : ratio;
    }

    // The mantissa as a double in [1, 10).
    private static double Leading(BigNumber n) => (double)n._mantissa / Math.Pow(10, DigitCount(n._mantissa) - 1);

    // ---- arithmetic ----

    public static BigNumber operator -(BigNumber a) => new(!a._negative, a._mantissa, a._exponent);

    public static BigNumber operator +(BigNumber a, BigNumber b)
    {
        if (a._mantissa == 0) return b;
        if (b._mantissa == 0) return a;
        long topA = a.ScientificExponent, topB = b.ScientificExponent;
        if (topA < topB || (topA == topB && a.AbsCompare(b) < 0)) (a, b, topA, topB) = (b, a, topB, topA);
        // b is now the smaller: so far below a's last kept digit that it cannot change the rounded sum.
        if (topA - topB >= MaxDigits + 2) return a;
        var low = Math.Min(a._exponent, b._exponent);
        var wa = new WideInteger(a._mantissa).MultiplyPow10(a._exponent - low);
        var wb = new WideInteger(b._mantissa).MultiplyPow10(b._exponent - low);
        var sum = a._negative == b._negative ? wa.Add(wb) : wa.Subtract(wb);
        return Create(a._negative, sum, low);
    }

    public static BigNumber operator -(BigNumber a, BigNumber b) => a + -b;

    public static BigNumber operator *(BigNumber a, BigNumber b)
    {
        if (a._mantissa == 0 || b._mantissa == 0) return Zero;
        return Create(a._negative != b._negative, WideInteger.Multiply(a._mantissa, b._mantissa), (long)a._exponent + b._exponent);
    }

    /// <summary>The quotient rounded half to even to <see cref="MaxDigits"/> digits.</summary>
    public static BigNumber operator /(BigNumber a, BigNumber b)
    {
        if (b._mantissa == 0) throw new DivideByZeroException("A number was divided by zero.");
        if (a._mantissa == 0) return Zero;
        // Scale the dividend so the integer quotient has MaxDigits + 1 digits, then round the last away.
        var shift = MaxDigits + 1 - DigitCount(a._mantissa) + DigitCount(b._mantissa);
        var quotient = BigInteger.DivRem((BigInteger)a._mantissa * BigInteger.Pow(10, shift), (BigInteger)b._mantissa, out var rest);
        var exponent = (long)a._exponent - b._exponent - shift;
        var q = (UInt128)quotient;
        var w = new WideInteger(q).MultiplySmall(10).Add(new WideInteger(rest.IsZero ? 0UL : 1UL, 0, 0, 0));
        // One guard digit of value 0 or 1 stands for a non-zero rest, so ties round correctly.
        return Create(a._negative != b._negative, w, exponent - 1);
    }

    public static BigNumber operator +(BigNumber a, int b) => a + new BigNumber(b);
    public static BigNumber operator -(BigNumber a, int b) => a - new BigNumber(b);
    public static BigNumber operator *(BigNumber a, int b) => a * new BigNumber(b);
    public static BigNumber operator *(int a, BigNumber b) => new BigNumber(a) * b;
    public static BigNumber operator /(BigNumber a, int b) => a / new BigNumber(b);
    public static BigNumber operator +(BigNumber a, float b) => a + FromFloat(b);
    public static BigNumber operator -(BigNumber a, float b) => a - FromFloat(b);
    public static BigNumber operator *(BigNumber a, float b) => a * FromFloat(b);
    public static BigNumber operator *(float a, BigNumber b) => FromFloat(a) * b;
    public static BigNumber operator /(BigNumber a, float b) => a / FromFloat(b);
    public static BigNumber operator +(BigNumber a, double b) => a + FromDouble(b);
    public static BigNumber operator -(BigNumber a, double b) => a - FromDouble(b);
    public static BigNumber operator *(BigNumber a, double b) => a * FromDouble(b);
    public static BigNumber operator *(double a, BigNumber b) => FromDouble(a) * b;
    public static BigNumber operator /(BigNumber a, double b) => a / FromDouble(b);

    /// <summary>This to an integer power by repeated squaring, rounded after each product.</summary>
    public BigNumber Pow(int exponent)
    {
        if (exponent < 0) return One / Pow(-(long)exponent);
        return Pow((long)exponent);
    }

    private BigNumber Pow(long exponent)
    {
        var result = One;
        var square = this;
        for (var e = exponent; e > 0; e >>= 1)
        {
            if ((e & 1) != 0) result *= square;
            if (e > 1) square *= square;
        }
        return result;
    }

    public static BigNumber Pow(BigNumber value, int exponent) => value.Pow(exponent);
    public static BigNumber Max(BigNumber a, BigNumber b) => a >= b ? a : b;
    public static BigNumber Min(BigNumber a, BigNumber b) => a <= b ? a : b;

    // ---- comparison ----

    public int CompareTo(BigNumber other)
    {
        if (Sign != other.Sign) return Sign.CompareTo(other.Sign);
        var magnitude = AbsCompare(other);
        return _negative ? -magnitude : magnitude;
    }

    private int AbsCompare(BigNumber other)
    {
        if (_mantissa == 0 || other._mantissa == 0) return (_mantissa != 0).CompareTo(other._mantissa != 0);
        int da = DigitCount(_mantissa), db = DigitCount(other._mantissa);
        var top = ((long)_exponent + da).CompareTo((long)other._exponent + db);
        if (top != 0) return top;
        // Same leading position: line the shorter mantissa up with the longer one (both fit 128 bits).
        return da >= db ? _mantissa.CompareTo(other._mantissa * Pow10[da - db]) : (_mantissa * Pow10[db - da]).CompareTo(other._mantissa);
    }

    public int CompareTo(object? obj) => obj is BigNumber n ? CompareTo(n) : obj is null ? 1 : throw new ArgumentException("Not a BigNumber.", nameof(obj));
    public bool Equals(BigNumber other) => _mantissa == other._mantissa && _exponent == other._exponent && _negative == other._negative;
    public override bool Equals(object? obj) => obj is BigNumber n && Equals(n);
    public override int GetHashCode() => HashCode.Combine(_mantissa, _exponent, _negative);

    public static bool operator ==(BigNumber a, BigNumber b) => a.Equals(b);
    public static bool operator !=(BigNumber a, BigNumber b) => !a.Equals(b);
    public static bool operator <(BigNumber a, BigNumber b) => a.CompareTo(b) < 0;
    public static bool operator >(BigNumber a, BigNumber b) => a.CompareTo(b) > 0;
    public static bool operator <=(BigNumber a, BigNumber b) => a.CompareTo(b) <= 0;
    public static bool operator >=(BigNumber a, BigNumber b) => a.CompareTo(b) >= 0;

    // ---- building results ----

    /// <summary>Rounds a wide mantissa to the cap, drops trailing zeros and keeps the exponent in range.</summary>
    private static BigNumber Create(bool negative, WideInteger mantissa, long exponent)
    {
        if (mantissa.IsZero) return Zero;
        var digits = mantissa.DigitCount();
        if (digits > MaxDigits)
        {
            var drop = digits - MaxDigits;
            mantissa = mantissa.DropDigitsRounded(drop);
            exponent += drop;
        }
        return Create(negative, mantissa.Low128, exponent) ?? (exponent > 0 ? (negative ? MinValue : MaxValue) : Zero);
    }

    /// <summary>A number of at most <see cref="MaxDigits"/> + 1 digits (a rounding carry), or none when out of range.</summary>
    private static BigNumber? Create(bool negative, UInt128 mantissa, long exponent)
    {
        if (mantissa == 0) return Zero;
        StripTrailingZeros(ref mantissa, ref exponent);
        if (mantissa > MaxMantissa) return null; // cannot happen after rounding, but never store more digits
        if (exponent < int.MinValue || exponent + DigitCount(mantissa) - 1 > int.MaxValue) return null;
        return new BigNumber(negative, mantissa, (int)exponent);
    }

    private static BigNumber Normalize(BigNumber n)
    {
        var m = n._mantissa;
        long e = n._exponent;
        StripTrailingZeros(ref m, ref e);
        return new BigNumber(n._negative, m, (int)e);
    }

    private static void StripTrailingZeros(ref UInt128 m, ref long e)
    {
        // 10^k divides m only if 2^k does: most rounded mantissas end in an odd or lone even digit.
        if (m == 0 || UInt128.TrailingZeroCount(m) == 0) return;
        while (UInt128.TrailingZeroCount(m) >= 16 && m % Pow10[16] == 0) { m /= Pow10[16]; e += 16; }
        foreach (var k in StripSteps)
            if (UInt128.TrailingZeroCount(m) >= (UInt128)k && m % Pow10[k] == 0) { m /= Pow10[k]; e += k; }
    }

    internal static int DigitCount(UInt128 m)
    {
        var bits = 128 - (int)UInt128.LeadingZeroCount(m);
        if (bits == 0) return 1;
        var t = (bits - 1) * 1233 >> 12;
        return t + 1 < Pow10.Length && m >= Pow10[t + 1] ? t + 2 : t + 1;
    }

    private static UInt128[] MakePow10()
    {
        var table = new UInt128[39];
        table[0] = 1;
        for (var i = 1; i < table.Length; i++) table[i] = table[i - 1] * 10;
        return table;
    }
}
