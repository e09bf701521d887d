using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// Objects made and destroyed: a frame of 10,000 objects in which a tenth are replaced, beside the
/// same frame with none replaced; and the same churn at 1,000 objects, so growth shows. The objects are
/// roots of the scene, or children of one parent.
/// </summary>
[MemoryDiagnoser]
public class ChurnBench
{
    [Params(1_000, 10_000)]
    public int Objects;

    [Params(false, true)]
    public bool UnderOneParent;

    private Game _game = null!;
    private SceneObject? _parent;
    private readonly List<SceneObject> _live = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        if (UnderOneParent) _parent = new SceneObject("parent");
        for (var i = 0; i < Objects; i++) _live.Add(Make());
        _game.Step();
    }

    private SceneObject Make()
    {
        var o = new SceneObject("o", _parent);
        o.AddComponent<Mover>();
        return o;
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _game.Step();

    [Benchmark]
    public void FrameReplacingATenth()
    {
        var n = Objects / 10;
        // Spread over the list, as lifetimes in play are.
        for (var k = 0; k < n; k++)
        {
            _next = (_next + 7919) % _live.Count;
            SceneObject.Destroy(_live[_next]);
            _live[_next] = Make();
        }
        _game.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private sealed class Mover : Component
    {
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector2(1, 0) * Time.DeltaTime;
    }
}
