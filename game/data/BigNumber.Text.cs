using System.Globalization;
using System.Numerics;

/// <summary>
/// The text forms of <see cref="BigNumber"/>: the exponent text kept in saves and tables, the plain
/// decimal text, and the short display form shown for gold, prices and hit points.
/// </summary>
public readonly partial struct BigNumber
{
    private static readonly string[] NamedSuffixes = ["", "K", "M", "B", "T"];

    // Longer plain texts are refused: a value of 10^(2^31) would need two billion characters.
    private const long MaxPlainLength = 1 << 20;

    /// <summary>
    /// Reads a number text. Blank text is 0. "0x" and "%" bring hexadecimal and binary digits after
    /// them; otherwise an "e" splits off a 32-bit exponent, "+" or "-" anywhere give the sign, and
    /// "." or "," is the decimal point. False, with 0, for text that is none of these.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out BigNumber value)
    {
        value = Zero;
        text = text.Trim();
        if (text.IsEmpty) return true;
        var hex = text.IndexOf("0x", StringComparison.OrdinalIgnoreCase);
        if (hex >= 0) return TryParseRadix(text[(hex + 2)..], NumberStyles.AllowHexSpecifier, out value);
        var binary = text.IndexOf('%');
        if (binary >= 0) return TryParseRadix(text[(binary + 1)..], NumberStyles.AllowBinarySpecifier, out value);
        return TryParseDecimal(text, out value);
    }

    public static bool TryParse(string? text, out BigNumber value) => TryParse(text.AsSpan(), out value);

    /// <summary>
    /// Reads only what the game writes: decimal or exponent text, as <see cref="TryParse(ReadOnlySpan{char}, out BigNumber)"/>
    /// reads it, but refusing the hexadecimal and binary forms. Blank text is 0.
    /// </summary>
    public static bool TryParseDecimalText(string? text, out BigNumber value)
    {
        var span = text.AsSpan().Trim();
        value = Zero;
        return span.IsEmpty || TryParseDecimal(span, out value);
    }

    /// <summary>The number of a text, or 0 when it can't be read (configuration and table cells).</summary>
    public static BigNumber ParseOrZero(string? text) => TryParse(text, out var value) ? value : Zero;

    private static bool TryParseRadix(ReadOnlySpan<char> digits, NumberStyles style, out BigNumber value)
    {
        value = Zero;
        // A leading 0 keeps the top bit from reading as a sign.
        if (digits.IsEmpty || !BigInteger.TryParse("0" + digits.ToString(), style, CultureInfo.InvariantCulture, out var integer)) return false;
        value = new BigNumber(integer);
        return true;
    }

    private static bool TryParseDecimal(ReadOnlySpan<char> text, out BigNumber value)
    {
        value = Zero;
        var mantissaText = text;
        long exponent = 0;
        var split = text.Length > 1 ? text[1..].IndexOfAny('e', 'E') : -1;
        if (split >= 0)
        {
            split++;
            if (!int.TryParse(text[(split + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var e)) return false;
            exponent = e;
            mantissaText = text[..split];
        }
        var dropPlus = mantissaText.Contains('+');
        var negative = !dropPlus && mantissaText.Contains('-');

        UInt128 mantissa = 0;
        int kept = 0, roundDigit = 0;
        long fraction = 0, dropped = 0;
        bool point = false, anyDigit = false, sticky = false;
        foreach (var c in mantissaText)
        {
            if ((c == '+' && dropPlus) || (c == '-' && negative)) continue;
            if (c is '.' or ',')
            {
                if (point) return false;
                point = true;
                continue;
            }
            if (c is < '0' or > '9') return false;
            anyDigit = true;
            if (point) fraction++;
            var digit = c - '0';
            if (kept == 0 && digit == 0) continue;
            if (kept < MaxDigits) { mantissa = mantissa * 10 + (uint)digit; kept++; }
            else if (dropped++ == 0) roundDigit = digit;
            else sticky |= digit != 0;
        }
        if (!anyDigit) return false;
        if (mantissa == 0) return true;
        if (roundDigit > 5 || (roundDigit == 5 && (sticky || (mantissa & 1) == 1))) mantissa++;
        var created = Create(negative, mantissa, exponent - fraction + dropped);
        if (created is null) return false;
        value = created.Value;
        return true;
    }

    /// <summary>
    /// The exponent text form: "-" when negative, the significant digits with "." after the first,
    /// "E", and the signed exponent of scientific notation: 1234.5 is "1.2345E+3", 0.05 "5E-2", 0 "0.0E+0".
    /// </summary>
    public override string ToString()
    {
        Span<char> text = stackalloc char[64];
        return new string(text[..WriteExponentText(text, true)]);
    }

    private int WriteExponentText(Span<char> text, bool zeroWithPoint)
    {
        if (_mantissa == 0)
        {
            "0.0E+0".CopyTo(text);
            return zeroWithPoint ? 6 : 1;
        }
        var at = 0;
        if (_negative) text[at++] = '-';
        Span<char> digits = stackalloc char[40];
        _mantissa.TryFormat(digits, out var count, default, CultureInfo.InvariantCulture);
        text[at++] = digits[0];
        if (count > 1)
        {
            text[at++] = '.';
            digits[1..count].CopyTo(text[at..]);
            at += count - 1;
        }
        text[at++] = 'E';
        var top = (long)_exponent + count - 1;
        if (top >= 0) text[at++] = '+';
        top.TryFormat(text[at..], out var written, default, CultureInfo.InvariantCulture);
        return at + written;
    }

    /// <summary>
    /// The plain decimal text: the integer digits, then "." and the fraction when there is one;
    /// "0." before a value below 1, "-" before a negative one, and "0.0" for zero.
    /// </summary>
    public string ToPlainString()
    {
        if (_mantissa == 0) return "0.0";
        Span<char> digits = stackalloc char[40];
        _mantissa.TryFormat(digits, out var count, default, CultureInfo.InvariantCulture);
        var integerLength = (long)count + _exponent; // digits before the point
        var length = (_negative ? 1 : 0) + (integerLength >= count ? integerLength
            : integerLength > 0 ? count + 1
            : 2 - integerLength + count);
        if (length > MaxPlainLength) throw new InvalidOperationException($"The plain text of {this} is too long to write.");
        var text = new char[length];
        var at = 0;
        if (_negative) text[at++] = '-';
        if (integerLength >= count)
        {
            digits[..count].CopyTo(text.AsSpan(at));
            text.AsSpan(at + count).Fill('0');
        }
        else if (integerLength > 0)
        {
            digits[..(int)integerLength].CopyTo(text.AsSpan(at));
            text[at + (int)integerLength] = '.';
            digits[(int)integerLength..count].CopyTo(text.AsSpan(at + (int)integerLength + 1));
        }
        else
        {
            text[at++] = '0';
            text[at++] = '.';
            text.AsSpan(at, (int)-integerLength).Fill('0');
            digits[..count].CopyTo(text.AsSpan(at + (int)-integerLength));
        }
        return new string(text);
    }

    /// <summary>
    /// The short display form: at most <paramref name="digits"/> integer digits (a "," every three),
    /// then <paramref name="decimals"/> fraction digits, cut and never rounded, then the suffix of the
    /// dropped thousands: K, M, B, T, aa … zz, aaa …. 12345.678 is "12.34K", 10^15 "1.00aa".
    /// Fewer than 3 digits gives the plain decimal text.
    /// </summary>
    public string ToShortString(int digits = 3, int decimals = 2)
    {
        if (digits < 3) return ToPlainString();
        decimals = Math.Max(0, decimals);
        var length = ShortLength(digits, decimals);
        Span<char> text = length <= 256 ? stackalloc char[length] : new char[length];
        WriteShort(text, digits, decimals);
        return new string(text);
    }

    /// <summary>
    /// The short form of <see cref="ToShortString"/> written into <paramref name="into"/>, so a label that
    /// changes every frame can compare it before making a string; false, nothing written, when it does not
    /// fit or <paramref name="digits"/> asks for the plain text.
    /// </summary>
    public bool TryFormatShort(Span<char> into, out int written, int digits = 3, int decimals = 2)
    {
        written = 0;
        if (digits < 3) return false;
        decimals = Math.Max(0, decimals);
        var length = ShortLength(digits, decimals);
        if (length > into.Length) return false;
        WriteShort(into[..length], digits, decimals);
        written = length;
        return true;
    }

    // The plain text has n characters before its point; k groups of three are dropped until at most digits remain.
    private (long Top, long K, int Head, int SuffixLength) ShortShape(int digits, ReadOnlySpan<char> mantissa)
    {
        var top = _mantissa == 0 ? 0 : (long)_exponent + mantissa.Length - 1;
        var n = top >= 0 ? top + 1 : 1;
        var k = n > digits ? Math.Min((n - digits + 2) / 3, n / 3) : 0;
        return (top, k, (int)(n - 3 * k), SuffixLength(k));
    }

    private int MantissaDigits(Span<char> into)
    {
        if (_mantissa == 0) { into[0] = '0'; return 1; }
        _mantissa.TryFormat(into, out var count, default, CultureInfo.InvariantCulture);
        return count;
    }

    private int ShortLength(int digits, int decimals)
    {
        Span<char> mantissa = stackalloc char[40];
        var (_, _, head, suffixLength) = ShortShape(digits, mantissa[..MantissaDigits(mantissa)]);
        var commas = head > 3 ? (head - 1) / 3 : 0;
        var length = (_negative ? 1 : 0) + head + commas + (decimals > 0 ? 1 + (long)decimals : 0) + suffixLength;
        if (length > MaxPlainLength) throw new ArgumentOutOfRangeException(nameof(digits), $"The short text of {this} with {digits} digits and {decimals} decimals is too long to write.");
        return (int)length;
    }

    private void WriteShort(Span<char> text, int digits, int decimals)
    {
        Span<char> buffer = stackalloc char[40];
        var mantissa = buffer[..MantissaDigits(buffer)];
        var (top, k, head, suffixLength) = ShortShape(digits, mantissa);
        var at = 0;
        if (_negative) text[at++] = '-';
        for (var i = 0; i < head; i++)
        {
            if (i > 0 && head > 3 && (head - i) % 3 == 0) text[at++] = ',';
            text[at++] = PlainDigit(mantissa, top, i);
        }
        if (decimals > 0)
        {
            text[at++] = '.';
            for (var i = 0; i < decimals; i++) text[at++] = PlainDigit(mantissa, top, head + i);
        }
        WriteSuffix(k, text.Slice(at, suffixLength));
    }

    // Digit i of the plain decimal text with its point left out; zeros past the last significant digit.
    private static char PlainDigit(ReadOnlySpan<char> mantissa, long top, long i)
    {
        if (top < 0)
        {
            if (i == 0) return '0';
            i -= -top; // the zeros between the point and the first significant digit
            if (i < 0) return '0';
        }
        return i < mantissa.Length ? mantissa[(int)i] : '0';
    }

    // Suffix index k: "", K, M, B, T, then every two-letter string aa..zz, then three letters, and so on.
    private static int SuffixLength(long k)
    {
        if (k < NamedSuffixes.Length) return NamedSuffixes[(int)k].Length;
        var letters = 2;
        for (long index = k - NamedSuffixes.Length, span = 26 * 26; index >= span; index -= span, span *= 26) letters++;
        return letters;
    }

    private static void WriteSuffix(long k, Span<char> into)
    {
        if (k < NamedSuffixes.Length) { NamedSuffixes[(int)k].CopyTo(into); return; }
        var index = k - NamedSuffixes.Length;
        for (long span = 26 * 26; index >= span; span *= 26) index -= span;
        for (var i = into.Length - 1; i >= 0; i--, index /= 26) into[i] = (char)('a' + index % 26);
    }
}
