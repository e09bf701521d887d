/*
 * Checks the default font face for glyph coverage, widths, fallback glyphs and vertical metrics,
 * and that junk data is refused. Widths are judged by tying Advance, Measure and the Glyphs
 * enumerator to one another, so that what is measured and what is laid out cannot drift apart.
 */
using tevro.engine;

namespace tevro.tests.Text;

public class FontFaceTests
{
    private static readonly FontFace Face = Fonts.Default;

    [Theory]
    [InlineData("English", "The quick brown fox")]
    [InlineData("Latin extended", "Łódź Ærøskøbing Şişli Čeština ǅ")]
    [InlineData("Vietnamese", "Tiếng Việt có dấu: ẩ ặ ề ỡ ự")]
    [InlineData("Russian", "Съешь же ещё этих мягких булок")]
    [InlineData("Greek", "Ξεσκεπάζω την ψυχοφθόρα βδελυγμία")]
    [InlineData("symbols", "★☆♥ €£¥₫ № ™ … “quotes” → ■")]
    public void EveryCharacterOfTheGameLanguagesHasAGlyph(string language, string sample)
    {
        // Each UTF-16 unit is looked up by itself, so samples have to stay free of surrogate
        // pairs, whose halves would be tested separately.
        var missing = sample.Where(c => c != ' ' && !Face.HasGlyph(c)).ToArray();
        Assert.True(missing.Length == 0, $"{language} lacks {new string(missing)}");
    }

    [Fact]
    public void WidthIsTheSumOfAdvancesWithKerningAndScalesWithTheSize()
    {
        Assert.Equal(0, Face.Measure("", 24));
        Assert.Equal(Face.Advance('H', 24) + Face.Advance('i', 24), Face.Measure("Hi", 24), 3);
        // A kerned pair sits closer than its two glyphs alone.
        Assert.True(Face.Measure("AV", 24) < Face.Advance('A', 24) + Face.Advance('V', 24) - 0.5f);
        var text = "Gold 12,345 — Wavy Ävä";
        Assert.Equal(2 * Face.Measure(text, 18), Face.Measure(text, 36), 3);
        // Positions never drift: each glyph starts where the one before ended, kerning aside.
        var run = Face.Glyphs("Hello, world", 30);
        var x = 0f;
        while (run.MoveNext())
        {
            Assert.Equal(x, run.Current.X, 3);
            x = run.Current.X + run.Current.Advance;
        }
        // After the loop x is the right edge of the last glyph, which has to equal the measured
        // width.
        Assert.Equal(Face.Measure("Hello, world", 30), x, 3);
    }

    [Fact]
    public void UnknownCharactersShowTheFallbackAndInvisibleOnesTakeNoRoom()
    {
        var fallback = Face.Advance(FontFace.FallbackCodepoint, 20);
        Assert.Equal(fallback, Face.Measure("中", 20), 3);
        Assert.Equal(fallback, Face.Measure("😀", 20), 3);          // one glyph for a surrogate pair
        // The tab, the control character, the joiner and the variation selector add no width, so
        // the result is that of "ab".
        Assert.Equal(Face.Measure("ab", 20), Face.Measure("a\tb\u0007\u200D\uFE0F", 20), 3);

        var drawn = new List<int>();
        var run = Face.Glyphs("x中😀", 20);
        while (run.MoveNext()) drawn.Add(run.Current.Codepoint);
        // Four UTF-16 units give three glyphs, and a replaced character reports the fallback's
        // codepoint, not its own.
        Assert.Equal(new[] { 'x', '?', '?' }, drawn.Select(c => (char)c));
    }

    [Fact]
    public void VerticalMetricsSpanTheSize()
    {
        // Descent is negative, below the baseline, so subtracting it adds its depth to the ascent.
        Assert.Equal(32, Face.Ascent(32) - Face.Descent(32), 3);
        Assert.True(Face.Descent(32) < 0);
        Assert.True(Face.LineHeight(32) >= 32);
        Assert.Contains(FontFace.FallbackCodepoint, Face.Codepoints);
        Assert.Same(Face, Fonts.Get(Fonts.DefaultName));
    }

    [Fact]
    public void DataThatIsNotAFontIsRefused()
    {
        var ex = Assert.Throws<InvalidDataException>(() => FontFace.Load("junk", new byte[64], GlyphRanges.Default));
        Assert.Contains("'junk' is not a TrueType font", ex.Message);
    }
}
