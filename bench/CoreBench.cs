using BenchmarkDotNet.Attributes;
using tevro;
using tevro.engine;

namespace tevro.bench;

/// <summary>A scoped notification to a typical record's subscribers, and a frame that drains queued work.</summary>
[MemoryDiagnoser]
public class CoreBench
{
    private readonly ObserverProvider<Data> _provider = new();
    private readonly Data _data = new();
    private readonly string[] _scopes = { "gold", "gems", "level" };
    private Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        for (var i = 0; i < 20; i++)
        {
            _provider.Subscribe(new Observer(), _scopes[i % 3], _scopes[(i + 1) % 3]);
            _provider.Subcribe(_scopes[i % 3], _ => { });
        }
        _game = BenchGame.New();
        MainThreadDispatcher.Enqueue(() => { });
        _game.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void NotifyThreeScopes() => _provider.Notify(_data, _scopes);

    [Benchmark]
    public void NotifyOneScope() => _provider.Notify(_data, "gold");

    [Benchmark]
    public void DrainHundredActions()
    {
        for (var i = 0; i < 100; i++) MainThreadDispatcher.Enqueue(Nothing);
        _game.Step();
    }

    private static void Nothing() { }

    private sealed class Data : IObservable;

    private sealed class Observer : IObserver
    {
        public void OnNotify(IObservable data, string[] scopes) { }
    }
}
