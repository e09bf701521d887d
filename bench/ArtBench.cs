using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// The whole art set made into pictures at their own sizes, as start-up does it; beside the same pictures read
/// from PNG files' bytes, the cost of shipping rasters instead.
/// </summary>
[MemoryDiagnoser]
public class ArtBench
{
    private (string Name, string Svg)[] _files = [];
    private (string Name, byte[] Png)[] _pngs = [];
    private SvgArt[] _parsed = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var art = ArtFolder.Scan(Assets.Root);
        _files = art.Names.Select(n => (n, File.ReadAllText(art.Find(n)!.Path))).ToArray();
        _parsed = _files.Select(f => SvgArt.Parse(f.Name, f.Svg)).ToArray();
        _pngs = _files.Select((f, i) => (f.Name, PngCodec.Encode(_parsed[i].Rasterize(f.Name, _parsed[i].Width, _parsed[i].Height)))).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int DecodePngs()
    {
        var sum = 0;
        foreach (var (name, png) in _pngs) sum += PngCodec.Decode(name, png).Width;
        return sum;
    }

    [Benchmark]
    public int ParseAndRasteriseOneThread()
    {
        var sum = 0;
        foreach (var (name, svg) in _files)
        {
            using var art = SvgArt.Parse(name, svg);
            sum += art.Rasterize(name, art.Width, art.Height).Width;
        }
        return sum;
    }

    [Benchmark]
    public int ParseAndRasteriseOnWorkers()
    {
        var sum = 0;
        Parallel.ForEach(_files, f =>
        {
            using var art = SvgArt.Parse(f.Name, f.Svg);
            Interlocked.Add(ref sum, art.Rasterize(f.Name, art.Width, art.Height).Width);
        });
        return sum;
    }

    /// <summary>A new size of art already parsed: what a picture asked for at another size costs.</summary>
    [Benchmark]
    public int RasteriseParsedAtTwiceTheSize()
    {
        var sum = 0;
        for (var i = 0; i < _parsed.Length; i++) sum += _parsed[i].Rasterize(_files[i].Name, _parsed[i].Width * 2, _parsed[i].Height * 2).Width;
        return sum;
    }
}
