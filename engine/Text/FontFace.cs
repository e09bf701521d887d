using System.Globalization;
using System.Text;
using StbTrueTypeSharp;

namespace tevro.engine;

/// <summary>
/// One TrueType face with the metrics of its loaded glyphs. Sizes are pixel heights (ascent to
/// descent), the way the host rasterises the same file, so text measures the same with and without
/// a window. Positions are kept in font units and scaled once, so they never drift along a line.
/// Main thread only: kerning pairs are looked up once and remembered.
/// </summary>
public sealed unsafe class FontFace
{
    /// <summary>Drawn in place of a character the face has no glyph for.</summary>
    public const int FallbackCodepoint = '?';

    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int[] _glyphByCodepoint;
    private readonly int[] _advanceByGlyph;
    private readonly Dictionary<int, int> _kerning = new();
    private readonly int _fallbackGlyph;
    private readonly bool _hasKerning;

    private FontFace(string name, byte[] data, StbTrueType.stbtt_fontinfo info, IReadOnlyList<(int first, int last)> ranges)
    {
        Name = name;
        Data = data;
        _info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        AscentUnits = ascent;
        DescentUnits = descent;
        LineGapUnits = lineGap;
        _hasKerning = info.gpos != 0 || info.kern != 0;

        var max = FallbackCodepoint;
        foreach (var (_, last) in ranges) max = Math.Max(max, last);
        _glyphByCodepoint = new int[max + 1];
        _advanceByGlyph = new int[info.numGlyphs];
        var codepoints = new List<int>();
        foreach (var (first, last) in ranges)
            for (var cp = first; cp <= last; cp++)
                if (_glyphByCodepoint[cp] == 0 && AddGlyph(cp)) codepoints.Add(cp);
        if (_glyphByCodepoint[FallbackCodepoint] == 0 && AddGlyph(FallbackCodepoint)) codepoints.Add(FallbackCodepoint);
        codepoints.Sort();
        Codepoints = codepoints.ToArray();
        _fallbackGlyph = _glyphByCodepoint[FallbackCodepoint];
    }

    private bool AddGlyph(int cp)
    {
        var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, cp);
        if (glyph <= 0) return false;
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        _glyphByCodepoint[cp] = glyph;
        _advanceByGlyph[glyph] = advance;
        return true;
    }

    /// <summary>Reads a face from TrueType data, keeping the glyphs of the given codepoint ranges.</summary>
    /// <exception cref="InvalidDataException">The data is not a TrueType font.</exception>
    public static FontFace Load(string name, byte[] data, IReadOnlyList<(int first, int last)> ranges)
    {
        ArgumentNullException.ThrowIfNull(data);
        StbTrueType.stbtt_fontinfo? info = null;
        try { info = data.Length >= 12 ? StbTrueType.CreateFont(data, 0) : null; }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or NullReferenceException) { info = null; }
        if (info is null || info.numGlyphs <= 0) throw new InvalidDataException($"Font '{name}' is not a TrueType font");
        return new FontFace(name, data, info, ranges);
    }

    public string Name { get; }
    /// <summary>The font file itself; the host rasterises these same bytes.</summary>
    public byte[] Data { get; }
    /// <summary>Every codepoint this face draws, ascending, the fallback among them.</summary>
    public IReadOnlyList<int> Codepoints { get; }
    public int AscentUnits { get; }
    /// <summary>Below the baseline, so negative.</summary>
    public int DescentUnits { get; }
    public int LineGapUnits { get; }

    /// <summary>Pixels per font unit at a pixel size.</summary>
    public float Scale(float size) => size / (AscentUnits - DescentUnits);

    public float Ascent(float size) => AscentUnits * Scale(size);
    /// <summary>Below the baseline, so negative.</summary>
    public float Descent(float size) => DescentUnits * Scale(size);
    /// <summary>Baseline to baseline.</summary>
    public float LineHeight(float size) => (AscentUnits - DescentUnits + LineGapUnits) * Scale(size);

    public bool HasGlyph(int codepoint) => GlyphOf(codepoint) != 0;

    internal int GlyphOf(int codepoint) =>
        (uint)codepoint < (uint)_glyphByCodepoint.Length ? _glyphByCodepoint[codepoint] : 0;

    internal int AdvanceUnits(int glyph) => _advanceByGlyph[glyph];

    internal int FallbackGlyph => _fallbackGlyph;

    internal int KerningUnits(int left, int right)
    {
        if (!_hasKerning || left == 0) return 0;
        var key = (left << 16) | right;
        if (!_kerning.TryGetValue(key, out var units))
            _kerning[key] = units = StbTrueType.stbtt_GetGlyphKernAdvance(_info, left, right);
        return units;
    }

    /// <summary>Advance of a single character, without kerning.</summary>
    public float Advance(int codepoint, float size)
    {
        var glyph = GlyphOf(codepoint);
        return AdvanceUnits(glyph != 0 ? glyph : _fallbackGlyph) * Scale(size);
    }

    /// <summary>The glyphs of one line of text with their pen positions.</summary>
    public GlyphRun Glyphs(ReadOnlySpan<char> text, float size) => new(this, text, size);

    /// <summary>Width of one line of text at a pixel size, kerning included.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var run = new GlyphRun(this, text, size);
        while (run.MoveNext()) { }
        return run.Width;
    }

    public float Measure(string? text, float size) => Measure(text.AsSpan(), size);

    /// <summary>Characters that take no room and draw nothing: controls, format marks and variation selectors (emoji style).</summary>
    internal static bool IsInvisible(Rune rune)
    {
        var v = rune.Value;
        if (v < 0x20 || (v >= 0x7F && v < 0xA0)) return true;
        if (v is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return true;
        return v >= 0xA0 && Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format;
    }

    public override string ToString() => Name;
}
