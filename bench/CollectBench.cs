using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// One frame of a screen with a collect handler and its counter: idle (the baseline), and with a play of ten
/// icons in flight, a new gain of ten made whenever the last play has landed.
/// </summary>
[MemoryDiagnoser]
public class CollectBench
{
    private Game _game = null!;
    private CollectHandler _handler = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        UIKit.For(_game).InstantAnimations = true;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var counter = RectLayout.Create("Counter", canvas.SceneObject);
        counter.Set(new(0.5f, 1), new(0.5f, 1), new(0.5f), new(0, -100), new(120, 120));
        counter.SceneObject.AddComponent<Image>().Color = Color.Yellow;
        var node = RectLayout.Create("Collect", canvas.SceneObject);
        node.SceneObject.SetActive(false);
        var anim = node.SceneObject.AddComponent<AnimExploseConfig>();
        anim.target = counter;
        anim.bumpTarget = true;
        _handler = node.SceneObject.AddComponent<CollectChestKeyHandler>();
        node.SceneObject.SetActive(true);
        _game.Step(1, 1 / 60.0);
        // Warm the pool so that a play reuses its ten units.
        Gain();
        _game.Step(120, 1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private static void Gain() => CollectingManager.Ins!.AddRequest(new CollectRequest(CollectType.ChestKey, 10), true);

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _game.Step(1, 1 / 60.0);

    [Benchmark]
    public void FlyingFrame()
    {
        if (!_handler.IsPlaying) Gain();
        _game.Step(1, 1 / 60.0);
    }
}
