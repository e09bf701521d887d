namespace tevro.engine;

/// <summary>One line of text whose baseline passes through its object, aligned by <see cref="Align"/> and sized by the object's vertical scale.</summary>
public sealed class TextDrawer : Drawer
{
    private int _measuredVersion = -1;
    private float _measuredSize;
    private FontFace? _measuredFont;
    private float _width;
    // A text set from characters lives in the buffer and makes its string only when asked for, so a number
    // that changes every frame makes none.
    private string? _text = "";
    private char[] _chars = [];
    private int _length, _version;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text)) return;
            _text = value;
            _version++;
        }
    }

    /// <summary>Sets the text from characters without making a string; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Current)) return;
        // Room for a short number at once, so one whose digits grow later (-9 to -1.05E+4) allocates no more.
        if (_chars.Length < text.Length) _chars = new char[Math.Max(Math.Max(16, text.Length), _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        _version++;
    }

    private ReadOnlySpan<char> Current => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);
    /// <summary>Pixel height from descent to ascent.</summary>
    public float FontSize { get; set; } = 24;
    /// <summary>None means <see cref="Fonts.Default"/>.</summary>
    public FontFace? Font { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>Width of the text as drawn, scale included.</summary>
    public float Width
    {
        get
        {
            var font = Font ?? Fonts.Default;
            var size = FontSize * Math.Abs(Transform.LossyScale.Y);
            // Labels rarely change; measure again only when they do.
            if (_measuredVersion != _version || _measuredSize != size || _measuredFont != font)
            {
                _width = font.Measure(Current, size);
                _measuredVersion = _version; _measuredSize = size; _measuredFont = font;
            }
            return _width;
        }
    }

    protected override void Draw(DrawList list)
    {
        if (Current.IsEmpty) return;
        var font = Font ?? Fonts.Default;
        var size = FontSize * Math.Abs(Transform.LossyScale.Y);
        var at = Transform.Position;
        var x = Align switch { TextAlign.Center => at.X - Width / 2, TextAlign.Right => at.X - Width, _ => at.X };
        var baseline = new System.Numerics.Vector2(x, at.Y);
        if (_text is not null) list.AddText(_text, baseline, font, size, Color);
        else list.AddText(_chars, 0, _length, baseline, font, size, Color);
    }
}
