/*
 * Runs a text field, a progress indicator and a click blocker inside a test game and checks what
 * the user would see. The field tests build a canvas, a box and a label, step once so layout and
 * the label settle, then click to focus before sending characters or edit keys through the game's
 * input. Input takes effect on a step, so each batch is followed by one before anything is
 * asserted. Each test builds its own scene, and the game is the one thing the helpers share.
 */
using System.Numerics;
using tevro.engine;
using tevro.testkit;
using static tevro.tests.UI.UIScene;

namespace tevro.tests.UI.Kit;

public sealed class KitWidgetTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();

    [Theory]
    [InlineData("ab\bc", false, 0, "ac", "ac")]
    [InlineData("secret", true, 0, "secret", "••••••")]
    [InlineData("toolong", false, 4, "tool", "tool")]
    [InlineData("\b\bx\u0007y", false, 0, "xy", "xy")]
    public void ATappedFieldTakesTypedTextUntilEnter(string typed, bool password, int limit, string text, string shown)
    {
        var canvas = Canvas("canvas");
        var box = Box("Field", canvas.SceneObject, new Vector2(400, 100));
        var label = RectLayout.Create("Text", box.SceneObject).SceneObject.AddComponent<Label>();
        var field = box.AddComponent<TextInput>();
        field.TextLabel = label;
        field.Placeholder = "E-mail";
        field.Password = password;
        field.CharacterLimit = limit;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _t.Step();
        // With no text entered, the label shows the placeholder; the field's own Text is a
        // separate value, compared further down.
        Assert.Equal("E-mail", label.Text);

        new FakePointer(_t).Click(box.Rect.LocalToScreen(box.Rect.Rect.center));
        Assert.True(field.IsFocused);
        _t.Game.Input.TypeText(typed);
        _t.Step();
        Assert.Equal((text, shown), (field.Text, label.Text));

        // Enter ends the edit: it is not added to the text, the listener gets the final text
        // exactly once and focus is given up.
        _t.Game.Input.TypeChar('\n');
        _t.Step();
        Assert.Equal(new[] { text }, ended);
        Assert.False(field.IsFocused);
    }

    // Keys: a character, or <L> <R> <H> <E> <D>elete, <A>ll, <C>opy, <X> cut, <V> paste; a capital arrow holds shift.
    [Theory]
    [InlineData("abc<L><L>X", false, "", "aXbc", 2, "")]
    [InlineData("abc<H>X<E>Y", false, "", "XabcY", 5, "")]
    [InlineData("abcd<l><l>X", false, "", "abX", 3, "")]                 // shift+left twice selects "cd", typing replaces it
    [InlineData("abcd<H><r><r><D>", false, "", "cd", 0, "")]
    [InlineData("abcd<L><L>\b\b\b", false, "", "cd", 0, "")]           // backspace stops at the start
    [InlineData("ab<A><C><E>\b<V><V>", false, "", "aabab", 5, "ab")]
    [InlineData("ab<A><X>", false, "", "", 0, "ab")]
    [InlineData("pw<V>", false, "one\r\ntwo\tx", "pwonetwox", 9, "one\r\ntwo\tx")]   // a paste keeps to one line
    [InlineData("abcdef<H><V>", false, "0123456789", "0123abcdef", 4, "0123456789")] // the limit of 10 cuts the paste
    [InlineData("secret<A><C><X>", true, "kept", "secret", 6, "kept")]  // a password is never copied out
    [InlineData("x<A><V>", true, "p4ss", "p4ss", 4, "p4ss")]
    public void TheCaretMovesAndSelectsAndTheClipboardPastesIntoTheField(string keys, bool password, string clipboard, string text, int caret, string clipboardAfter)
    {
        var canvas = Canvas("canvas");
        var box = Box("Field", canvas.SceneObject, new Vector2(400, 100));
        var label = RectLayout.Create("Text", box.SceneObject).SceneObject.AddComponent<Label>();
        var field = box.AddComponent<TextInput>();
        (field.TextLabel, field.Password, field.CharacterLimit) = (label, password, 10);
        // The clipboard is static, so it outlives this test's game. It is saved here and put back
        // in the finally block, even when an assertion throws; otherwise later code would read
        // this case's text.
        var before = Application.Clipboard;
        Application.Clipboard = new MemoryClipboard { Text = clipboard };
        try
        {
            _t.Step();
            new FakePointer(_t).Click(box.Rect.LocalToScreen(box.Rect.Rect.center));
            // Example: in "ab<A><C><E>\b<V><V>" the copy stores "ab", End drops the selection, the
            // backspace leaves "a", and two pastes give "aabab" with the caret at 5.
            Press(keys);
            _t.Step();
            Assert.Equal((text, caret, clipboardAfter), (field.Text, field.CaretIndex, Application.Clipboard.Text));
            // A password field shows one mask character for each character of the text, so the
            // label keeps the text's length but not its content.
            Assert.Equal(password ? new string(TextInput.Mask, text.Length) : text, label.Text);
        }
        finally { Application.Clipboard = before; }
    }

    /// <summary>
    /// Turns a key script into input: a plain character is typed, and '&lt;' starts a token of
    /// exactly three characters. A '&lt;' therefore cannot be typed as text, and one without a
    /// letter after it would read past the end of the string.
    /// </summary>
    private void Press(string keys)
    {
        var input = _t.Game.Input;
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] != '<') { input.TypeChar(keys[i]); continue; }
            var k = keys[i + 1];
            // Moves to the closing '>', and the loop's own increment then steps past it. For
            // "<H>X" at index 0 the letter is read at 1, i becomes 2, and the next turn starts at
            // 3 with X.
            i += 2;
            // Letters are matched without regard to case, as case carries the shift state below.
            // Any letter not listed falls through to Paste, so a mistyped token pastes instead of
            // failing.
            var key = char.ToUpperInvariant(k) switch
            {
                'L' => EditKey.Left, 'R' => EditKey.Right, 'H' => EditKey.Home, 'E' => EditKey.End, 'D' => EditKey.Delete,
                'A' => EditKey.SelectAll, 'C' => EditKey.Copy, 'X' => EditKey.Cut, _ => EditKey.Paste,
            };
            // A lower-case letter holds shift: <l> extends the selection to the left, while <L>
            // just moves the caret.
            input.PressKey(key, shift: char.IsLower(k));
        }
    }

    [Fact]
    public void ATapPutsTheCaretWhereItFellAndADragSelectsWhileTheCaretIsDrawnOverTheText()
    {
        var canvas = Canvas("canvas");
        var box = Box("Field", canvas.SceneObject, new Vector2(400, 100));
        var label = RectLayout.Create("Text", box.SceneObject).SceneObject.AddComponent<Label>();
        // The label fills the field and is left-aligned on a single line, so a caret index maps to
        // one x position along the text.
        label.Rect.Stretch();
        (label.Alignment, label.Wrap, label.FontSize) = (Alignment.MiddleLeft, false, 40);
        var field = box.AddComponent<TextInput>();
        field.TextLabel = label;
        field.Text = "hello world";
        _t.Step();
        // Gives the screen point of a caret index, using the field's own CaretX so the test needs
        // no glyph widths of its own.
        Vector2 At(int index) => label.Rect.LocalToScreen(new Vector2(TextInput.CaretX(label, "hello world", index), label.Rect.Rect.center.Y));

        // Two pixels right of the boundary before the space is still nearest to index 5, so the
        // tap puts the caret there and selects nothing.
        new FakePointer(_t).Click(At(5) + new Vector2(2, 0));
        Assert.Equal((5, 0), (field.CaretIndex, field.Selection.Length));
        _t.Drag(At(0), At(5), steps: 4);
        Assert.Equal(("hello", 5), (field.SelectedText, field.CaretIndex));

        // The selection and the caret are looked for by colour among the rectangles of the last
        // drawn frame, which shows that both were really drawn.
        var colours = new List<Color>();
        for (var i = 0; i < _t.Game.DrawList.Count; i++)
            if (_t.Game.DrawList[i].Kind == DrawKind.Rectangle) colours.Add(_t.Game.DrawList[i].Color);
        Assert.Contains(field.SelectionColor, colours);
        Assert.Contains(field.CaretColor, colours);
        _t.Game.Input.TypeChar('\n');
        _t.Step();
        // Ending the edit with Enter also clears the selection that the drag made.
        Assert.Equal(0, field.Selection.Length);
    }

    [Fact]
    public void AnIndicatorFeedsItsTargetsBothWaysAndAnimatesOnRealTime()
    {
        var o = _t.Object("Bar");
        var fill = RectLayout.Create("Fill", o).SceneObject.AddComponent<Image>();
        var empty = RectLayout.Create("Empty", o).SceneObject.AddComponent<Image>();
        var forward = fill.AddComponent<ProgressTargetImage>();
        forward.image = fill;
        var inverse = empty.AddComponent<ProgressTargetImage>();
        inverse.image = empty;
        // The inverse target shows one minus the progress, so a value of 0.25 fills the two images
        // to 0.25 and 0.75.
        inverse.side = ProgressSide.InverseProgress;
        var indicator = o.AddComponent<ProgressIndicator>().AddTarget(forward).AddTarget(inverse);

        indicator.Value = 0.25f;
        Assert.Equal((0.25f, 0.75f), (fill.FillAmount, empty.FillAmount));
        // NaN is stored as 0, and 3 is cut to the top of the default range, 1, so the images get a
        // usable fill amount.
        indicator.Value = float.NaN;
        Assert.Equal(0f, indicator.Value);
        indicator.Value = 3;
        Assert.Equal(1f, fill.FillAmount);

        // Game time stands still from here on. The animation must reach its end after 0.6 real
        // seconds all the same, past its duration of 0.5.
        Time.TimeScale = 0;
        indicator.AnimateTo(0.5f, 0.5f);
        _t.StepSeconds(0.6);
        Assert.Equal((0.5f, 0.5f), (fill.FillAmount, empty.FillAmount));

        // A range: the targets show the value's share of it; the value stays inside it; its own duration by default.
        (indicator.MaxValue, indicator.MinValue) = (300, 100);
        // The value was 0.5, below the new range, so it is pulled up to 100, which is a share of
        // 0. MaxValue is assigned first, since a minimum of 100 would otherwise pass the old
        // maximum of 1 for a moment.
        Assert.Equal((100f, 0f), (indicator.Value, fill.FillAmount));
        indicator.duration = 0.2f;
        indicator.AnimateTo(250);
        _t.StepSeconds(0.1);
        // Halfway through the 0.2 seconds the value must be strictly between its ends, which rules
        // out a jump straight to the target.
        Assert.InRange(indicator.Value, 101f, 249f);
        _t.StepSeconds(0.15);
        // The share is (250 - 100) / (300 - 100) = 0.75, and the inverse image gets the remaining
        // 0.25.
        Assert.Equal((250f, 0.75f, 0.25f), (indicator.Value, fill.FillAmount, empty.FillAmount));
        // A range of no length is full once the value reaches it.
        (indicator.MaxValue, indicator.MinValue) = (250, 250);
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void AClickBlockerStopsThePointerAndReportsTheTap()
    {
        var canvas = Canvas("canvas");
        var under = Box("Under", canvas.SceneObject, new Vector2(400, 400)).AddComponent<Button>();
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        // The layer is a later sibling than the button and stretches over the whole canvas, so the
        // blocker on it meets the pointer first. The click at the button's centre then counts as a
        // tap on the blocker and not as a click on the button.
        var layer = RectLayout.Create("Layer", canvas.SceneObject);
        layer.Stretch();
        var taps = 0;
        ClickBlocker.Create(layer.SceneObject, Color.Black.WithAlpha(0.5f)).OnClick.AddListener(() => taps++);
        _t.Step();

        new FakePointer(_t).Click(under.Rect.LocalToScreen(under.Rect.Rect.center));
        Assert.Equal((0, 1), (clicks, taps));
    }

    public void Dispose() => _t.Dispose();
}
