using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// A recycled list of 10,000 rows (a background and a label each) in a masked scroll view, scrolled by one screen
/// every frame, beside the steady frame of the same screen as the baseline.
/// </summary>
[MemoryDiagnoser]
public class RecycledListBench
{
    private const int Rows = 10_000;
    private Game _game = null!;
    private RecycledList _list = null!;
    private string[] _texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = BenchGame.New();
        var (scroll, content) = BenchGame.MaskedScroll();
        RecycledList.AnchorContent(content, ListAxis.Vertical);
        scroll.Content = content;

        var template = SceneObject.CreateTemplate("Row");
        template.UseTransform<RectLayout>();
        template.AddComponent<Image>().Color = Color.Black;
        var text = RectLayout.Create("Text", template);
        text.Stretch(16, 0, 16, 0);
        var label = text.SceneObject.AddComponent<Label>();
        // Plain text: the rows carry no markup to parse.
        (label.FontSize, label.RichText) = (40, false);

        // The texts exist before the run, as a screen's data would.
        _texts = new string[Rows];
        for (var i = 0; i < Rows; i++) _texts[i] = "Row " + (i + 1);
        _list = scroll.SceneObject.AddComponent<RecycledList>();
        (_list.Template, _list.DefaultSize, _list.Spacing, _list.Scroll) = (template, 120, 12, scroll);
        _list.Bind = (i, row) => row.GetChild(0).GetComponent<Label>()!.Text = _texts[i];
        _list.SetCount(Rows);
        _game.Step();
        // Every row object exists once the list has been scrolled through.
        for (var i = 0; i < 20; i++) ScrollOneScreen();
    }

    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _game.Step();
        return _game.DrawList.Count;
    }

    [Benchmark]
    public int ScrollOneScreen()
    {
        var next = _list.Position + _list.ViewSize;
        _list.Position = next > _list.MaxPosition ? 0 : next;
        _game.Step();
        return _game.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
