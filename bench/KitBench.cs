using System.Numerics;
using BenchmarkDotNet.Attributes;
using tevro.engine;

namespace tevro.bench;

/// <summary>
/// The UI kit: a steady frame with a queued popup shown over a screen, two more waiting and an open drawer,
/// beside the same screen and panel built from plain canvas objects; and one popup made, shown, hidden and
/// destroyed through an empty queue.
/// </summary>
[MemoryDiagnoser]
public class KitBench
{
    private const string Template = "bench-kit-popup";
    private Game _game = null!;

    private static void Card(SceneObject parent)
    {
        var frame = RectLayout.Create("Frame", parent);
        frame.SizeDelta = new Vector2(880, 760);
        frame.SceneObject.AddComponent<Image>().Color = Color.White;
        var title = RectLayout.Create("Title", frame.SceneObject).SceneObject.AddComponent<Label>();
        title.Text = "<b>Level 12!</b>";
        title.FontSize = 60;
        var ok = RectLayout.Create("OK", frame.SceneObject);
        ok.SizeDelta = new Vector2(360, 130);
        ok.SceneObject.AddComponent<Image>().Color = Color.Green;
        ok.SceneObject.AddComponent<Button>();
    }

    private static Game Screen()
    {
        var game = BenchGame.New();
        var canvas = new SceneObject("Views").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 6; i++)
        {
            var b = RectLayout.Create("Button" + i, canvas.SceneObject);
            b.SizeDelta = new Vector2(460, 150);
            b.SceneObject.AddComponent<Image>().Color = Color.Blue;
            b.SceneObject.AddComponent<Button>();
        }
        return game;
    }

    [GlobalSetup(Target = nameof(PlainScreenSteadyFrame))]
    public void SetupPlain()
    {
        Log.ToConsole = false;
        _game = Screen();
        var popups = new SceneObject("Popups").AddComponent<Canvas>();
        popups.SortOrder = CanvasOrder.Popups;
        popups.AddComponent<CanvasScaler>();
        Card(popups.SceneObject);
        _game.Step(10);
    }

    [GlobalSetup(Target = nameof(ShowAndHideThroughTheQueue))]
    public void SetupEmptyQueue()
    {
        Log.ToConsole = false;
        PopupDatabase.Register(Template, p => Card(p.SceneObject));
        _game = Screen();
        UIKit.For(_game).InstantAnimations = true;
        _game.Step(10);
    }

    [GlobalSetup(Target = nameof(KitSteadyFrame))]
    public void SetupKit()
    {
        Log.ToConsole = false;
        PopupDatabase.Register(Template, p => Card(p.SceneObject));
        _game = Screen();
        var kit = UIKit.For(_game);
        kit.InstantAnimations = true;
        for (var i = 0; i < 3; i++) kit.Popups.Get(Template)!.Show();
        var drawer = RectLayout.Create("Drawer", new SceneObject("Drawers"));
        drawer.SceneObject.AddComponent<Canvas>();
        drawer.SceneObject.AddComponent<SlideDrawer>().Open(instant: true);
        _game.Step(10);
    }

    [Benchmark(Baseline = true)]
    public int PlainScreenSteadyFrame()
    {
        _game.Step();
        return _game.DrawList.Count;
    }

    [Benchmark]
    public int KitSteadyFrame()
    {
        _game.Step();
        return _game.DrawList.Count;
    }

    [Benchmark]
    public int ShowAndHideThroughTheQueue()
    {
        var layer = UIKit.For(_game).Popups;
        var popup = layer.Get(Template)!;
        popup.Show();
        popup.Hide(instant: true);
        _game.Step();
        return layer.QueueCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        PopupDatabase.Unregister(Template);
    }
}
