using System.Text;

namespace tevro.engine;

/// <summary>
/// Walks one line of text glyph by glyph with the pen position of each, kerning applied; the
/// measurement and the host's drawing both go through here, so they cannot disagree.
/// </summary>
public ref struct GlyphRun
{
    private readonly FontFace _face;
    private readonly ReadOnlySpan<char> _text;
    private readonly float _scale;
    private int _index;
    private int _penUnits;
    private int _previousGlyph;

    internal GlyphRun(FontFace face, ReadOnlySpan<char> text, float size)
    {
        _face = face;
        _text = text;
        _scale = face.Scale(size);
        _index = 0;
        _penUnits = 0;
        _previousGlyph = 0;
        Current = default;
    }

    public PlacedGlyph Current { get; private set; }

    /// <summary>Pen position after the glyphs walked so far: the width once the walk is done.</summary>
    public readonly float Width => _penUnits * _scale;

    public readonly GlyphRun GetEnumerator() => this;

    public bool MoveNext()
    {
        while (_index < _text.Length)
        {
            Rune.DecodeFromUtf16(_text[_index..], out var rune, out var used);
            _index += used;
            var codepoint = rune.Value;
            var glyph = _face.GlyphOf(codepoint);
            if (glyph == 0)
            {
                if (FontFace.IsInvisible(rune)) continue;
                glyph = _face.FallbackGlyph;
                codepoint = FontFace.FallbackCodepoint;
            }
            else if (codepoint < 0x20) continue;
            _penUnits += _face.KerningUnits(_previousGlyph, glyph);
            var x = _penUnits * _scale;
            _penUnits += _face.AdvanceUnits(glyph);
            _previousGlyph = glyph;
            Current = new PlacedGlyph(codepoint, x, _penUnits * _scale - x);
            return true;
        }
        return false;
    }
}
