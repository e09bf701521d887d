/*
 * Checks a label's measuring, wrapping, rich text and text setters against the default font's own
 * metrics, so no pixel values are written down. Each test creates its own game, as labels need one
 * to live in, and MakeLabel adds a label of a given width. Layout and preferred sizes can be read
 * straight after a text change; a step is needed where layout groups set the sizes.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI;

public class LabelTests
{
    private static Label MakeLabel(SceneObject parent, string text, float width, float size = 40)
    {
        var r = Element("label", parent, new Vector2(width, 100));
        var label = r.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    [Fact]
    public void PreferredSizesComeFromTheFontsGlyphMetrics()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var font = Fonts.Default;
        var label = MakeLabel(canvas.SceneObject, "Gold x10", 1000);
        Assert.Equal(font.Measure("Gold x10", 40), label.PreferredWidth, 3);
        Assert.Equal(font.LineHeight(40), label.PreferredHeight, 3);

        label.Text = "one\ntwo words";
        // With several lines the preferred width is that of the widest, and the height grows by
        // one line height for each line.
        Assert.Equal(font.Measure("two words", 40), label.PreferredWidth, 3);
        Assert.Equal(2 * font.LineHeight(40), label.PreferredHeight, 3);

        label.Text = "<size=80>Big</size> <b>bold</b> <color=#FF0000>red</color>";
        // Each run is measured at its own size and the widths are added. Bold adds its offset once
        // for the whole run, 40 * BoldOffset, and colour adds nothing.
        var expected = font.Measure("Big", 80) + font.Measure(" ", 40) + font.Measure("bold", 40) + 40 * TextLayout.BoldOffset
            + font.Measure(" ", 40) + font.Measure("red", 40);
        Assert.Equal(expected, label.PreferredWidth, 2);
        // The tallest run sets the height of the line, here the 80 of "Big".
        Assert.Equal(font.LineHeight(80), label.PreferredHeight, 3);
        Assert.Equal("Big bold red", label.Layout.Plain);
    }

    [Theory]
    // just wide enough for the first two words: the third goes down
    [InlineData("alpha beta gamma", "alpha beta", new[] { "alpha beta", "gamma" })]
    // a word longer than the line is cut between characters
    [InlineData("abcdefghijklmnop", "abcdef", new[] { "abcdef", "ghijkl", "mnop" })]
    // a line feed always breaks; spaces at a wrapped line's start vanish
    [InlineData("ab cd\nef   gh", "ab cd", new[] { "ab cd", "ef", "gh" })]
    public void WrappedLabelsBreakAtSpacesAndCutLongWords(string text, string fits, string[] lines)
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        // The extra half unit keeps rounding from pushing the last fitting word onto the next
        // line.
        var width = Fonts.Default.Measure(fits, 40) + 0.5f;
        var label = MakeLabel(canvas.SceneObject, text, width);
        var layout = label.Layout;
        // A line is a range of pieces, and each piece is a range of the plain text, so the shown
        // string is put together from those substrings.
        var shown = layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstPiece, l.PieceCount)
            .Select(i => layout.Plain.Substring(layout.Pieces[i].Start, layout.Pieces[i].Length)))).ToArray();
        Assert.Equal(lines, shown.Select(s => s.TrimEnd()).ToArray()); // trailing spaces take no room
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f));
        Assert.Equal(lines.Length * Fonts.Default.LineHeight(40), label.PreferredHeight, 2);
    }

    [Fact]
    public void AWrappedLabelInAFittedColumnTakesTheHeightOfItsLinesAtTheColumnsWidth()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var column = Element("column", canvas.SceneObject, new Vector2(300, 0));
        // Without forced expansion each child keeps its preferred height, which lets the column's
        // height equal the sum of its labels.
        column.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var words = string.Join(' ', Enumerable.Repeat("word", 30));
        // The width of 50 is a starting value that the group replaces with the column's 300, so
        // the line count must follow the new width.
        var label = MakeLabel(column.SceneObject, words, 50);
        var title = MakeLabel(column.SceneObject, "Title", 50, size: 60);
        title.Wrap = false;
        t.Step();

        Assert.Equal(300, label.Rect.Size.X, 2);
        var lines = label.Layout.Lines.Count;
        Assert.True(lines > 3, $"{lines} lines");
        Assert.Equal(lines * Fonts.Default.LineHeight(40), label.Rect.Size.Y, 2);
        Assert.Equal(label.Rect.Size.Y + Fonts.Default.LineHeight(60), column.Size.Y, 2);

        // A wider column must wrap again into fewer lines and shrink to fit, which shows that the
        // height is not kept from the first pass.
        column.SizeDelta = new Vector2(600, column.SizeDelta.Y);
        t.Step();
        Assert.True(label.Layout.Lines.Count < lines);
        Assert.Equal(label.Layout.Lines.Count * Fonts.Default.LineHeight(40) + Fonts.Default.LineHeight(60), column.Size.Y, 2);
    }

    [Fact]
    public void AHudOfNumbersChangingEveryFrameAllocatesNothing()
    {
        using var t = TestGame.Create();
        var canvas = Canvas();
        var column = Element("hud", canvas.SceneObject, new Vector2(400, 600));
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        var score = MakeLabel(column.SceneObject, "0", 400);
        var coins = MakeLabel(column.SceneObject, "0", 400);
        var timer = MakeLabel(column.SceneObject, "<color=#FFD700>0</color> s", 400);
        var frame = 0;
        void Tick()
        {
            frame++;
            score.SetText(frame * 1234L);
            coins.SetText(frame * 0.25, "F2");
            // The markup is written on the stack to avoid a string for each frame. The opening tag
            // takes 15 characters and the closing part 10, so the text is 25 + n long for a number
            // of n digits, well within 40.
            Span<char> text = stackalloc char[40];
            "<color=#FFD700>".CopyTo(text);
            frame.TryFormat(text[15..], out var n);
            "</color> s".CopyTo(text[(15 + n)..]);
            timer.SetText(text[..(25 + n)]);
            t.Step();
        }
        // Buffers grow to the longest numbers the measured frames show, then those frames run again.
        for (var i = 0; i < 90; i++) Tick();
        // Going back to 30 makes the measured ticks repeat frames 31 to 90, whose texts the first
        // loop has already shown.
        frame = 30;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) Tick();
        // Only this thread's allocations are counted, so work on other threads cannot upset the
        // result.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((frame * 1234L).ToString(), score.Text);
        Assert.Equal($"{frame} s", timer.Layout.Plain);
        Assert.Equal(Fonts.Default.Measure($"{frame} s", 40), timer.PreferredWidth, 3);
    }

    [Fact]
    public void TextSetFromCharactersReadsBackAndAnEqualTextChangesNothing()
    {
        using var t = TestGame.Create();
        var label = MakeLabel(Canvas().SceneObject, "", 400);
        label.SetText("12".AsSpan());
        Assert.Equal("12", label.Text);
        var width = label.PreferredWidth;
        // The number 12 formats to the text already there, as does the string below, so the
        // measured width must stay the same.
        label.SetText(12);
        label.Text = "12";
        Assert.Equal(width, label.PreferredWidth);
        // The invariant culture fixes the decimal point; the machine's own culture might write a
        // comma.
        label.SetText(-3.5, "F1", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("-3.5", label.Text);
        // Null is stored as an empty string, so readers of Text need no null check.
        label.Text = null!;
        Assert.Equal("", label.Text);
    }
}
