using BenchmarkDotNet.Attributes;
using tevro;
using tevro.engine;

namespace tevro.bench;

/// <summary>A thousand lookups through the game's services and a singleton's entry point, beside a thousand plain static reads.</summary>
[MemoryDiagnoser]
public class ServicesBench
{
    private const int Lookups = 1000;
    private static Marker? _static;
    private Game _game = null!;

    private sealed class Marker;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        _static = new Marker();
        _game.Services.Set(_static);
        _ = MainThreadDispatcher.Ins;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public int StaticField()
    {
        var n = 0;
        for (var i = 0; i < Lookups; i++) if (_static is not null) n++;
        return n;
    }

    [Benchmark]
    public int ServiceFind()
    {
        var n = 0;
        for (var i = 0; i < Lookups; i++) if (GameServices.Current.Find<Marker>() is not null) n++;
        return n;
    }

    [Benchmark]
    public int SingletonIns()
    {
        var n = 0;
        for (var i = 0; i < Lookups; i++) if (MainThreadDispatcher.Ins is not null) n++;
        return n;
    }
}
