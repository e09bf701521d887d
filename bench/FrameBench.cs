using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>One frame of 1,000 objects carrying a few components each.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = Path.Combine(Path.GetTempPath(), "tevro-bench") });
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
            o.AddComponent<Idle>();
        }
        _game.Step();
    }

    [Benchmark]
    public void OneFrame() => _game.Step();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void LateUpdate() => Frames++;
    }

    private sealed class Idle : Component;
}
