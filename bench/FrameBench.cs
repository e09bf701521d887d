using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>One frame of 1,000 objects carrying a few components each; the second also waits on routines and delayed calls.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private Game _game = null!;

    [GlobalSetup(Target = nameof(OneFrame))]
    public void Setup()
    {
        _game = BenchGame.New();
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject("o" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
            o.AddComponent<Idle>();
        }
        _game.Step();
    }

    private Game _waiting = null!;

    [Benchmark]
    public void OneFrame() => _game.Step();

    [GlobalSetup(Target = nameof(OneFrameWithWaits))]
    public void SetupWaits()
    {
        _waiting = BenchGame.New();
        for (var i = 0; i < 100; i++)
        {
            var looper = new SceneObject("w" + i).AddComponent<Looper>();
            looper.StartRoutine(looper.Loop());
            _waiting.Scheduler.After(1e9, static () => { }, looper);
        }
        _waiting.Step();
    }

    [Benchmark]
    public void OneFrameWithWaits() => _waiting.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _waiting?.Dispose();
    }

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

    private sealed class Looper : Component
    {
        public System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Frame;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
