using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// One frame of a screen holding a scrolling list of rows, each with a background image, an icon,
/// a wrapped label and a value label: with one row's value changed (laid out again, no row's size changes),
/// with the first row's label given a line more or less (every row after it moves), the same with the last
/// row (none moves), and steady.
/// </summary>
[MemoryDiagnoser]
public class CanvasBench
{
    [Params(200, 2_000)]
    public int Rows;

    private Game _game = null!;
    private Label _changing = null!, _growing = null!, _lastGrowing = null!;
    private string _short = "", _long = "", _lastShort = "", _lastLong = "";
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
            if (i == 0) (_changing, _growing) = (value, text);
            if (i == Rows - 1) _lastGrowing = text;
        }
        _short = _growing.Text;
        _long = _short + "\nand again tomorrow";
        _lastShort = _lastGrowing.Text;
        _lastLong = _lastShort + "\nand again tomorrow";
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
    public int FrameWithRowResized()
    {
        _growing.Text = (_frame++ & 1) == 0 ? _long : _short;
        _game.Step();
        return _game.DrawList.Count;
    }

    [Benchmark]
    public int FrameWithLastRowResized()
    {
        _lastGrowing.Text = (_frame++ & 1) == 0 ? _lastLong : _lastShort;
        _game.Step();
        return _game.DrawList.Count;
    }

    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _game.Step();
        return _game.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
