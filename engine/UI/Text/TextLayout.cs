namespace tevro.engine;

/// <summary>
/// Lays styled text out in lines with the font's own glyph advances and kerning, the same numbers the
/// host draws with: breaks at spaces when a width is given (a word longer than a line is cut between
/// characters), and at every line feed. Positions are in canvas units from the top-left of the block,
/// y down; baselines sit one ascent of the line's largest size below its top.
/// </summary>
public sealed class TextLayout : ICopyOnInstantiate
{
    /// <summary>Bold is drawn twice, this fraction of the size apart, and takes that much more room.</summary>
    public const float BoldOffset = 0.04f;

    private readonly List<StyledRun> _runs = new();
    private readonly List<TextPiece> _pieces = new();
    private readonly List<TextLine> _lines = new();
    private List<(RichText.Tag, TextStyle)>? _tags;
    private char[] _plain = Array.Empty<char>();
    private int _plainLength;
    private string? _plainText = "";

    // A copied label lays its own text out; sharing the cache would let either one overwrite the other's text.
    object ICopyOnInstantiate.CopyForInstance(Func<object, object> remap) => new TextLayout();

    /// <summary>The text without its tags.</summary>
    public string Plain => _plainText ??= new string(_plain, 0, _plainLength);
    /// <summary>The characters of <see cref="Plain"/>, in a buffer the next build reuses.</summary>
    internal char[] PlainChars => _plain;
    public IReadOnlyList<TextLine> Lines => _lines;
    /// <summary>Every laid-out piece, line by line.</summary>
    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Lays the text out; <paramref name="maxWidth"/> of infinity (or no wrapping) keeps each paragraph on one line.</summary>
    public void Build(string text, FontFace font, TextStyle style, bool rich, float maxWidth, float lineSpacing) =>
        Build(text.AsSpan(), font, style, rich, maxWidth, lineSpacing);

    /// <summary>Lays out characters from a span; with its buffers grown, text without tags lays out without allocating.</summary>
    public void Build(ReadOnlySpan<char> text, FontFace font, TextStyle style, bool rich, float maxWidth, float lineSpacing)
    {
        if (rich) _plainLength = RichText.Parse(text, style, _runs, ref _plain, ref _tags);
        else
        {
            if (_plain.Length < text.Length) _plain = new char[Math.Max(Math.Max(text.Length, 16), _plain.Length * 2)];
            text.CopyTo(_plain);
            _plainLength = text.Length;
            _runs.Clear();
            if (text.Length > 0) _runs.Add(new StyledRun(0, text.Length, style));
        }
        _plainText = null;
        _pieces.Clear();
        _lines.Clear();
        Width = Height = 0;
        var line = new LineBuilder(this, font, style.Size, lineSpacing);
        var plain = _plain;
        foreach (var run in _runs)
        {
            var end = run.Start + run.Length;
            var i = run.Start;
            while (i < end)
            {
                if (plain[i] == '\n')
                {
                    line.Finish(forced: true);
                    i++;
                    continue;
                }
                // A token is a word or a stretch of spaces; words only break at spaces.
                var space = plain[i] == ' ';
                var j = i;
                while (j < end && plain[j] != '\n' && (plain[j] == ' ') == space) j++;
                var width = Measure(font, run.Style, plain, i, j - i);
                if (space) line.AddSpace(i, j - i, run.Style, width);
                else line.AddWord(i, j - i, run.Style, width, maxWidth, font);
                i = j;
            }
        }
        line.Finish(forced: false);
    }

    internal static float Measure(FontFace font, TextStyle style, char[] text, int start, int length)
    {
        if (length <= 0) return 0;
        var w = font.Measure(text.AsSpan(start, length), style.Size);
        return style.Bold ? w + style.Size * BoldOffset : w;
    }

    private struct LineBuilder(TextLayout layout, FontFace font, float baseSize, float spacing)
    {
        private int _first = 0;
        private float _x;
        private float _contentEnd;
        private float _maxSize;
        private bool _hasWord;
        private bool _continues;   // the last word of the line runs on in the next piece (a style change inside a word)

        public void AddSpace(int start, int length, TextStyle style, float width)
        {
            // Spaces at the start of a wrapped line vanish with the break.
            if (!_hasWord && layout._lines.Count > 0 && !LastLineForced()) return;
            Add(start, length, style, width);
            _continues = false;
        }

        public void AddWord(int start, int length, TextStyle style, float width, float maxWidth, FontFace f)
        {
            if (_hasWord && !_continues && _x + width > maxWidth) Finish(forced: false);
            if (width > maxWidth && !_hasWord)
            {
                // Longer than a whole line: cut it between characters.
                var text = layout._plain;
                var i = start;
                var end = start + length;
                while (i < end)
                {
                    var n = 1;
                    while (i + n < end && Measure(f, style, text, i, n + 1) + _x <= maxWidth) n++;
                    if (char.IsHighSurrogate(text[i + n - 1]) && i + n < end) n++;
                    var w = Measure(f, style, text, i, n);
                    if (_hasWord && _x + w > maxWidth) Finish(forced: false);
                    Add(i, n, style, w);
                    _hasWord = true;
                    i += n;
                    if (i < end) Finish(forced: false);
                }
            }
            else
            {
                Add(start, length, style, width);
                _hasWord = true;
            }
            _continues = true;
        }

        private void Add(int start, int length, TextStyle style, float width)
        {
            layout._pieces.Add(new TextPiece(start, length, style, _x, width, layout._lines.Count));
            _x += width;
            if (layout._plain[start] != ' ') _contentEnd = _x;
            _maxSize = Math.Max(_maxSize, style.Size);
        }

        private readonly bool LastLineForced() => layout._lines[^1].EndsParagraph;

        public void Finish(bool forced)
        {
            var size = _maxSize > 0 ? _maxSize : baseSize;
            var top = layout.Height;
            var height = font.LineHeight(size) * spacing;
            layout._lines.Add(new TextLine(_first, layout._pieces.Count - _first, _contentEnd, top, top + font.Ascent(size), height, forced));
            layout.Width = Math.Max(layout.Width, _contentEnd);
            layout.Height += height;
            _first = layout._pieces.Count;
            _x = _contentEnd = _maxSize = 0;
            _hasWord = _continues = false;
        }
    }
}
