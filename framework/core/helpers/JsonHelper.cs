namespace tevro;

/// <summary>
/// The framework's small untyped JSON reader and writer. The reader never raises: a structure that
/// cannot be read is null (the whole result when it is the top value). Both stop at <see cref="MaxDepth"/>.
/// Not Newtonsoft: it throws on the malformed text this reader takes what it can from, and hands back its
/// own token objects where callers expect plain dictionaries, lists, longs and doubles.
/// </summary>
public static partial class JsonHelper
{
    /// <summary>The deepest nesting of arrays and objects either way; deeper input reads as null, deeper output is an error.</summary>
    public const int MaxDepth = 128;

    /// <summary>Null for null text, else a string-keyed dictionary, list, string, long, double, bool or null.</summary>
    public static object? Deserialize(string? json) => json is null ? null : Parser.Parse(json);

    /// <summary>JSON text of the value; NaN and infinities are written as null.</summary>
    public static string Serialize(object? obj, bool pretty = false, string indentText = "  ") => Serializer.Serialize(obj, pretty, indentText);
}
