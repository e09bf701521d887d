using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// One frame of a screen holding a scrolling list of rows, each with a background image, an icon,
/// a wrapped label and a value label: with one row's value changed (laid out again), and steady.
/// </summary>
[MemoryDiagnoser]
public class CanvasBench
{
    [Params(200, 2_000)]
    public int Rows;

    private Game _game = null!;
    private Label _changing = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        var (scroll, content) = BenchGame.MaskedScroll();
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (var i = 0; i < Rows; i++)
        {
            var row = RectLayout.Create("Row" + i, content.SceneObject);
            row.SceneObject.AddComponent<Image>().Color = Color.Black;
            var line = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            line.Padding = Padding.All(16);
            line.Spacing = 16;
            line.ChildForceExpandWidth = false;
            line.ChildForceExpandHeight = false;
            var icon = RectLayout.Create("Icon", row.SceneObject);
            icon.SceneObject.AddComponent<Image>().Color = Color.Yellow;
            var size = icon.SceneObject.AddComponent<LayoutElement>();
            size.PreferredWidth = size.PreferredHeight = 96;
            var text = RectLayout.Create("Text", row.SceneObject).SceneObject.AddComponent<Label>();
            text.Text = $"<b>Quest {i + 1}</b>\nCollect {i * 25} gold before the day ends";
            text.FontSize = 36;
            text.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
            var value = RectLayout.Create("Value", row.SceneObject).SceneObject.AddComponent<Label>();
            value.Text = $"{i}/{Rows}";
            value.FontSize = 40;
            if (i == 0) _changing = value;
        }
        _game.Step();
    }

    [Benchmark]
    public int FrameWithRelayout()
    {
        _changing.Text = (_frame++ & 1) == 0 ? "1/200" : "0/200";
        _game.Step();
        return _game.DrawList.Count;
    }

    [Benchmark]
    public int SteadyFrame()
    {
        _game.Step();
        return _game.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
