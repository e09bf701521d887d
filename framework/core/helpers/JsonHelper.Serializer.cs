/*
 * Writes a value as JSON text into one StringBuilder by recursion. SerializeValue picks the form
 * by runtime type, and the contents of lists, dictionaries and other objects come back to it with
 * depth + 1. Dictionary entries and public fields first become a member list, so WriteMembers lays
 * out both. The depth counts the containers around a value and drives both indentation and the
 * nesting limit.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace tevro;

public static partial class JsonHelper
{
    private sealed class Serializer
    {
        private readonly StringBuilder builder = new();
        private readonly string indentText;
        private readonly bool pretty;

        private Serializer(bool pretty, string indentText)
        {
            this.pretty = pretty;
            this.indentText = indentText;
        }

        public static string Serialize(object? obj, bool pretty, string indentText)
        {
            var serializer = new Serializer(pretty, indentText ?? "");
            serializer.SerializeValue(obj, 0);
            return serializer.builder.ToString();
        }

        private void SerializeValue(object? value, int depth)
        {
            var inv = CultureInfo.InvariantCulture;
            // Order matters: a type that is both list and dictionary is written as an array, and a
            // collection that is neither falls through to its public fields.
            switch (value)
            {
                case null or Delegate: builder.Append("null"); break;
                case string s: SerializeString(s); break;
                case bool b: builder.Append(b ? "true" : "false"); break;
                case IList list: SerializeArray(list, depth); break;
                case IDictionary dict: SerializeObject(dict, depth); break;
                case char c: SerializeString(c.ToString()); break;
                // A DateTime of unspecified kind counts as local time; anything below a
                // millisecond is cut.
                case DateTime dt: SerializeString(dt.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", inv)); break;
                // Kept apart from double because widening shows the float's error: 0.1f gives 0.1
                // here but would give 0.10000000149011612 as a double.
                case float f: builder.Append(float.IsFinite(f) ? f.ToString("R", inv) : "null"); break;
                case sbyte or byte or short or ushort or int or uint or long or ulong: builder.Append(((IFormattable)value).ToString(null, inv)); break;
                case double or decimal:
                    // A decimal loses digits beyond a double's precision. A whole double such as
                    // 1.0 is written as 1, which the reader returns as a long.
                    var d = Convert.ToDouble(value, inv);
                    builder.Append(double.IsFinite(d) ? d.ToString("R", inv) : "null");
                    break;
                default: SerializeFields(value, depth); break;
            }
        }

        private void SerializeArray(IList list, int depth)
        {
            // Comes before the empty case, so even an empty list at depth 128 throws.
            Enter(depth);
            if (list.Count == 0)
            {
                builder.Append("[]");
                return;
            }
            builder.Append('[');
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0) builder.Append(',');
                Member(depth);
                SerializeValue(list[i], depth + 1);
            }
            Close(depth, ']');
        }

        private void SerializeObject(IDictionary dict, int depth)
        {
            Enter(depth);
            var members = new List<KeyValuePair<string, object?>>(dict.Count);
            // Keys become text in the invariant culture, so the key 1.5 is "1.5" on every machine.
            foreach (DictionaryEntry e in dict) members.Add(new(Convert.ToString(e.Key, CultureInfo.InvariantCulture) ?? "", e.Value));
            WriteMembers(members, depth);
        }

        private void SerializeFields(object value, int depth)
        {
            Enter(depth);
            // Inherited public fields are included; properties, private and static fields are not,
            // so a type with only properties gives {}.
            var fields = value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
            WriteMembers(fields.Select(f => new KeyValuePair<string, object?>(f.Name, f.GetValue(value))).ToList(), depth);
        }

        private void WriteMembers(List<KeyValuePair<string, object?>> members, int depth)
        {
            if (members.Count == 0)
            {
                builder.Append("{}");
                return;
            }
            builder.Append('{');
            for (var i = 0; i < members.Count; i++)
            {
                if (i > 0) builder.Append(',');
                Member(depth);
                SerializeString(members[i].Key);
                builder.Append(pretty ? ": " : ":");
                SerializeValue(members[i].Value, depth + 1);
            }
            Close(depth, '}');
        }

        /// <summary>
        /// Passes depths 0 to 127, which is 128 levels, as many as the reader takes. Plain values
        /// skip the check, so a number inside the deepest list is still written.
        /// </summary>
        private static void Enter(int depth)
        {
            // A cycle in the value would otherwise recurse until the stack runs out.
            if (depth >= MaxDepth) throw new InvalidOperationException($"JsonHelper: the value is nested deeper than {MaxDepth} levels");
        }

        /// <summary>
        /// With an indent of two spaces, the list [1] at depth 1 puts 1 after four spaces and its
        /// closing bracket after two.
        /// </summary>
        private void Member(int depth)
        {
            if (!pretty) return;
            builder.Append('\n');
            Indent(depth + 1);
        }

        private void Close(int depth, char bracket)
        {
            if (pretty)
            {
                builder.Append('\n');
                Indent(depth);
            }
            builder.Append(bracket);
        }

        private void Indent(int times)
        {
            for (var i = 0; i < times; i++) builder.Append(indentText);
        }

        private void SerializeString(string s)
        {
            builder.Append('"');
            foreach (var c in s)
            {
                switch (c)
                {
                    case '"': builder.Append("\\\""); break;
                    case '\\': builder.Append("\\\\"); break;
                    case '\b': builder.Append("\\b"); break;
                    case '\f': builder.Append("\\f"); break;
                    case '\n': builder.Append("\\n"); break;
                    case '\r': builder.Append("\\r"); break;
                    case '\t': builder.Append("\\t"); break;
                    // The quote and the backslash lie inside this range, so their cases must come
                    // first.
                    case >= ' ' and <= '~': builder.Append(c); break;
                    default: builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                }
            }
            builder.Append('"');
        }
    }
}
