using System.Numerics;

namespace tevro.engine;

/// <summary>
/// A one-line text field: a tap focuses it and puts the caret where it fell, a drag selects; typed characters go
/// in at the caret (replacing a selection) while focused. Backspace and delete, the arrows with or without shift,
/// home and end, select-all, copy, cut and paste from <see cref="Application.Clipboard"/>; enter ends the edit, a
/// press elsewhere ends it too. Shows <see cref="Placeholder"/> while empty and masks a password with dots (which
/// is never copied out).
/// </summary>
public sealed class TextInput : Component, IPointerClickHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    public const char Mask = '•';
    /// <summary>Seconds of unscaled time the caret shows, then hides, while focused.</summary>
    public const double BlinkSeconds = 0.5;

    private string _text = "";
    private bool _focused;
    private int _caret, _anchor;
    private double _blinkFrom;

    private int _focusFrame = -1;

    private Label? _label;
    private FieldMarks? _marks;
    private string _placeholder = "";
    private bool _password;

    public Label? TextLabel { get => _label; set { _label = value; _marks = null; Refresh(); } }
    public string Placeholder { get => _placeholder; set { _placeholder = value ?? ""; Refresh(); } }
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = Color.FromBytes(150, 150, 150);
    public Color CaretColor { get; set; } = Color.FromBytes(43, 35, 64);
    public Color SelectionColor { get; set; } = Color.FromBytes(79, 180, 255, 110);
    public bool Password { get => _password; set { _password = value; Refresh(); } }
    /// <summary>Most characters held; 0 or less is no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;

    /// <summary>The text; setting it puts the caret at its end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            _caret = _anchor = v.Length;
            if (v == _text) { Refresh(); return; }
            _text = v;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public bool IsFocused => _focused;
    /// <summary>Where the caret stands, in characters from the start.</summary>
    public int CaretIndex => _caret;
    /// <summary>The selected characters, empty when none are.</summary>
    public (int Start, int Length) Selection => (Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));
    public string SelectedText => _text.Substring(Selection.Start, Selection.Length);

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (!_focused) _caret = _anchor = _text.Length;
        _focused = true;
        _focusFrame = SceneObject.Game?.Time.FrameCount ?? -1;
        Blink();
        Refresh();
    }

    public void EndEdit()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Selects the characters from <paramref name="start"/> on, <paramref name="length"/> of them, clamped to the text.</summary>
    public void Select(int start, int length)
    {
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(start + length, 0, _text.Length);
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable) return;
        Focus();
        _caret = _anchor = IndexAt(eventData.Position);
        Blink();
        Refresh();
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_focused) return;
        _caret = IndexAt(eventData.Position);
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => EndEdit();

    protected override void Update()
    {
        if (!_focused || SceneObject.Game is not { } game) return;
        var input = game.Input;
        foreach (var stroke in input.Strokes)
        {
            if (!_focused) break;
            if (stroke.Key == EditKey.None) Type(stroke.Char);
            else Edit(stroke.Key, stroke.Shift);
        }
        // A press anywhere else ends the edit; the press that focused it does not.
        if (_focused && input.WentDown && game.Time.FrameCount != _focusFrame && !Contains(input.PointerPosition)) EndEdit();
        _marks?.Set(this);
    }

    private void Type(char c)
    {
        if (c == '\n' || c == '\r') { EndEdit(); return; }
        if (c == '\b')
        {
            if (Selection.Length == 0 && _caret > 0) _anchor = _caret - StepBack(_caret);
            Replace("");
        }
        else if (!char.IsControl(c)) Replace(c.ToString());
    }

    private void Edit(EditKey key, bool shift)
    {
        switch (key)
        {
            case EditKey.Left or EditKey.Right:
                var (start, length) = Selection;
                if (length > 0 && !shift) _caret = key == EditKey.Left ? start : start + length;
                else _caret = key == EditKey.Left ? _caret - StepBack(_caret) : _caret + StepOn(_caret);
                if (!shift) _anchor = _caret;
                break;
            case EditKey.Home or EditKey.End:
                _caret = key == EditKey.Home ? 0 : _text.Length;
                if (!shift) _anchor = _caret;
                break;
            case EditKey.Delete:
                if (Selection.Length == 0) _anchor = _caret + StepOn(_caret);
                Replace("");
                break;
            case EditKey.SelectAll:
                (_anchor, _caret) = (0, _text.Length);
                break;
            case EditKey.Copy or EditKey.Cut:
                // A password stays in its field.
                if (_password || Selection.Length == 0) break;
                Application.Clipboard.Text = SelectedText;
                if (key == EditKey.Cut) Replace("");
                break;
            case EditKey.Paste:
                Replace(OneLine(Application.Clipboard.Text));
                break;
        }
        Blink();
        Refresh();
    }

    // A surrogate pair moves and goes as one character.
    private int StepBack(int at) => at >= 2 && char.IsLowSurrogate(_text[at - 1]) && char.IsHighSurrogate(_text[at - 2]) ? 2 : at > 0 ? 1 : 0;
    private int StepOn(int at) => at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? 2 : at < _text.Length ? 1 : 0;

    /// <summary>Pasted text in a one-line field: line breaks and other control characters are left out.</summary>
    private static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsControl(c)) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>Puts the text in place of the selection, as much of it as the limit leaves room for.</summary>
    private void Replace(string insert)
    {
        var (start, length) = Selection;
        if (length == 0 && insert.Length == 0) return;
        var room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - length) : int.MaxValue;
        if (insert.Length > room)
        {
            var n = Math.Max(0, room);
            if (n > 0 && char.IsHighSurrogate(insert[n - 1])) n--;
            insert = insert[..n];
        }
        if (length == 0 && insert.Length == 0) return;
        _text = _text[..start] + insert + _text[(start + length)..];
        _caret = _anchor = start + insert.Length;
        Blink();
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    private string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;

    private void Blink() => _blinkFrom = SceneObject?.Game?.Time.UnscaledTime ?? 0;

    private bool Contains(Vector2 screen) => SceneObject.UseTransform<RectLayout>().ContainsScreenPoint(screen);

    /// <summary>What the label shows for the text: dots for a password.</summary>
    private string Shown => _password ? new string(Mask, _text.Length) : _text;

    /// <summary>The character boundary nearest a screen point, on the label's line.</summary>
    private int IndexAt(Vector2 screen)
    {
        if (TextLabel is not { IsAlive: true } label || !label.Rect.ScreenToLocal(screen, out var local)) return _text.Length;
        var shown = Shown;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= shown.Length; i++)
        {
            if (i > 0 && i < shown.Length && char.IsLowSurrogate(shown[i])) continue;
            var d = Math.Abs(CaretX(label, shown, i) - local.X);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    /// <summary>The x, in the label's space, of the boundary before character <paramref name="index"/> of the shown text.</summary>
    internal static float CaretX(Label label, string shown, int index)
    {
        var rect = label.Rect.Rect;
        var column = (int)label.Alignment % 3 * 0.5f;
        var width = label.Face.Measure(shown, label.FontSize);
        var x0 = rect.xMin + (rect.width - width) * column;
        return x0 + label.Face.Measure(shown.AsSpan(0, Math.Clamp(index, 0, shown.Length)), label.FontSize);
    }

    internal bool CaretShown(double now) => _focused && (now - _blinkFrom) % (2 * BlinkSeconds) < BlinkSeconds;

    private void Refresh()
    {
        if (TextLabel is not { IsAlive: true } label) return;
        var empty = _text.Length == 0;
        label.RichText = false;
        label.Text = empty ? Placeholder : Shown;
        label.Color = empty ? PlaceholderColor : TextColor;
        Marks(label)?.Set(this);
    }

    private FieldMarks? Marks(Label label)
    {
        if (_marks is { IsAlive: true }) return _marks;
        if (!_focused) return null;
        var rect = RectLayout.Create("Caret", label.SceneObject);
        rect.Stretch();
        _marks = rect.SceneObject.AddComponent<FieldMarks>();
        _marks.PointerTarget = false;
        return _marks;
    }

    /// <summary>The caret and the selection of a field, drawn over its label.</summary>
    internal sealed class FieldMarks : Graphic
    {
        private TextInput? _field;

        public void Set(TextInput field) => _field = field;

        public override bool HitTest(Vector2 local) => false;

        protected internal override void Draw(CanvasDrawContext context)
        {
            if (_field is not { IsAlive: true, IsFocused: true } field || field.TextLabel is not { IsAlive: true } label) return;
            var shown = field._text.Length == 0 ? "" : field.Shown;
            var rect = label.Rect.Rect;
            var height = label.Face.LineHeight(label.FontSize);
            var bottom = rect.center.Y - height / 2;
            var (start, length) = field.Selection;
            if (length > 0)
            {
                var x0 = CaretX(label, shown, start);
                var x1 = CaretX(label, shown, start + length);
                context.Rectangle(new Rect(x0, bottom, x1 - x0, height), field.SelectionColor);
            }
            var now = field.SceneObject.Game?.Time.UnscaledTime ?? 0;
            if (!field.CaretShown(now)) return;
            var x = shown.Length == 0 ? rect.xMin + rect.width * ((int)label.Alignment % 3 * 0.5f) : CaretX(label, shown, field._caret);
            var w = Math.Max(2f, label.FontSize * 0.07f);
            context.Rectangle(new Rect(x - w / 2, bottom, w, height), field.CaretColor);
        }
    }
}
