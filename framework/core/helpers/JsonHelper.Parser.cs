using System.Globalization;
using System.Text;

namespace tevro;

public static partial class JsonHelper
{
    private sealed class Parser
    {
        private const string WORD_BREAK = "{}[],:\"";

        internal enum TOKEN
        {
            NONE, CURLY_OPEN, CURLY_CLOSE, SQUARED_OPEN, SQUARED_CLOSE, COLON, COMMA, STRING, NUMBER, TRUE, FALSE, NULL,
        }

        private readonly string json;
        private int pos;
        private int depth;
        private bool tooDeep;
        private bool atEnd;
        private string number = "";

        private Parser(string json) => this.json = json;

        public static object? Parse(string json)
        {
            var parser = new Parser(json);
            var value = parser.ParseValue(parser.NextToken());
            // Past the depth limit the text is refused as a whole.
            return parser.tooDeep ? null : value;
        }

        private object? ParseValue(TOKEN token) => token switch
        {
            TOKEN.STRING => ParseString(),
            TOKEN.NUMBER => ParseNumber(number),
            TOKEN.CURLY_OPEN => ParseObject(),
            TOKEN.SQUARED_OPEN => ParseArray(),
            TOKEN.TRUE => true,
            TOKEN.FALSE => false,
            // null, a word that is not one, or a stray token (already consumed, so reading moves on)
            _ => null,
        };

        private Dictionary<string, object?>? ParseObject()
        {
            if (!Enter()) return null;
            try
            {
                var table = new Dictionary<string, object?>();
                while (!tooDeep)
                {
                    switch (NextToken())
                    {
                        case TOKEN.COMMA:
                            continue;
                        case TOKEN.CURLY_CLOSE:
                            return table;
                        case TOKEN.STRING:
                            var name = ParseString();
                            if (NextToken() != TOKEN.COLON) return null;
                            table[name] = ParseValue(NextToken());
                            break;
                        default:
                            return null; // end of text or no key
                    }
                }
                return null;
            }
            finally { depth--; }
        }

        private List<object?>? ParseArray()
        {
            if (!Enter()) return null;
            try
            {
                var array = new List<object?>();
                while (!tooDeep)
                {
                    var token = NextToken();
                    switch (token)
                    {
                        case TOKEN.COMMA:
                            continue;
                        case TOKEN.SQUARED_CLOSE:
                            return array;
                        case TOKEN.NONE when atEnd:
                            return null;
                        default:
                            array.Add(ParseValue(token));
                            break;
                    }
                }
                return null;
            }
            finally { depth--; }
        }

        private bool Enter()
        {
            depth++;
            if (depth <= MaxDepth) return true;
            tooDeep = true;
            return false;
        }

        /// <summary>Reads after the opening quote up to the closing one or the end of text.</summary>
        private string ParseString()
        {
            var sb = new StringBuilder();
            while (pos < json.Length)
            {
                var c = json[pos++];
                if (c == '"') break;
                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }
                if (pos >= json.Length) break;
                var e = json[pos++];
                switch (e)
                {
                    case '"' or '\\' or '/': sb.Append(e); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // Four hex digits or the escape is dropped, like any other unknown one.
                        if (pos + 4 <= json.Length && IsHex4(json.AsSpan(pos, 4)))
                        {
                            sb.Append((char)int.Parse(json.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                            pos += 4;
                        }
                        break;
                }
            }
            return sb.ToString();
        }

        private static bool IsHex4(ReadOnlySpan<char> s) =>
            char.IsAsciiHexDigit(s[0]) && char.IsAsciiHexDigit(s[1]) && char.IsAsciiHexDigit(s[2]) && char.IsAsciiHexDigit(s[3]);

        /// <summary>A long without a point, a double with one; an integer too big for 64 bits reads as a double; unreadable is 0.</summary>
        private static object ParseNumber(string word)
        {
            var inv = CultureInfo.InvariantCulture;
            if (!word.Contains('.'))
            {
                if (long.TryParse(word, NumberStyles.Any, inv, out var l)) return l;
                return double.TryParse(word, NumberStyles.Any, inv, out var big) ? big : (object)0L;
            }
            return double.TryParse(word, NumberStyles.Any, inv, out var d) ? d : (object)0d;
        }

        private TOKEN NextToken()
        {
            while (pos < json.Length && char.IsWhiteSpace(json[pos])) pos++;
            atEnd = pos >= json.Length;
            if (atEnd) return TOKEN.NONE;
            var c = json[pos];
            switch (c)
            {
                case '{': pos++; return TOKEN.CURLY_OPEN;
                case '}': pos++; return TOKEN.CURLY_CLOSE;
                case '[': pos++; return TOKEN.SQUARED_OPEN;
                case ']': pos++; return TOKEN.SQUARED_CLOSE;
                case ',': pos++; return TOKEN.COMMA;
                case ':': pos++; return TOKEN.COLON;
                case '"': pos++; return TOKEN.STRING;
            }
            var word = NextWord();
            if (c == '-' || char.IsAsciiDigit(c))
            {
                number = word;
                return TOKEN.NUMBER;
            }
            return word switch
            {
                "true" => TOKEN.TRUE,
                "false" => TOKEN.FALSE,
                "null" => TOKEN.NULL,
                _ => TOKEN.NONE,
            };
        }

        private string NextWord()
        {
            var start = pos;
            while (pos < json.Length && !char.IsWhiteSpace(json[pos]) && !WORD_BREAK.Contains(json[pos])) pos++;
            return json[start..pos];
        }
    }
}
