using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace tevro;

/// <summary>Text helpers: localisation of "TXT_" keys, e-mail checks, title case and random identifiers.</summary>
public static class StringExt
{
    private const string KeyPrefix = "TXT_";
    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string LettersAndDigits = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Long enough for any real address; a pathological text fails the check instead of stalling the frame.</summary>
    internal static readonly TimeSpan EmailTimeout = TimeSpan.FromMilliseconds(100);

    private static readonly Regex EmailPattern = new(
        @"^[\w!#$%&'*+\-/=?\^_`{|}~]+(\.[\w!#$%&'*+\-/=?\^_`{|}~]+)*@((([\-\w]+\.)+[a-zA-Z]{2,4})|(([0-9]{1,3}\.){3}[0-9]{1,3}))\z",
        RegexOptions.None, EmailTimeout);

    private static readonly TextInfo TitleText = TitleCulture().TextInfo;

    /// <summary>The translations behind <see cref="ToLocalized(string, bool)"/>; the localisation service puts its table here.</summary>
    public static ILocalizationTable LocalizationTable { get; set; } = KitTranslations.Instance;

    /// <summary>A text that begins with "TXT_" is a key and is translated; any other text, and a key without translation, comes back as it is.</summary>
    public static string ToLocalized(this string keyStr, bool fixForRTL = true) => ToLocalized(keyStr, fixForRTL, null);

    /// <summary>As the other form, in <paramref name="overrideLanguage"/> when one is given.</summary>
    public static string ToLocalized(this string keyStr, bool fixForRTL, string? overrideLanguage)
    {
        if (!keyStr.StartsWith(KeyPrefix, StringComparison.Ordinal)) return keyStr;
        var text = LocalizationTable.Translate(keyStr, fixForRTL, overrideLanguage);
        return string.IsNullOrEmpty(text) ? keyStr : text;
    }

    public static bool ValidateEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try { return EmailPattern.IsMatch(email); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>Title case by the en-US rules, piece by piece between single spaces, so runs of spaces survive.</summary>
    public static string ToTitleCase(this string input) =>
        string.Join(' ', input.Split(' ').Select(TitleText.ToTitleCase));

    /// <summary>A space before every ASCII capital, then trimmed: HelloWorld becomes Hello World.</summary>
    public static string SplitTitleCase(this string input)
    {
        var sb = new StringBuilder(input.Length + 8);
        foreach (var c in input)
        {
            if (c is >= 'A' and <= 'Z') sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    /// <summary>Every space character removed; other white space stays.</summary>
    public static string RemoveSpace(this string str) => str.Replace(" ", "", StringComparison.Ordinal);

    public static string Format(this string str, params object?[] objects) => string.Format(CultureInfo.CurrentCulture, str, objects);

    /// <summary><paramref name="length"/> letters A-Z from a secure random source (player ids are made from these).</summary>
    public static string RandomAlphabet(int length) => new(RandomNumberGenerator.GetItems<char>(Letters, length));

    /// <summary><paramref name="length"/> characters A-Z or 0-9 from a secure random source.</summary>
    public static string RandomAlphabetWithNumber(int length) => new(RandomNumberGenerator.GetItems<char>(LettersAndDigits, length));

    private static CultureInfo TitleCulture()
    {
        try { return CultureInfo.GetCultureInfo("en-US"); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
