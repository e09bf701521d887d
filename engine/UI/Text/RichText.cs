/*
 * Scans text once from left to right, copying characters to a plain buffer and recording a styled
 * run whenever a tag changes the style. At each '<', TryTag checks the tag's form; Apply then
 * works out an opening tag's new style, while a closing tag takes its style back from the stack.
 * If either step fails, the '<' is copied like any other character. TextLayout.Build calls the
 * span overload and keeps its buffers between builds.
 */
using System.Globalization;

namespace tevro.engine;

/// <summary>
/// The markup labels understand: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; or a colour name, &lt;size=N&gt;
/// and &lt;b&gt;, each closed by its end tag and nestable. Anything else, a malformed or unmatched tag
/// included, is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1, 0.647f, 0), ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1),
    };

    /// <summary>
    /// Looks colours up by span, so no string is made. It must stay below Names, since static
    /// fields initialise in textual order.
    /// </summary>
    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamesBySpan = Names.GetAlternateLookup<ReadOnlySpan<char>>();

    internal enum Tag { Bold, Size, Color }

    /// <summary>Splits marked-up text into the plain text and its styled runs.</summary>
    public static string Parse(string text, TextStyle baseStyle, List<StyledRun> runs)
    {
        var plain = Array.Empty<char>();
        List<(Tag, TextStyle)>? stack = null;
        var length = Parse(text, baseStyle, runs, ref plain, ref stack);
        return new string(plain, 0, length);
    }

    /// <summary>
    /// Writes the plain text into <paramref name="plain"/> (grown when too small) and returns its length;
    /// with buffers kept by the caller, text without tags allocates nothing.
    /// </summary>
    internal static int Parse(ReadOnlySpan<char> text, TextStyle baseStyle, List<StyledRun> runs, ref char[] plain, ref List<(Tag Tag, TextStyle Style)>? stack)
    {
        runs.Clear();
        // Tags only shorten the text, so text.Length characters are always enough.
        if (plain.Length < text.Length) plain = new char[Math.Max(Math.Max(text.Length, 16), plain.Length * 2)];
        // Tags left open by the previous text would otherwise still be here.
        stack?.Clear();
        var style = baseStyle;
        var runStart = 0;
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var name, out var value, out var closing))
            {
                if (closing)
                {
                    // Searches from the innermost tag outwards; -1 means nothing matches and the
                    // closing tag is shown as written.
                    var open = -1;
                    if (stack is not null)
                        for (var k = stack.Count - 1; k >= 0 && open < 0; k--)
                            if (stack[k].Tag == name) open = k;
                    if (open >= 0)
                    {
                        // The run must be recorded before the style changes, as it belongs to the
                        // old style.
                        Flush(runs, ref runStart, n, style);
                        style = stack![open].Style;
                        // Closing an outer tag also closes those opened inside it: in
                        // "<b><size=40>x</b>y", y returns to the base style and a later "</size>"
                        // would be plain text.
                        stack.RemoveRange(open, stack.Count - open);
                        // The loop's i++ then steps past the '>'.
                        i = end;
                        continue;
                    }
                }
                else if (Apply(style, name, value, out var next))
                {
                    Flush(runs, ref runStart, n, style);
                    (stack ??= new()).Add((name, style));
                    style = next;
                    i = end;
                    continue;
                }
            }
            // Only one character is consumed, so in "1 < 2 <b>x</b>" the second '<' still gets its
            // own try.
            plain[n++] = text[i];
        }
        // Records the tail; a tag never closed styles the text to its end.
        Flush(runs, ref runStart, n, style);
        return n;
    }

    /// <summary>
    /// Runs cover the plain text without gaps, and empty ones are skipped: "a&lt;b&gt;c&lt;/b&gt;"
    /// gives (0, 1) in the base style and (1, 1) in bold.
    /// </summary>
    private static void Flush(List<StyledRun> runs, ref int runStart, int length, TextStyle style)
    {
        if (length > runStart) runs.Add(new StyledRun(runStart, length - runStart, style));
        runStart = length;
    }

    private static bool Apply(TextStyle style, Tag name, ReadOnlySpan<char> value, out TextStyle next)
    {
        next = style;
        switch (name)
        {
            case Tag.Bold when value.IsEmpty:
                next = style with { Bold = true };
                return true;
            // The size replaces the current one rather than scaling it. The invariant culture
            // keeps '.' as the decimal point everywhere, and the comparisons also reject NaN.
            case Tag.Size when !value.IsEmpty && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0 && size < 10000:
                next = style with { Size = size };
                return true;
            case Tag.Color when !value.IsEmpty && ParseColor(value, out var c):
                next = style with { Color = c, HasColor = true };
                return true;
            default:
                return false;
        }
    }

    private static bool ParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return NamesBySpan.TryGetValue(value, out color);
    }

    /// <summary>A known tag from '&lt;' at <paramref name="start"/>: &lt;name&gt;, &lt;name=value&gt; or &lt;/name&gt;.</summary>
    private static bool TryTag(ReadOnlySpan<char> text, int start, out int end, out Tag name, out ReadOnlySpan<char> value, out bool closing)
    {
        name = default; value = default; closing = false;
        var close = text[(start + 1)..].IndexOf('>');
        // For "a<b>" start is 1 and close is 1, so end is 3, the index of '>'.
        end = close < 0 ? -1 : start + 1 + close;
        // A '>' more than 64 characters away does not make a tag.
        if (end < 0 || end - start > 64) return false;
        var body = text.Slice(start + 1, end - start - 1);
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        var eq = body.IndexOf('=');
        var n = eq >= 0 ? body[..eq] : body;
        if (n.Length == 0) return false;
        // Tag names are case-sensitive, unlike colour names, so "<B>" stays text.
        foreach (var ch in n) if (!char.IsAsciiLetterLower(ch)) return false;
        if (n.SequenceEqual("b")) name = Tag.Bold;
        else if (n.SequenceEqual("size")) name = Tag.Size;
        else if (n.SequenceEqual("color")) name = Tag.Color;
        else return false;
        if (eq >= 0)
        {
            if (closing) return false;
            // Quotes are optional: "<color="red">" yields red.
            var v = body[(eq + 1)..].Trim().Trim('"');
            if (v.Length == 0) return false;
            value = v;
        }
        return true;
    }
}
