using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tevro.engine;

/// <summary>
/// The game's tolerant readers of one member of a JSON object. A member is missing when the node is
/// none or has no member of that key; a missing or unreadable member gives the caller's default.
/// </summary>
public static class JsonHelper
{
    /// <summary>The member's text when it is a string, else its JSON text.</summary>
    public static string GetString(JToken? node, string key, string defaultValue) =>
        Member(node, key) is not { } member ? defaultValue
        : member.Type == JTokenType.String ? (string)member! : member.ToString(Formatting.None);

    /// <summary>An integer member as it is; any other from its first digit or '-' on, as a 32-bit int.</summary>
    public static int GetInt(JToken? node, string key, int defaultValue)
    {
        return Member(node, key) is { } member ? ToInt(member, defaultValue) : defaultValue;
    }

    public static long GetLong(JToken? node, string key, long defaultValue)
    {
        if (Member(node, key) is not { } member) return defaultValue;
        if (member.Type == JTokenType.Integer) return member is JValue { Value: long l } ? l : defaultValue;
        return long.TryParse(FromNumberStart(member), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
    }

    /// <summary>A number member as it is; any other from its first digit or sign on. The sign is kept; a value beyond float is the default.</summary>
    public static float GetFloat(JToken? node, string key, float defaultValue) =>
        Member(node, key) is not { } member ? defaultValue : ToFloat(member, defaultValue);

    /// <summary>The float of one token (an array entry): a number, or a text read as <see cref="GetFloat"/> reads it.</summary>
    public static float ToFloat(JToken? token, float defaultValue)
    {
        if (token is null) return defaultValue;
        float value;
        if (token.Type is JTokenType.Float or JTokenType.Integer) value = token.Value<float>();
        else if (!float.TryParse(FromNumberStart(token), NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return defaultValue;
        return float.IsFinite(value) ? value : defaultValue;
    }

    /// <summary>The int of one token (an array entry): an integer, or a text read as <see cref="GetInt"/> reads it.</summary>
    public static int ToInt(JToken? token, int defaultValue)
    {
        if (token is null) return defaultValue;
        if (token.Type == JTokenType.Integer)
            return token is JValue { Value: long l } && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;
        return int.TryParse(FromNumberStart(token), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
    }

    public static bool GetBool(JToken? node, string key, bool defaultValue)
    {
        if (Member(node, key) is not { } member) return defaultValue;
        switch (member.Type)
        {
            case JTokenType.Boolean: return (bool)member;
            case JTokenType.Integer: return member is JValue { Value: long l } ? l != 0 : defaultValue;
            case JTokenType.Float: return (double)member != 0;
            case JTokenType.String:
                var text = ((string)member!).Trim();
                if (bool.TryParse(text, out var b)) return b;
                return text == "1" || (text != "0" && defaultValue);
            default: return defaultValue;
        }
    }

    /// <summary>A text of six hexadecimal digits RRGGBB as an opaque colour; anything else gives the default.</summary>
    public static Color GetColor(JToken? node, string key, Color defaultValue)
    {
        var text = GetString(node, key, "");
        if (text.Length != 6) return defaultValue;
        if (!byte.TryParse(text.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var r)
            || !byte.TryParse(text.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var g)
            || !byte.TryParse(text.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            return defaultValue;
        return new Color(r / 255f, g / 255f, b / 255f, 1f);
    }

    private static JToken? Member(JToken? node, string key) => node is JObject o && o.TryGetValue(key, out var member) ? member : null;

    // The text from its first digit, '-' or '+' on; "" when it has none.
    private static string FromNumberStart(JToken token)
    {
        var text = token.Type == JTokenType.String ? (string)token! : token.ToString(Formatting.None);
        var start = text.AsSpan().IndexOfAny("0123456789-+");
        return start < 0 ? "" : text[start..];
    }
}
