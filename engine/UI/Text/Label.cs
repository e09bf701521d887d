using System.Numerics;

namespace tevro.engine;

/// <summary>
/// Text in its rectangle: font, size (canvas units, ascent to descent), colour, alignment, wrapping at the
/// rectangle's width and a choice for lines that do not fit. With <see cref="RichText"/> the text may hold
/// colour, size and bold tags. Its preferred size comes from the font's glyph metrics, so a layout made
/// without a window matches the one on screen.
/// </summary>
public sealed class Label : Graphic, ILayoutElement, IRectSizeListener
{
    // The text's characters; the string is made when asked for, so a text set from a span makes none.
    private char[] _chars = new char[16];
    private int _length;
    private string? _text = "";
    private FontFace? _font;
    private float _fontSize = 32;
    private Alignment _alignment = Alignment.UpperLeft;
    private bool _wrap = true;
    private bool _richText = true;
    private float _lineSpacing = 1;
    private int _version = 1;
    // Every copy of a label lays its own text out: a shared cache would show one copy's text in all.
    private LayoutCache _cache = new();

    private sealed class LayoutCache : ICopyOnInstantiate
    {
        public readonly TextLayout Wrapped = new(), Unwrapped = new();
        public int WrappedVersion, UnwrappedVersion;
        public float WrappedWidth = float.NaN;

