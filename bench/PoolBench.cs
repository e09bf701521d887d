using BenchmarkDotNet.Attributes;
using tevro;
using tevro.engine;

namespace tevro.bench;

/// <summary>Taking and handing back a pooled copy against making and destroying one, for a small icon template.</summary>
[MemoryDiagnoser]
public class PoolBench
{
    private Game _game = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        _template = SceneObject.CreateTemplate("Icon");
        _template.UseTransform<RectLayout>();
        new SceneObject("child", _template).AddComponent<Image>();
        PoolSystem.ReturnObject(PoolSystem.RequireObject(_template));
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy() => SceneObject.DestroyImmediate(SceneObject.Instantiate(_template));

    [Benchmark]
    public void RequireAndReturn() => PoolSystem.ReturnObject(PoolSystem.RequireObject(_template));

    /// <summary>The screens' way: deactivate, and the next request takes the copy back.</summary>
    [Benchmark]
    public void RequireAndDeactivate() => PoolSystem.RequireObject(_template)!.SetActive(false);
}
