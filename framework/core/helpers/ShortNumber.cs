using System.Globalization;
using System.Text;

namespace tevro;

/// <summary>
/// The short display form of numbers: at most <c>digits</c> integer digits before a suffix of
/// thousands (K, M, B, T, then aa … zz, aaa …), up to <c>decimals</c> fraction digits, cut and never rounded.
/// 1234 with 3 digits and 2 decimals is 1.23K; with 6 digits and 0 decimals 1234567 is 1,234K.
/// </summary>
public static class ShortNumber
{
    private static readonly string[] Named = ["", "K", "M", "B", "T"];

    /// <summary>The short form of a number's plain decimal text (digits, then "." and the fraction when it has one).</summary>
    public static string Format(double value, int digits, int decimals) => Format(PlainText(value), digits, decimals);

    public static string Format(string plain, int digits, int decimals)
    {
        if (digits < 3) return plain;
        var point = plain.IndexOf('.');
        var n = point < 0 ? plain.Length : point;
        var k = 0;
        while (k < n / 3 && n - 3 * k > digits) k++;
        var head = Group(plain[..(n - 3 * k)]);
        var text = new StringBuilder(head);
        if (decimals >= 1)
        {
            var rest = plain[(n - 3 * k)..];
            if (k == 0 && rest.StartsWith('.')) rest = rest[1..];
            var taken = rest.Replace(".", "");
            taken = taken[..Math.Min(decimals, taken.Length)];
            text.Append('.').Append(taken.PadRight(decimals, '0'));
        }
        return text.Append(Suffix(k)).ToString();
    }

    /// <summary>The text of a number without exponent, with its fraction when it has one.</summary>
    public static string PlainText(double value) => value.ToString("0.###############", CultureInfo.InvariantCulture);

    // A "," every three characters from the right, for a head longer than three.
    private static string Group(string head)
    {
        if (head.Length <= 3) return head;
        var text = new StringBuilder();
        for (var i = 0; i < head.Length; i++)
        {
            if (i > 0 && (head.Length - i) % 3 == 0) text.Append(',');
            text.Append(head[i]);
        }
        return text.ToString();
    }

    // "", K, M, B, T, then every two-letter string aa..zz, then every three-letter string, and so on.
    private static string Suffix(int index)
    {
        if (index < Named.Length) return Named[index];
        index -= Named.Length;
        for (var letters = 2; ; letters++)
        {
            var count = (int)Math.Min(int.MaxValue, Math.Pow(26, letters));
            if (index < count)
            {
                var chars = new char[letters];
                for (var i = letters - 1; i >= 0; i--)
                {
                    chars[i] = (char)('a' + index % 26);
                    index /= 26;
                }
                return new string(chars);
            }
            index -= count;
        }
    }
}
