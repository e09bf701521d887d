using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// How the draw list's rebuild and sort grow: 2,300 and 23,000 commands over seven orders, without
/// and with depth, beside a plain sort of as many numbers.
/// </summary>
[MemoryDiagnoser]
public class DrawSortBench
{
    [Params(2_300, 23_000)]
    public int Commands;

    [Params(false, true)]
    public bool WithDepth;

    private readonly DrawList _list = new();
    private ulong[] _plain = null!;
    private ulong[] _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        _source = new ulong[Commands];
        for (var i = 0; i < Commands; i++) _source[i] = (ulong)random.Next(7) << 32 | (uint)i;
        _plain = new ulong[Commands];
    }

    [Benchmark(Baseline = true)]
    public ulong PlainSort()
    {
        _source.CopyTo(_plain, 0);
        Array.Sort(_plain);
        return _plain[0];
    }

    [Benchmark]
    public int RebuildAndSort()
    {
        _list.Clear();
        for (var i = 0; i < Commands; i++)
        {
            _list.Order = (int)(_source[i] >> 32);
            _list.Depth = WithDepth ? i % 13 : 0;
            _list.AddRectangle(new Rect(i % 540, i % 960, 4, 4), Color.White);
        }
        return _list[0].Order;
    }
}
