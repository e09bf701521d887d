using System.Globalization;

namespace tevro;

/// <summary>A JSON number kept as its text, so each field's type parses it exactly.</summary>
internal sealed record JsonNumber(string Text);

/// <summary>A JSON object's members in file order.</summary>
internal sealed class JsonMembers : List<KeyValuePair<string, object?>>
{
    public bool TryGet(string name, out object? value)
    {
        foreach (var (k, v) in this)
            if (k == name) { value = v; return true; }
        value = null;
        return false;
    }
}

/// <summary>
/// Reads the save files' JSON into a small tree: <see cref="JsonMembers"/>, lists, strings,
/// <see cref="JsonNumber"/>, booleans and null. Besides standard JSON it takes the escapes \a and \0
/// that our writer uses, raw control characters inside strings, and the bare NaN and infinities
/// some writers emit. Anything else is a <see cref="FormatException"/> that names the position.
/// </summary>
internal ref struct RecordJsonParser
{
    private const int MaxDepth = 128;
    private JsonTokenizer _tokens;
    private int _depth;

    private RecordJsonParser(ReadOnlySpan<char> text)
    {
        _tokens = new JsonTokenizer(text, strict: true);
        _depth = 0;
    }

    /// <summary>The whole text as one object; anything else fails.</summary>
    public static JsonMembers ParseObject(string text)
    {
        var p = new RecordJsonParser(text);
        if (p._tokens.Peek() != '{') throw p._tokens.Error("the text is not a JSON object");
        var root = (JsonMembers)p.Value(p._tokens.Next())!;
        if (p._tokens.Next() != JsonToken.End) throw p._tokens.Error("unexpected text after the object");
        return root;
    }

    private object? Value(JsonToken token)
    {
        switch (token)
        {
            case JsonToken.ObjectStart: return Object();
            case JsonToken.ArrayStart: return Array();
            case JsonToken.String: return _tokens.ReadString();
            case JsonToken.Word: return Word(_tokens.Word);
            case JsonToken.End: throw _tokens.Error("unexpected end of text");
            default: throw _tokens.Error("unexpected punctuation");
        }
    }

    private readonly object? Word(ReadOnlySpan<char> word)
    {
        switch (word)
        {
            case "true": return true;
            case "false": return false;
            case "null": return null;
            case "NaN" or "Infinity" or "-Infinity": return new JsonNumber(word.ToString());
        }
        if ((word[0] == '-' || char.IsAsciiDigit(word[0])) && IsNumber(word)
            && double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return new JsonNumber(word.ToString());
        throw _tokens.Error($"unexpected '{word}'");
    }

    private static bool IsNumber(ReadOnlySpan<char> word)
    {
        foreach (var c in word)
            if (!char.IsAsciiDigit(c) && c is not ('.' or 'e' or 'E' or '+' or '-')) return false;
        return true;
    }

    private JsonMembers Object()
    {
        Enter();
        var members = new JsonMembers();
        var token = _tokens.Next();
        if (token == JsonToken.ObjectEnd) { _depth--; return members; }
        while (true)
        {
            if (token != JsonToken.String) throw _tokens.Error("expected a member name");
            var name = _tokens.ReadString();
            Expect(JsonToken.Colon, ':');
            members.Add(new(name, Value(_tokens.Next())));
            token = _tokens.Next();
            if (token == JsonToken.Comma) { token = _tokens.Next(); continue; }
            if (token != JsonToken.ObjectEnd) throw Unexpected(token, '}');
            _depth--;
            return members;
        }
    }

    private List<object?> Array()
    {
        Enter();
        var items = new List<object?>();
        var token = _tokens.Next();
        if (token == JsonToken.ArrayEnd) { _depth--; return items; }
        while (true)
        {
            items.Add(Value(token));
            token = _tokens.Next();
            if (token == JsonToken.Comma) { token = _tokens.Next(); continue; }
            if (token != JsonToken.ArrayEnd) throw Unexpected(token, ']');
            _depth--;
            return items;
        }
    }

    private void Enter()
    {
        if (++_depth > MaxDepth) throw _tokens.Error("nesting is too deep");
    }

    private void Expect(JsonToken expected, char c)
    {
        var token = _tokens.Next();
        if (token != expected) throw Unexpected(token, c);
    }

    private readonly FormatException Unexpected(JsonToken found, char expected) =>
        _tokens.Error(found == JsonToken.End ? "unexpected end of text" : $"expected '{expected}'");
}
