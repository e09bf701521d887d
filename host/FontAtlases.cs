using Raylib_cs;
using tevro.engine;

namespace tevro.host;

/// <summary>
/// Raylib fonts rasterised from the engine's font data, one atlas per face and whole pixel size,
/// made on first use. Glyph i of an atlas is codepoint i of the face, so lookups are a binary search.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    /// <summary>Bigger text is scaled up from this size, so an atlas of every glyph stays a sane texture.</summary>
    public const int MaxSize = 72;
    public const int MinSize = 6;

    private readonly Dictionary<(FontFace face, int size), Atlas> _atlases = new();

    public Atlas Get(FontFace face, float size)
    {
        var baseSize = Math.Clamp((int)MathF.Round(size), MinSize, MaxSize);
        if (_atlases.TryGetValue((face, baseSize), out var atlas)) return atlas;
        var codepoints = face.Codepoints as int[] ?? face.Codepoints.ToArray();
        // Tall glyphs (stacked accents) make the rasteriser warn once per glyph; they load all the same.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontFromMemory(".ttf", face.Data, baseSize, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Where the rasteriser puts the baseline below the top of a line at this size.
        var ascent = (int)(face.AscentUnits * face.Scale(baseSize));
        atlas = new Atlas(font, baseSize, ascent, codepoints, InOrder(font, codepoints));
        _atlases[(face, baseSize)] = atlas;
        return atlas;
    }

    private static unsafe bool InOrder(Font font, int[] codepoints)
    {
        if (font.GlyphCount != codepoints.Length) return false;
        for (var i = 0; i < codepoints.Length; i++)
            if (font.Glyphs[i].Value != codepoints[i]) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) Raylib.UnloadFont(atlas.Font);
        _atlases.Clear();
    }

    internal sealed class Atlas(Font font, int baseSize, int ascent, int[] codepoints, bool inOrder)
    {
        public Font Font { get; } = font;
        public int BaseSize { get; } = baseSize;
        public int Ascent { get; } = ascent;

        public int IndexOf(int codepoint) =>
            inOrder ? Array.BinarySearch(codepoints, codepoint) : Raylib.GetGlyphIndex(Font, codepoint);
    }
}
