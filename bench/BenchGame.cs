using tevro.engine;

namespace tevro.bench;

/// <summary>The games the benchmarks run: a fake clock, a scratch data folder, the log kept off the console.</summary>
internal static class BenchGame
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "tevro-bench");

    public static Game New(int? seed = null)
    {
        Log.ToConsole = false;
        return new Game(new GameOptions { Clock = new FakeClock(), DataFolder = Folder, Seed = seed });
    }

    /// <summary>A vertical scroll view masked to most of the screen, on its own canvas; its content is returned.</summary>
    public static (ScrollView Scroll, RectLayout Content) MaskedScroll()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var view = RectLayout.Create("List", canvas.SceneObject);
        view.Stretch(40, 120, 40, 260);
        view.SceneObject.AddComponent<Image>().Color = Color.Gray;
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        return (scroll, RectLayout.Create("Content", view.SceneObject));
    }
}