        public object CopyForInstance(Func<object, object> remap) => new LayoutCache();
    }

    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_text is not null ? _text == value : value.AsSpan().SequenceEqual(Chars)) return;
            Store(value);
            _text = value;
        }
    }

    private ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    /// <summary>Sets the text from characters without making a string (a score changing every frame).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        Store(text);
        _text = null;
    }

    /// <summary>Sets the text to a formatted value (a number) without making a string.</summary>
    public void SetText<T>(T value, ReadOnlySpan<char> format = default, IFormatProvider? provider = null) where T : ISpanFormattable
    {
        Span<char> buffer = stackalloc char[128];
        if (value.TryFormat(buffer, out var written, format, provider)) SetText(buffer[..written]);
        else Text = value.ToString(format.IsEmpty ? null : format.ToString(), provider);
    }

    private void Store(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        _length = text.Length;
        _version++;
        (SceneObject?.Transform as RectLayout)?.InvalidateDrawBounds();
        SetLayoutDirty();
    }
    /// <summary>None means <see cref="Fonts.Default"/>.</summary>
    public FontFace? Font { get => _font; set => Change(ref _font, value); }
    public float FontSize { get => _fontSize; set => Change(ref _fontSize, Math.Max(0, value)); }
    public Alignment Alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            (SceneObject?.Transform as RectLayout)?.InvalidateDrawBounds();
        }
    }
    /// <summary>Breaks lines at the rectangle's width; without it a line runs on.</summary>
    public bool Wrap { get => _wrap; set => Change(ref _wrap, value); }
    public VerticalOverflow Overflow { get; set; } = VerticalOverflow.Overflow;
    public bool RichText { get => _richText; set => Change(ref _richText, value); }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }

    public FontFace Face => _font ?? Fonts.Default;

    /// <summary>The text as laid out in the present rectangle.</summary>
    public TextLayout Layout => Wrapped(_wrap ? Rect.Rect.width : float.PositiveInfinity);

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    /// <summary>The widest line with no wrapping.</summary>
    public float PreferredWidth => Unwrapped().Width;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    /// <summary>The height of the text wrapped at the present width.</summary>
    public float PreferredHeight => _wrap ? Layout.Height : Unwrapped().Height;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
        (SceneObject?.Transform as RectLayout)?.InvalidateDrawBounds();
        SetLayoutDirty();
    }

    private TextStyle BaseStyle => new(_fontSize);

    private TextLayout Unwrapped()
    {
        if (_cache.UnwrappedVersion != _version)
        {
            _cache.Unwrapped.Build(Chars, Face, BaseStyle, _richText, float.PositiveInfinity, _lineSpacing);
            _cache.UnwrappedVersion = _version;
        }
        return _cache.Unwrapped;
    }

    private TextLayout Wrapped(float width)
    {
        if (!_wrap || float.IsInfinity(width)) return Unwrapped();
        if (_cache.WrappedVersion != _version || _cache.WrappedWidth != width)
        {
            _cache.Wrapped.Build(Chars, Face, BaseStyle, _richText, Math.Max(0, width), _lineSpacing);
            _cache.WrappedVersion = _version;
            _cache.WrappedWidth = width;
        }
        return _cache.Wrapped;
    }

    // A new width wraps the text anew, which changes the preferred height.
    void IRectSizeListener.OnRectSizeChanged()
    {
        if (_wrap) SetLayoutDirty();
    }

    protected override void OnEnable() => SetLayoutDirty();

    protected override void OnDisable()
    {
        if (SceneObject.IsAlive) LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    /// <summary>Where the text block lies as drawn, and the top of its first line.</summary>
    private Rect TextBlock(Rect rect, TextLayout layout, out float top)
    {
        var column = (int)_alignment % 3 * 0.5f;
        var row = (int)_alignment / 3;
        top = row switch { 0 => rect.yMax, 1 => rect.center.Y + layout.Height / 2, _ => rect.yMin + layout.Height };
        return new Rect(Math.Min(rect.xMin, rect.xMin + (rect.width - layout.Width) * column), top - layout.Height,
            Math.Max(rect.width, layout.Width), layout.Height);
    }

    protected internal override bool TryGetDrawBounds(out Rect local)
    {
        local = Rect.Rect;
        if (_length == 0 || _fontSize <= 0) return true;
        var block = TextBlock(local, Layout, out _);
        local = tevro.engine.Rect.MinMax(Math.Min(local.xMin, block.xMin), Math.Min(local.yMin, block.yMin),
            Math.Max(local.xMax, block.xMax), Math.Max(local.yMax, block.yMax));
        return true;
    }

    protected internal override void Draw(CanvasDrawContext context)
    {
        if (_length == 0 || _fontSize <= 0) return;
        var rect = Rect.Rect;
        var layout = Layout;
        var color = DrawColor;
        var column = (int)_alignment % 3 * 0.5f;
        var block = TextBlock(rect, layout, out var top);
        // Text may run past its rectangle; leave the label out only when neither can be seen.
        if (!context.IsVisible(block) && !context.IsVisible(rect)) return;
        var font = Face;
        var plain = layout.PlainChars;
        var lines = layout.Lines;
        // A turned rectangle turns its text: each piece starts where its pen lands and runs along the turned baseline.
        var rotation = context.Rotation;
        var along = rotation == 0 ? Vector2.UnitX : new Vector2(MathF.Cos(rotation * MathF.PI / 180), MathF.Sin(rotation * MathF.PI / 180));
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (Overflow == VerticalOverflow.Truncate && line.Top + line.Height > rect.height + 0.01f) break;
            var x0 = rect.xMin + (rect.width - line.Width) * column;
            var baseline = top - line.Baseline;
            if (!context.IsVisible(new Rect(x0, top - line.Top - line.Height, Math.Max(1, line.Width), line.Height))) continue;
            for (var i = line.FirstPiece; i < line.FirstPiece + line.PieceCount; i++)
            {
                var piece = layout.Pieces[i];
                var tint = piece.Style.HasColor ? piece.Style.Color with { a = piece.Style.Color.a * color.a } : color;
                tint = context.Fade(tint);
                if (tint.a <= 0) continue;
                var size = piece.Style.Size * context.Scale;
                var at = context.ToScreen(new Vector2(x0 + piece.X, baseline));
                context.List.AddText(plain, piece.Start, piece.Length, at, font, size, tint, rotation);
                if (piece.Style.Bold) context.List.AddText(plain, piece.Start, piece.Length, at + along * (size * TextLayout.BoldOffset), font, size, tint, rotation);
            }
        }
    }
}
