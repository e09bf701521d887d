/*
 * Checks the string helpers in StringExt, from localisation and e-mail validation to casing,
 * spacing and random identifiers. The localisation table is static state, so the constructor
 * installs a small recording table before each test case and Dispose puts the empty one back.
 * Localisation tests compare both the returned text and the requests that reached the table; the
 * others compare results only, or count draws from the shared random stream.
 */
using System.Text.RegularExpressions;

namespace tevro.tests.core.ext;

public sealed class StringExtTests : IDisposable
{
    private sealed class Table(Dictionary<string, string> entries) : ILocalizationTable
    {
        public List<(string Key, bool Rtl, string? Language)> Asked { get; } = new();

        /// <summary>
        /// An entry for a language is stored under "language:key", so TXT_PLAY asked for in "fr"
        /// looks up "fr:TXT_PLAY". A key without an entry gives null, and the request is recorded
        /// either way.
        /// </summary>
        public string? Translate(string key, bool fixForRTL, string? language)
        {
            Asked.Add((key, fixForRTL, language));
            return entries.GetValueOrDefault(language is null ? key : language + ":" + key);
        }
    }

    private readonly Table _table = new(new() { ["TXT_PLAY"] = "Spielen", ["fr:TXT_PLAY"] = "Jouer", ["TXT_EMPTY"] = "" });

    public StringExtTests() => StringExt.LocalizationTable = _table;

    public void Dispose() => StringExt.LocalizationTable = ILocalizationTable.Empty;

    /// <summary>
    /// An empty translation counts as a missing one: TXT_EMPTY shows its key instead of a blank
    /// text.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play")]
    [InlineData("TXT_PLAY", "Spielen")]
    [InlineData("TXT_MISSING", "TXT_MISSING")]
    [InlineData("TXT_EMPTY", "TXT_EMPTY")]
    [InlineData("txt_PLAY", "txt_PLAY")]
    public void OnlyTxtKeysAreTranslatedAndAMissingOneShowsTheKey(string text, string expected) =>
        Assert.Equal(expected, text.ToLocalized());

    [Fact]
    public void TheTableGetsTheRightToLeftFlagAndTheLanguage()
    {
        Assert.Equal("Jouer", "TXT_PLAY".ToLocalized(false, "fr"));
        Assert.Equal("Spielen", "TXT_PLAY".ToLocalized());
        Assert.Equal([("TXT_PLAY", false, "fr"), ("TXT_PLAY", true, null)], _table.Asked);
        // Text without the TXT_ prefix returns before the table is asked, so the count below stays
        // at two.
        Assert.Equal("Play", "Play".ToLocalized(true, "fr"));
        Assert.Equal(2, _table.Asked.Count);
        StringExt.LocalizationTable = ILocalizationTable.Empty;
        Assert.Equal("TXT_PLAY", "TXT_PLAY".ToLocalized());
    }

    /// <summary>
    /// A final label of four letters passes and one of five fails. Numeric hosts need four groups,
    /// but the groups are not range-checked, so 333 and 999 pass. The trailing newline has its own
    /// case because $ in a .NET pattern also matches just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("first.last@example.com", true)]
    [InlineData("o'neil+tag@mail.example.co", true)]
    [InlineData("a@example.abcd", true)]
    [InlineData("a@1.22.333.999", true)]
    [InlineData("ünï@bücher.de", true)]
    [InlineData("first..last@example.com", false)]
    [InlineData(".first@example.com", false)]
    [InlineData("a@example.abcde", false)]
    [InlineData("a@example.c0m", false)]
    [InlineData("a@example.com\n", false)]
    [InlineData("a@@example.com", false)]
    [InlineData("a@1.2.3", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ValidateEmail(string? email, bool expected) => Assert.Equal(expected, StringExt.ValidateEmail(email));

    [Fact]
    public void TheEmailCheckIsBoundedInTime()
    {
        Assert.NotEqual(Regex.InfiniteMatchTimeout, StringExt.EmailTimeout);
        // 80,003 characters of repeated labels with an invalid end, which invites a pattern to
        // backtrack. Running into the time limit must give false, not an exception.
        var hostile = "a@" + string.Concat(Enumerable.Repeat("a-a.", 20_000)) + "!";
        Assert.False(StringExt.ValidateEmail(hostile));
    }

    /// <summary>
    /// A word wholly in capitals is kept, so NASA stays, while the mixed wORLD becomes World.
    /// </summary>
    [Theory]
    [InlineData("hello world", "Hello World")]
    [InlineData("hello  wORLD", "Hello  World")]
    [InlineData("NASA rocks", "NASA Rocks")]
    [InlineData(" lead", " Lead")]
    public void ToTitleCaseKeepsRunsOfSpaces(string input, string expected) => Assert.Equal(expected, input.ToTitleCase());

    [Theory]
    [InlineData("HelloWorld", "Hello World")]
    [InlineData("ABC", "A B C")]
    [InlineData("already split", "already split")]
    [InlineData("ÉcoleNormale", "École Normale")]
    public void SplitTitleCasePutsASpaceBeforeAsciiCapitals(string input, string expected) => Assert.Equal(expected, input.SplitTitleCase());

    [Fact]
    public void RemoveSpaceAndFormat()
    {
        Assert.Equal("ab\tc\n", " a b\tc\n ".RemoveSpace());
        Assert.Equal("7-x", "{0}-{1}".Format(7, "x"));
    }

    [Fact]
    public void RandomIdentifiersUseTheirAlphabetAndNotTheSharedStream()
    {
        var id = "";
        Assert.Equal(0, RandomDraws.Count(() => id = StringExt.RandomAlphabetWithNumber(6)));
        Assert.Matches("^[A-Z0-9]{6}$", id);
        Assert.Matches("^[A-Z]{12}$", StringExt.RandomAlphabet(12));
        Assert.Equal("", StringExt.RandomAlphabet(0));
        // 1,000 characters in total, so with even draws the chance that one of the 36 symbols is
        // absent is far below one in a billion.
        var many = string.Concat(Enumerable.Range(0, 50).Select(_ => StringExt.RandomAlphabetWithNumber(20)));
        Assert.Equal(36, many.Distinct().Count());
    }
}
