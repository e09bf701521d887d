using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// A HUD of twenty number labels in a column whose values change every frame: set from numbers
/// (no strings made) and assigned as new strings, beside the same canvas with nothing changing.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    private Game _game = null!;
    private readonly List<Label> _labels = new();
    private long _n;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.FitScreen(_game.Screen);
        var column = RectLayout.Create("hud", canvas.SceneObject);
        column.SizeDelta = new Vector2(500, 900);
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 20; i++)
        {
            var label = RectLayout.Create("n" + i, column.SceneObject).SceneObject.AddComponent<Label>();
            label.FontSize = 28;
            label.Text = "0";
            _labels.Add(label);
        }
        _game.Step(10);
        for (var i = 0; i < 1000; i++) Numbers();
    }

    private void Numbers()
    {
        _n += 7919;
        for (var i = 0; i < _labels.Count; i++) _labels[i].SetText(_n * (i + 1));
        _game.Step();
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _game.Step();

    [Benchmark]
    public void FrameOfNumbersSet() => Numbers();

    [Benchmark]
    public void FrameOfNewStrings()
    {
        _n += 7919;
        for (var i = 0; i < _labels.Count; i++) _labels[i].Text = (_n * (i + 1)).ToString();
        _game.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
