/*
 * Turns colour text into a colour: hex digits are brought to eight, read as one 32-bit number and
 * split into bytes, while text without a leading # is looked up in a fixed name table.
 */
using System.Globalization;
using tevro.engine;

namespace tevro;

public static class ColorExt
{
    /// <summary>
    /// Keys match in any letter case. "green" is the half-strength 128, and full green is "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 160 / 255f),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f), ["purple"] = new(128 / 255f, 0, 128 / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1),
        ["white"] = new(1, 1, 1), ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f), ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0),
        ["olive"] = new(128 / 255f, 128 / 255f, 0), ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f),
        ["aqua"] = new(0, 1, 1),
    };

    /// <summary>"#" with 3, 4, 6 or 8 hexadecimal digits, or a colour name; all four channels 0 when the text does not parse.</summary>
    public static Color Parse(string? htmlColor)
    {
        if (string.IsNullOrEmpty(htmlColor)) return Color.Clear;
        if (htmlColor[0] != '#') return Names.TryGetValue(htmlColor, out var named) ? named : Color.Clear;
        var digits = htmlColor[1..];
        // Short forms double each digit, so "f80" becomes "ff8800".
        if (digits.Length is 3 or 4) digits = string.Concat(digits.Select(c => new string(c, 2)));
        // AllowHexSpecifier alone refuses signs and spaces, and eight digits at most cannot
        // overflow a uint.
        if (digits.Length is not (6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return Color.Clear;
        // Six digits carry no alpha: ff8800 becomes ff8800ff, which is opaque and puts red in the
        // top byte, where the split below reads it.
        if (digits.Length == 6) v = (v << 8) | 0xFF;
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
