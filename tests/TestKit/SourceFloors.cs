using System.Text;
using System.Text.RegularExpressions;

namespace tevro.testkit;

/// <summary>
/// Folders of a source tree standing in floors, each on its level, and a reader of C# sources good enough to find
/// type names in code: a file may name only types declared on its own floor or below.
/// </summary>
public sealed partial class SourceFloors(IReadOnlyDictionary<string, int> levels)
{
    private readonly IReadOnlyDictionary<string, int> Levels = levels;

    /// <summary>Every C# source under the folder but its build output, by its path from there (with "/").</summary>
    public static List<(string path, string source)> ReadTree(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("bin/", StringComparison.Ordinal) && !f.StartsWith("obj/", StringComparison.Ordinal))
            .Select(f => (f, File.ReadAllText(Path.Combine(root, f))))
            .ToList();

    /// <summary>The checkout's root: the folder above the test's output that holds the solution.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tevro.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no tevro.slnx above " + AppContext.BaseDirectory);
    }

    private static readonly HashSet<string> PredefinedTypes = new(StringComparer.Ordinal)
    {
        "bool", "byte", "sbyte", "char", "decimal", "double", "float", "int", "uint", "long", "ulong", "short",
        "ushort", "object", "string", "void", "var", "dynamic", "nint", "nuint",
    };

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "abstract", "as", "base", "break", "case", "catch", "checked", "class", "const", "continue", "default",
        "delegate", "do", "else", "enum", "event", "explicit", "extern", "false", "finally", "fixed", "for",
        "foreach", "goto", "if", "implicit", "in", "interface", "internal", "is", "lock", "namespace", "new",
        "null", "operator", "out", "override", "params", "private", "protected", "public", "readonly", "ref",
        "return", "sealed", "sizeof", "stackalloc", "static", "struct", "switch", "this", "throw", "true", "try",
        "typeof", "unchecked", "unsafe", "using", "virtual", "volatile", "while", "await", "yield", "async",
        "get", "set", "init", "add", "remove", "where", "when", "record", "required", "partial", "global",
        "with", "and", "or", "not", "nameof", "file", "scoped",
    };

    /// <summary>Each use of a type declared only on a higher floor, as "path uses Type (floor)".</summary>
    public List<string> UpwardUses(IReadOnlyList<(string path, string source)> files)
    {
        var parsed = files.Select(f => (f.path, floor: FloorOf(f.path), tokens: Tokens(Code(f.source)))).ToList();
        var unknown = parsed.Where(p => p.floor is null).Select(p => p.path + " lies in no floor").ToList();
        if (unknown.Count > 0) return unknown;

        // Top-level types by name, with every floor that declares one of that name.
        var declaredIn = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, floor, tokens) in parsed)
        {
            foreach (var name in Declarations(tokens, topLevelOnly: true))
            {
                if (!declaredIn.TryGetValue(name, out var floors)) declaredIn[name] = floors = new(StringComparer.Ordinal);
                floors.Add(floor!);
            }
            for (var i = 0; i + 1 < tokens.Count; i++)
                if (tokens[i] == "namespace")
                    for (var j = i + 1; j < tokens.Count && (IsIdentifier(tokens[j]) || tokens[j] == "."); j++)
                        if (tokens[j] != ".") namespaces.Add(tokens[j]);
        }

        var found = new List<string>();
        foreach (var (path, floor, tokens) in parsed)
        {
            var level = Levels[floor!];
            var own = Declarations(tokens, topLevelOnly: false).Concat(MemberDeclarations(tokens)).ToHashSet(StringComparer.Ordinal);
            var reported = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < tokens.Count; i++)
            {
                var name = tokens[i];
                if (!declaredIn.TryGetValue(name, out var floors) || own.Contains(name)) continue;
                if (floors.Any(f => Levels[f] <= level)) continue;
                if (!IsTypeUse(tokens, i, namespaces) || !reported.Add(name)) continue;
                found.Add($"{path} uses {name} ({string.Join(", ", floors.Order(StringComparer.Ordinal))})");
            }
        }
        return found;
    }

    private string? FloorOf(string path)
    {
        var first = path.Split('/')[0];
        return Levels.ContainsKey(first) ? first : null;
    }

    /// <summary>A name in a type's place: not a member after a dot, not the name a declaration gives.</summary>
    private static bool IsTypeUse(List<string> tokens, int i, HashSet<string> namespaces)
    {
        var before = i > 0 ? tokens[i - 1] : "";
        var after = i + 1 < tokens.Count ? tokens[i + 1] : "";
        if (before == ".") return i > 1 && namespaces.Contains(tokens[i - 2]);
        // An enum member or an initialised member named like a type: "{ Quest = 4, QuestGroup = 7 }".
        if (before is "{" or "," && after == "=") return false;
        var declares = (IsIdentifier(before) && (!Keywords.Contains(before) || PredefinedTypes.Contains(before)))
            || ((before is "?" or ">" or "]") && after != ".");
        return !declares;
    }

    private static IEnumerable<string> Declarations(List<string> tokens, bool topLevelOnly)
    {
        // Braces of namespaces do not make what they hold nested.
        var braces = new Stack<bool>();
        var namespaceOpens = false;
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t == "namespace") namespaceOpens = true;
            else if (t == ";") namespaceOpens = false;
            else if (t == "{") { braces.Push(namespaceOpens); namespaceOpens = false; }
            else if (t == "}" && braces.Count > 0) braces.Pop();
            if (topLevelOnly && braces.Any(isNamespace => !isNamespace)) continue;

            if (t is "class" or "struct" or "interface" or "enum" or "record")
            {
                var at = i + 1;
                if (t == "record" && at < tokens.Count && tokens[at] is "class" or "struct") at++;
                if (at < tokens.Count && IsIdentifier(tokens[at]) && !Keywords.Contains(tokens[at])) yield return tokens[at];
            }
            else if (t == "delegate")
            {
                // delegate ReturnType Name(...): the name stands before the first parenthesis.
                for (var j = i + 1; j + 1 < tokens.Count && tokens[j] != ";"; j++)
                    if (tokens[j + 1] == "(") { yield return tokens[j]; break; }
            }
        }
    }

    /// <summary>Fields, properties and methods the file declares: a name after its type, before "=", ";", "{", "(" or "=>".</summary>
    private static IEnumerable<string> MemberDeclarations(List<string> tokens)
    {
        for (var i = 1; i + 1 < tokens.Count; i++)
        {
            var before = tokens[i - 1];
            if (!IsIdentifier(tokens[i]) || Keywords.Contains(tokens[i])) continue;
            var typed = (IsIdentifier(before) && (!Keywords.Contains(before) || PredefinedTypes.Contains(before))) || before is ">" or "?" or "]";
            if (typed && tokens[i + 1] is "=" or ";" or "{" or "(" or "=>") yield return tokens[i];
        }
    }

    private static bool IsIdentifier(string token) => token.Length > 0 && (char.IsLetter(token[0]) || token[0] == '_');

    private static List<string> Tokens(string code) => TokenPattern().Matches(code).Select(m => m.Value).ToList();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*|=>|\S")]
    private static partial Regex TokenPattern();

    /// <summary>The source with comments and the text of literals blanked; the holes of interpolated strings stay code.</summary>
    private static string Code(string source)
    {
        var code = new StringBuilder(source.Length);
        var i = 0;
        ReadCode(source, ref i, code, closeAt: null);
        return code.ToString();
    }

    private static void ReadCode(string s, ref int i, StringBuilder code, char? closeAt)
    {
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (closeAt is not null && c == '}' && depth == 0) return;
            if (c == '{') depth++;
            else if (c == '}') depth--;
            if (c == '/' && At(s, i + 1) == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
                continue;
            }
            if (c == '/' && At(s, i + 1) == '*')
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
                code.Append(' ');
                continue;
            }
            if (c == '\'')
            {
                i++;
                while (i < s.Length && s[i] != '\'') i += s[i] == '\\' ? 2 : 1;
                i++;
                code.Append(" '' ");
                continue;
            }
            if (c is '"' or '@' or '$' && StringStart(s, i) is { } start)
            {
                i += start.prefix;
                ReadString(s, ref i, code, start.verbatim, start.interpolated);
                continue;
            }
            code.Append(c);
            i++;
        }
    }

    private static (int prefix, bool verbatim, bool interpolated)? StringStart(string s, int i)
    {
        var j = i;
        bool verbatim = false, interpolated = false;
        while (j < s.Length && (s[j] == '@' || s[j] == '$'))
        {
            verbatim |= s[j] == '@';
            interpolated |= s[j] == '$';
            j++;
        }
        return At(s, j) == '"' ? (j - i + 1, verbatim, interpolated) : null;
    }

    private static void ReadString(string s, ref int i, StringBuilder code, bool verbatim, bool interpolated)
    {
        code.Append(" \"\" ");
        while (i < s.Length)
        {
            var c = s[i];
            if (!verbatim && c == '\\') { i += 2; continue; }
            if (c == '"')
            {
                if (verbatim && At(s, i + 1) == '"') { i += 2; continue; }
                i++;
                return;
            }
            if (interpolated && c == '{')
            {
                if (At(s, i + 1) == '{') { i += 2; continue; }
                i++;
                code.Append(" ( ");
                ReadCode(s, ref i, code, closeAt: '}');
                code.Append(" ) ");
                i++;
                continue;
            }
            i++;
        }
    }

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';
}
