using System.Text;
using tevro.engine;

namespace tevro;

/// <summary>A table of made-up player handles for stand-in opponents and lists.</summary>
public static class FakeName
{
    private const int Count = 1138;

    private static readonly string[] Syllables =
    [
        "ka", "ro", "mi", "zen", "tar", "vo", "lu", "shi", "dra", "ne", "po", "rix", "sa", "tho", "quin", "bel",
        "ga", "mor", "fe", "kai", "ul", "xa", "dor", "pi", "wen", "ly", "bra", "co", "jun", "ves", "ta", "no",
    ];

    private static readonly string[] Words =
    [
        "Dark", "Swift", "Lucky", "Red", "Iron", "Tiny", "Mad", "Silent", "Neo", "Big", "Wild", "Frost", "Turbo", "Ace",
    ];

    /// <summary>Made once, the same every run: Latin letters, some with digits, "_", "-", "." or a space; 1 to 16 characters.</summary>
    public static readonly string[] nameList = Build();

    /// <summary>One handle, drawn uniformly with the shared stream.</summary>
    public static string RandomName() => nameList[GameRandom.Range(0, nameList.Length)];

    private static string[] Build()
    {
        // A fixed local sequence, so that building the table never moves the shared stream.
        var state = 0x2545F491u;
        int Next(int n)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)n);
        }
        string Word(int syllables, bool capital)
        {
            var sb = new StringBuilder();
            for (var i = 0; i < syllables; i++) sb.Append(Syllables[Next(Syllables.Length)]);
            if (capital) sb[0] = char.ToUpperInvariant(sb[0]);
            return sb.ToString();
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var names = new List<string>(Count);
        for (var c = 'A'; c <= 'Z' && names.Count < 6; c += (char)5)
            if (seen.Add(c.ToString())) names.Add(c.ToString());
        while (names.Count < Count)
        {
            var name = Next(10) switch
            {
                0 => Word(2, true) + Next(100),
                1 => Word(1, false) + "_" + Word(2, false),
                2 => Word(1, true) + "-" + Word(1, true),
                3 => Word(1, false)[0] + "." + Word(2, false),
                4 => Words[Next(Words.Length)] + " " + Word(2, true),
                5 => Words[Next(Words.Length)] + Word(1, true) + Next(1000),
                6 => Word(1, true),
                _ => Word(2 + Next(2), true),
            };
            if (name.Length > 16) name = name[..16].TrimEnd(' ', '_', '-', '.');
            if (seen.Add(name)) names.Add(name);
        }
        return names.ToArray();
    }
}
