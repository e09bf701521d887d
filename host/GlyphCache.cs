using Raylib_cs;
using StbTrueTypeSharp;
using tevro.engine;

namespace tevro.host;

/// <summary>
/// Glyphs rasterised one at a time when first drawn, at a ladder of base sizes, and packed into
/// shared textures. Text of any size is drawn from the nearest base size at or above it, scaled
/// down a little, so a label whose size follows a tween costs a few new glyphs, not a whole font.
/// </summary>
internal sealed class GlyphCache : IDisposable
{
    /// <summary>Glyphs are drawn from base sizes of at least this many pixels.</summary>
    public const int MinBase = 6;
    /// <summary>Bigger text is scaled up from this size.</summary>
    public const int MaxBase = 136;
    public const int PageSide = 512;
    /// <summary>Empty pixels around each glyph, so bilinear sampling never reaches a neighbour.</summary>
    public const int Pad = 2;

    private readonly Dictionary<FontFace, StbTrueType.stbtt_fontinfo> _infos = new();
    private readonly Dictionary<(FontFace Face, int Base), Dictionary<int, Slot>> _sizes = new();
    private readonly List<Page> _pages = new();
    private byte[] _coverage = new byte[64 * 64];
    private byte[] _pixels = new byte[64 * 64 * 2];

    /// <summary>A glyph's place: page and rectangle (padding included) and where its top left sits from the pen on the baseline, in base pixels.</summary>
    public readonly record struct Slot(int Page, Rectangle Source, int OffsetX, int OffsetY);

    /// <summary>How many glyphs are rasterised across all sizes.</summary>
    public int GlyphCount { get; private set; }

    public int PageCount => _pages.Count;

    public Texture2D Texture(int page) => _pages[page].Texture;

    /// <summary>
    /// The base size text of <paramref name="size"/> pixels is drawn from: whole pixels up to 24, where
    /// crispness shows most, then steps of about an eighth, up to <see cref="MaxBase"/>.
    /// </summary>
    public static int BaseSize(float size)
    {
        if (!(size > MinBase)) return MinBase;
        if (size <= 24) return (int)MathF.Ceiling(size);
        foreach (var b in Ladder)
            if (b >= size) return b;
        return MaxBase;
    }

    private static readonly int[] Ladder = [27, 30, 34, 38, 43, 48, 54, 60, 68, 76, 86, 96, 108, 121, MaxBase];

    /// <summary>The table of glyphs of a face at a base size.</summary>
    public Dictionary<int, Slot> Size(FontFace face, int baseSize)
    {
        if (!_sizes.TryGetValue((face, baseSize), out var table)) _sizes[(face, baseSize)] = table = new Dictionary<int, Slot>();
        return table;
    }

    /// <summary>The glyph of a codepoint at a base size, rasterised now when it is drawn for the first time; none for an empty glyph.</summary>
    public unsafe Slot? Get(FontFace face, int baseSize, Dictionary<int, Slot> table, int codepoint)
    {
        if (table.TryGetValue(codepoint, out var slot)) return slot.Source.Width > 0 ? slot : null;
        var info = Info(face);
        var glyph = face.GlyphOf(codepoint);
        var scale = face.Scale(baseSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || glyph == 0)
        {
            table[codepoint] = default;
            return null;
        }
        if (_coverage.Length < w * h) _coverage = new byte[w * h];
        int sw = w + 2 * Pad, sh = h + 2 * Pad;
        if (_pixels.Length < sw * sh * 2) _pixels = new byte[sw * sh * 2];
        fixed (byte* output = _coverage) StbTrueType.stbtt_MakeGlyphBitmap(info, output, w, h, w, scale, scale, glyph);
        // The whole slot goes up, its padding clear.
        for (var i = 0; i < sw * sh; i++)
        {
            int gx = i % sw - Pad, gy = i / sw - Pad;
            _pixels[2 * i] = 255;
            _pixels[2 * i + 1] = gx >= 0 && gx < w && gy >= 0 && gy < h ? _coverage[gy * w + gx] : (byte)0;
        }
        var (page, px, py) = Place(sw, sh);
        Raylib.UpdateTextureRec(_pages[page].Texture, new Rectangle(px, py, sw, sh), _pixels.AsSpan(0, sw * sh * 2));
        slot = new Slot(page, new Rectangle(px, py, w + 2 * Pad, h + 2 * Pad), x0 - Pad, y0 - Pad);
        table[codepoint] = slot;
        GlyphCount++;
        return slot;
    }

    private StbTrueType.stbtt_fontinfo Info(FontFace face)
    {
        if (!_infos.TryGetValue(face, out var info))
            _infos[face] = info = StbTrueType.CreateFont(face.Data, 0) ?? throw new InvalidDataException($"Font '{face.Name}' cannot be rasterised");
        return info;
    }

    // Shelves: a glyph goes on the first shelf of its height band with room, else on a new shelf, else on a new page.
    private (int Page, int X, int Y) Place(int w, int h)
    {
        for (var p = 0; p < _pages.Count; p++)
            if (_pages[p].Packer.TryPlace(w, h, out var x, out var y)) return (p, x, y);
        var page = new Page(NewTexture(), new ShelfPacker(PageSide, PageSide));
        _pages.Add(page);
        if (!page.Packer.TryPlace(w, h, out var nx, out var ny))
            throw new InvalidOperationException($"a glyph of {w}x{h} pixels does not fit a page");
        return (_pages.Count - 1, nx, ny);
    }

    private const int ClearRows = 16;
    // White with no coverage, a strip of rows at a time: the page is cleared without a page-sized buffer.
    private static readonly byte[] ClearStrip = MakeClearStrip();

    private static byte[] MakeClearStrip()
    {
        var strip = new byte[PageSide * ClearRows * 2];
        for (var i = 0; i < strip.Length; i += 2) strip[i] = 255;
        return strip;
    }

    private static unsafe Texture2D NewTexture()
    {
        var image = new Raylib_cs.Image { Data = null, Width = PageSide, Height = PageSide, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        // Sampling at a slot's edge reaches the texels beside it, so none may hold what the driver left.
        for (var y = 0; y < PageSide; y += ClearRows)
            Raylib.UpdateTextureRec(texture, new Rectangle(0, y, PageSide, ClearRows), ClearStrip.AsSpan());
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Drops the table of a size; its glyphs stay packed where they are and are made again when drawn.</summary>
    internal void Forget(FontFace face, int baseSize) => _sizes.Remove((face, baseSize));

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _sizes.Clear();
        GlyphCount = 0;
    }

    private sealed record Page(Texture2D Texture, ShelfPacker Packer);
}

/// <summary>Packs rectangles into a fixed area in rows ("shelves"), each as tall as its tallest piece allows.</summary>
internal sealed class ShelfPacker(int width, int height)
{
    private readonly List<(int Y, int Height, int Used)> _shelves = new();
    private int _top;

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > width || h > height) return false;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf takes pieces up to its height and not much smaller, so little space is lost above them.
            if (h <= s.Height && h * 4 >= s.Height * 3 && s.Used + w <= width)
            {
                (x, y) = (s.Used, s.Y);
                _shelves[i] = s with { Used = s.Used + w };
                return true;
            }
        }
        if (_top + h > height) return false;
        _shelves.Add((_top, h, w));
        (x, y) = (0, _top);
        _top += h;
        return true;
    }
}
