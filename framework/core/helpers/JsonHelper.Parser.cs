/*
 * Turns JSON text into plain objects by recursive descent over a lenient JsonTokenizer. Parse
 * hands the first token to ParseValue, which enters ParseObject or ParseArray, and these call it
 * again for their members. The caller has already read the token that ParseValue gets. NextToken
 * leaves a number's text in a field, which ParseNumber must use before another token is read.
 */
using System.Globalization;

namespace tevro;

public static partial class JsonHelper
{
    private ref struct Parser
    {
        internal enum TOKEN
        {
            NONE, CURLY_OPEN, CURLY_CLOSE, SQUARED_OPEN, SQUARED_CLOSE, COLON, COMMA, STRING, NUMBER, TRUE, FALSE, NULL,
        }

        /// <summary>
        /// Must not be readonly: the tokenizer is a mutable struct, and calls through a readonly
        /// field would move the position of a copy.
        /// </summary>
        private JsonTokenizer _tokens;
        private int _depth;
        private bool _tooDeep;
        private bool _atEnd;
        private string number;

        private Parser(string json)
        {
            _tokens = new JsonTokenizer(json, strict: false);
            _depth = 0;
            _tooDeep = _atEnd = false;
            number = "";
        }

        public static object? Parse(string json)
        {
            // One value is read and the rest ignored, so "1 2" gives 1; empty text gives null.
            var parser = new Parser(json);
            var value = parser.ParseValue(parser.NextToken());
            // Past the depth limit the text is refused as a whole.
            return parser._tooDeep ? null : value;
        }

        private object? ParseValue(TOKEN token) => token switch
        {
            TOKEN.STRING => _tokens.ReadString(),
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
                while (!_tooDeep)
                {
                    switch (NextToken())
                    {
                        // Commas are skipped, not required, so {"a":1 "b":2,} still reads.
                        case TOKEN.COMMA:
                            continue;
                        case TOKEN.CURLY_CLOSE:
                            return table;
                        case TOKEN.STRING:
                            var name = _tokens.ReadString();
                            // Without a colon the object is given up and the token just read is
                            // lost. The caller goes on from there, so [{"a" 1}, 2] reads as null,
                            // null, 2.
                            if (NextToken() != TOKEN.COLON) return null;
                            // A repeated key keeps its last value.
                            table[name] = ParseValue(NextToken());
                            break;
                        default:
                            return null; // end of text or no key
                    }
                }
                return null;
            }
            finally { _depth--; }
        }

        private List<object?>? ParseArray()
        {
            if (!Enter()) return null;
            try
            {
                var array = new List<object?>();
                while (!_tooDeep)
                {
                    var token = NextToken();
                    switch (token)
                    {
                        case TOKEN.COMMA:
                            continue;
                        case TOKEN.SQUARED_CLOSE:
                            return array;
                        // An unknown word is NONE too and becomes a null element, as in [foo]. At
                        // the end of the text the loop would otherwise add nulls without end.
                        case TOKEN.NONE when _atEnd:
                            return null;
                        default:
                            array.Add(ParseValue(token));
                            break;
                    }
                }
                return null;
            }
            finally { _depth--; }
        }

        private bool Enter()
        {
            // Levels 1 to 128 pass. A refused level is not counted down again, but _tooDeep then
            // stops the enclosing loops.
            _depth++;
            if (_depth <= MaxDepth) return true;
            _tooDeep = true;
            return false;
        }

        /// <summary>A long without a point, a double with one; an integer too big for 64 bits reads as a double; unreadable is 0.</summary>
        private static object ParseNumber(string word)
        {
            var inv = CultureInfo.InvariantCulture;
            if (!word.Contains('.'))
            {
                // Exponents are accepted, so 1e3 is the long 1000, while 1e-1 fails here and
                // becomes the double 0.1.
                if (long.TryParse(word, NumberStyles.Any, inv, out var l)) return l;
                // The cast to object keeps the fallback a long; without it both branches would
                // convert to double.
                return double.TryParse(word, NumberStyles.Any, inv, out var big) ? big : (object)0L;
            }
            return double.TryParse(word, NumberStyles.Any, inv, out var d) ? d : (object)0d;
        }

        private TOKEN NextToken()
        {
            var token = _tokens.Next();
            _atEnd = token == JsonToken.End;
            switch (token)
            {
                case JsonToken.End: return TOKEN.NONE;
                case JsonToken.ObjectStart: return TOKEN.CURLY_OPEN;
                case JsonToken.ObjectEnd: return TOKEN.CURLY_CLOSE;
                case JsonToken.ArrayStart: return TOKEN.SQUARED_OPEN;
                case JsonToken.ArrayEnd: return TOKEN.SQUARED_CLOSE;
                case JsonToken.Comma: return TOKEN.COMMA;
                case JsonToken.Colon: return TOKEN.COLON;
                case JsonToken.String: return TOKEN.STRING;
            }
            var word = _tokens.Word;
            // A word has at least one character, because the tokenizer starts one only at a
            // character that is neither space nor punctuation. +5 and .5 fail this test and read
            // as null.
            if (word[0] == '-' || char.IsAsciiDigit(word[0]))
            {
                number = word.ToString();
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
    }
}
