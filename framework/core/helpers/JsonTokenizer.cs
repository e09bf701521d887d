using System.Globalization;
using System.Text;

namespace tevro;

internal enum JsonToken { End, ObjectStart, ObjectEnd, ArrayStart, ArrayEnd, Colon, Comma, String, Word }

/// <summary>
/// The tokens of JSON text, shared by the framework's two small readers: punctuation, strings (read on
/// request, so a reader decides how forgiving to be) and words, the runs that are numbers, true, false,
/// null or anything else; the reader classifies a word. Strict reading fails with a
/// <see cref="FormatException"/> that names the position; lenient reading never fails.
/// </summary>
internal ref struct JsonTokenizer
{
    private const string WordBreak = "{}[],:\"";
    private readonly ReadOnlySpan<char> _text;
    private readonly bool _strict;

    /// <param name="strict">Only JSON's four spaces separate tokens, and a bad escape or an unterminated string fails; else any white space separates, a bad escape is dropped and a string may run to the end.</param>
    public JsonTokenizer(ReadOnlySpan<char> text, bool strict)
    {
        _text = text;
        _strict = strict;
        Position = 0;
        Word = default;
    }

    public int Position { get; private set; }
    /// <summary>The text of the last <see cref="JsonToken.Word"/>.</summary>
    public ReadOnlySpan<char> Word { get; private set; }
    public readonly bool AtEnd => Position >= _text.Length;

    /// <summary>The next character after spaces, not consumed; '\0' at the end.</summary>
    public char Peek()
    {
        SkipSpace();
        return AtEnd ? '\0' : _text[Position];
    }

    /// <summary>The next token; after <see cref="JsonToken.String"/> the string's text follows, for <see cref="ReadString"/>.</summary>
    public JsonToken Next()
    {
        SkipSpace();
        if (AtEnd) return JsonToken.End;
        var c = _text[Position];
        var token = c switch
        {
            '{' => JsonToken.ObjectStart,
            '}' => JsonToken.ObjectEnd,
            '[' => JsonToken.ArrayStart,
            ']' => JsonToken.ArrayEnd,
            ':' => JsonToken.Colon,
            ',' => JsonToken.Comma,
            '"' => JsonToken.String,
            _ => JsonToken.Word,
        };
        if (token != JsonToken.Word)
        {
            Position++;
            return token;
        }
        var start = Position;
        while (Position < _text.Length && !IsSpace(_text[Position]) && !WordBreak.Contains(_text[Position])) Position++;
        Word = _text[start..Position];
        return JsonToken.Word;
    }

    /// <summary>Reads a string's text after its opening quote, through the closing one; the escapes are JSON's plus \a and \0.</summary>
    public string ReadString()
    {
        var start = Position;
        while (Position < _text.Length && _text[Position] != '"' && _text[Position] != '\\') Position++;
        if (Position < _text.Length && _text[Position] == '"') return new string(_text[start..(Position++)]);
        var sb = new StringBuilder().Append(_text[start..Position]);
        while (true)
        {
            if (AtEnd) return _strict ? throw Error("unterminated string") : sb.ToString();
            var c = _text[Position++];
            if (c == '"') return sb.ToString();
            if (c != '\\') { sb.Append(c); continue; }
            if (AtEnd) return _strict ? throw Error("unterminated string") : sb.ToString();
            var e = _text[Position++];
            switch (e)
            {
                case '"' or '\\' or '/': sb.Append(e); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case '0': sb.Append('\0'); break;
                case 'u':
                    if (Position + 4 <= _text.Length && IsHex4(_text.Slice(Position, 4)))
                    {
                        sb.Append((char)ushort.Parse(_text.Slice(Position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                        Position += 4;
                    }
                    else if (_strict) throw Error("bad \\u escape");
                    break;
                default:
                    if (_strict) throw Error($"bad escape '\\{e}'");
                    break; // dropped
            }
        }
    }

    public readonly FormatException Error(string what) => new($"JSON: {what} at position {Position}");

    private static bool IsHex4(ReadOnlySpan<char> s) =>
        char.IsAsciiHexDigit(s[0]) && char.IsAsciiHexDigit(s[1]) && char.IsAsciiHexDigit(s[2]) && char.IsAsciiHexDigit(s[3]);

    private readonly bool IsSpace(char c) => _strict ? c is ' ' or '\t' or '\n' or '\r' : char.IsWhiteSpace(c);

    private void SkipSpace()
    {
        while (Position < _text.Length && IsSpace(_text[Position])) Position++;
    }
}
