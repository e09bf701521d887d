using System.Globalization;
using System.Text;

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
    private readonly ReadOnlySpan<char> _s;
    private int _i;
    private int _depth;

    private RecordJsonParser(ReadOnlySpan<char> text) { _s = text; _i = 0; _depth = 0; }

    /// <summary>The whole text as one object; anything else fails.</summary>
    public static JsonMembers ParseObject(string text)
    {
        var p = new RecordJsonParser(text);
        p.SkipSpace();
        if (p.Peek() != '{') throw p.Error("the text is not a JSON object");
        var root = (JsonMembers)p.Value()!;
        p.SkipSpace();
        if (p._i != p._s.Length) throw p.Error("unexpected text after the object");
        return root;
    }

    private object? Value()
    {
        SkipSpace();
        var c = Peek();
        switch (c)
        {
            case '{': return Object();
            case '[': return Array();
            case '"': return String();
            case 't': Word("true"); return true;
            case 'f': Word("false"); return false;
            case 'n': Word("null"); return null;
            case 'N': Word("NaN"); return new JsonNumber("NaN");
            case 'I': Word("Infinity"); return new JsonNumber("Infinity");
            default:
                if (c == '-' || c is >= '0' and <= '9') return Number();
                throw Error(c == '\0' ? "unexpected end of text" : $"unexpected character '{c}'");
        }
    }

    private JsonMembers Object()
    {
        Enter();
        _i++;
        var members = new JsonMembers();
        SkipSpace();
        if (Peek() == '}') { _i++; _depth--; return members; }
        while (true)
        {
            SkipSpace();
            if (Peek() != '"') throw Error("expected a member name");
            var name = String();
            SkipSpace();
            Expect(':');
            members.Add(new(name, Value()));
            SkipSpace();
            if (Peek() == ',') { _i++; continue; }
            Expect('}');
            _depth--;
            return members;
        }
    }

    private List<object?> Array()
    {
        Enter();
        _i++;
        var items = new List<object?>();
        SkipSpace();
        if (Peek() == ']') { _i++; _depth--; return items; }
        while (true)
        {
            items.Add(Value());
            SkipSpace();
            if (Peek() == ',') { _i++; continue; }
            Expect(']');
            _depth--;
            return items;
        }
    }

    private string String()
    {
        _i++;
        var start = _i;
        while (_i < _s.Length && _s[_i] != '"' && _s[_i] != '\\') _i++;
        if (_i < _s.Length && _s[_i] == '"') return new string(_s[start..(_i++)]);
        var sb = new StringBuilder().Append(_s[start.._i]);
        while (true)
        {
            if (_i >= _s.Length) throw Error("unterminated string");
            var c = _s[_i++];
            if (c == '"') return sb.ToString();
            if (c != '\\') { sb.Append(c); continue; }
            if (_i >= _s.Length) throw Error("unterminated string");
            var e = _s[_i++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case '0': sb.Append('\0'); break;
                case 'u':
                    if (_i + 4 > _s.Length || !ushort.TryParse(_s.Slice(_i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw Error("bad \\u escape");
                    sb.Append((char)code);
                    _i += 4;
                    break;
                default: throw Error($"bad escape '\\{e}'");
            }
        }
    }

    private JsonNumber Number()
    {
        var start = _i;
        if (Peek() == '-')
        {
            _i++;
            if (Peek() == 'I') { Word("Infinity"); return new JsonNumber("-Infinity"); }
        }
        while (_i < _s.Length && (char.IsAsciiDigit(_s[_i]) || _s[_i] is '.' or 'e' or 'E' or '+' or '-')) _i++;
        var text = new string(_s[start.._i]);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) throw Error($"bad number '{text}'");
        return new JsonNumber(text);
    }

    private void Word(string word)
    {
        if (!_s[_i..].StartsWith(word, StringComparison.Ordinal)) throw Error($"unexpected character '{Peek()}'");
        _i += word.Length;
    }

    private void Enter()
    {
        if (++_depth > MaxDepth) throw Error("nesting is too deep");
    }

    private void Expect(char c)
    {
        if (Peek() != c) throw Error(_i >= _s.Length ? "unexpected end of text" : $"expected '{c}' but found '{_s[_i]}'");
        _i++;
    }

    private readonly char Peek() => _i < _s.Length ? _s[_i] : '\0';

    private void SkipSpace()
    {
        while (_i < _s.Length && _s[_i] is ' ' or '\t' or '\n' or '\r') _i++;
    }

    private readonly FormatException Error(string what) => new($"JSON: {what} at position {_i}");
}
