using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>The draw list of a busy screen: 2,000 shapes of every kind and 300 labels, rebuilt and sorted each frame.</summary>
[MemoryDiagnoser]
public class DrawBench
{
    private Game _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        var kinds = Enum.GetValues<Shape>();
        for (var i = 0; i < 2000; i++)
        {
            var o = new SceneObject("shape" + i);
            o.Transform.Position = new Vector2(i % 540, i / 2f % 960);
            o.Transform.LocalRotation = i % 90;
            var s = o.AddComponent<ShapeDrawer>();
            s.Shape = kinds[i % kinds.Length];
            s.SortingOrder = i % 7;
            s.Color = Color.FromBytes((byte)i, 120, 200);
        }
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("label" + i);
            o.Transform.Position = new Vector2(20, i * 3);
            var t = o.AddComponent<TextDrawer>();
            t.Text = $"Gold {i * 1234:N0} · Level {i}";
            t.FontSize = 14 + i % 20;
            t.Align = (TextAlign)(i % 3);
            t.SortingLayer = 1;
        }
        _game.Step();
    }

    [Benchmark]
    public int RebuildAndSort()
    {
        var list = _game.DrawList;
        list.Rebuild(_game);
        return list[0].Order;
    }

    [Benchmark]
    public void OneFrame() => _game.Step();

    /// <summary>What a label's layout pays when its text changes.</summary>
    [Benchmark]
    public float Measure300Labels()
    {
        var face = Fonts.Default;
        var sum = 0f;
        for (var i = 0; i < 300; i++) sum += face.Measure("Gold 12,345,678 · Level 42", 14 + i % 20);
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
