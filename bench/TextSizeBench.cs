using BenchmarkDotNet.Attributes;
using Raylib_cs;
using tevro.engine;
using tevro.host;

namespace tevro.bench;

/// <summary>
/// What a new text size costs the host (run under xvfb-run -a): a label's glyphs at a size never
/// drawn, a 24-frame scale of a label over 67 to 73 px, and the whole-font atlas of one size that
/// text used to cost, beside drawing the same label's glyphs at a size already made.
/// </summary>
[MemoryDiagnoser]
public class TextSizeBench
{
    private const string Text = "Reward +250";
    private RaylibHost _host = null!;
    private Game _game = null!;
    private GlyphCache _warm = null!;
    private FontFace _face = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _game = new Game(new GameOptions { Clock = new FakeClock() });
        _host = new RaylibHost();
        if (!_host.Open(_game, out var error)) throw new InvalidOperationException(error);
        _face = Fonts.Default;
        _warm = new GlyphCache();
        Glyphs(_warm, 40);
    }

    private void Glyphs(GlyphCache cache, float size)
    {
        var b = GlyphCache.BaseSize(size);
        var table = cache.Size(_face, b);
        foreach (var ch in Text) cache.Get(_face, b, table, ch);
    }

    [Benchmark(Baseline = true)]
    public void LabelAtAKnownSize() => Glyphs(_warm, 40);

    [Benchmark]
    public int LabelAtANewSize()
    {
        using var cache = new GlyphCache();
        Glyphs(cache, 70);
        return cache.GlyphCount;
    }

    /// <summary>A size never drawn on a cache in use: its pages are there, and a full one is followed by a new one.</summary>
    [Benchmark]
    public int LabelAtANewSizeOfACacheInUse()
    {
        _warm.Forget(_face, GlyphCache.BaseSize(70));
        Glyphs(_warm, 70);
        return _warm.GlyphCount;
    }

    [Benchmark]
    public int ScaleOverTwentyFourFrames()
    {
        using var cache = new GlyphCache();
        for (var frame = 0; frame < 24; frame++) Glyphs(cache, 67 + 6f * frame / 23);
        return cache.GlyphCount;
    }

    /// <summary>Every glyph of the face rasterised for one whole-pixel size, as a new size used to cost.</summary>
    [Benchmark]
    public int WholeFontAtlasOfOneSize()
    {
        var codepoints = _face.Codepoints.ToArray();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontFromMemory(".ttf", _face.Data, 70, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var n = font.GlyphCount;
        Raylib.UnloadFont(font);
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _warm.Dispose();
        _host.Dispose();
        _game.Dispose();
    }
}
