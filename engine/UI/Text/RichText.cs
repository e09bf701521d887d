using System.Globalization;
using System.Text;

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

    /// <summary>Splits marked-up text into the plain text and its styled runs.</summary>
    public static string Parse(string text, TextStyle baseStyle, List<StyledRun> runs)
    {
        runs.Clear();
        var plain = new StringBuilder(text.Length);
        var stack = new List<(string tag, TextStyle style)>();
        var style = baseStyle;
        var runStart = 0;

        void Flush()
        {
            if (plain.Length > runStart) runs.Add(new StyledRun(runStart, plain.Length - runStart, style));
            runStart = plain.Length;
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var name, out var value, out var closing))
            {
                if (closing)
                {
                    var open = stack.FindLastIndex(e => e.tag == name);
                    if (open >= 0)
                    {
                        Flush();
                        style = stack[open].style;
                        stack.RemoveRange(open, stack.Count - open);
                        i = end;
                        continue;
                    }
                }
                else if (Apply(style, name, value, out var next))
                {
                    Flush();
                    stack.Add((name, style));
                    style = next;
                    i = end;
                    continue;
                }
            }
            plain.Append(text[i]);
        }
        Flush();
        return plain.ToString();
    }

    private static bool Apply(TextStyle style, string name, string? value, out TextStyle next)
    {
        next = style;
        switch (name)
        {
            case "b" when value is null:
                next = style with { Bold = true };
                return true;
            case "size" when value is not null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0 && size < 10000:
                next = style with { Size = size };
                return true;
            case "color" when value is not null && ParseColor(value, out var c):
                next = style with { Color = c, HasColor = true };
                return true;
            default:
                return false;
        }
    }

    private static bool ParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Names.TryGetValue(value, out color);
    }

    /// <summary>A tag from '&lt;' at <paramref name="start"/>: &lt;name&gt;, &lt;name=value&gt; or &lt;/name&gt;.</summary>
    private static bool TryTag(string text, int start, out int end, out string name, out string? value, out bool closing)
    {
        name = ""; value = null; closing = false;
        end = text.IndexOf('>', start + 1);
        if (end < 0 || end - start > 64) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        var eq = body.IndexOf('=');
        var n = eq >= 0 ? body[..eq] : body;
        if (n.Length == 0) return false;
        foreach (var ch in n) if (!char.IsAsciiLetterLower(ch)) return false;
        name = n.ToString();
        if (eq >= 0)
        {
            if (closing) return false;
            var v = body[(eq + 1)..].Trim().Trim('"');
            if (v.Length == 0) return false;
            value = v.ToString();
        }
        return true;
    }
}
