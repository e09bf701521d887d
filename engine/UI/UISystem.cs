namespace tevro.engine;

/// <summary>
/// The canvas machinery of one game, made on first use: the pointer in the input phase, the layout pass in
/// the layout phase and the canvas drawing in the draw phase.
/// </summary>
internal sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();

    private UISystem(Game game)
    {
        Game = game;
        Events = new EventSystem(this);
        Renderer = new CanvasRenderer(this);
        game.AddSystem(FramePhase.Input, Events.Process, order: 100);
        game.AddSystem(FramePhase.Layout, RunLayout);
        // After the world's drawers have filled the draw list.
        game.AddSystem(FramePhase.Draw, Renderer.Draw);
    }

    public Game Game { get; }
    public LayoutQueue Layout { get; } = new();
    public EventSystem Events { get; }
    public CanvasRenderer Renderer { get; }

    /// <summary>The system of a game, made the first time it is asked for.</summary>
    public static UISystem? For(Game? game) => game is null ? null : game.Services.GetOrAdd(static g => new UISystem(g));

    public static UISystem? Current => For(Game.Current);

    public void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    public void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    /// <summary>The canvases that sort on their own, bottom first: by sorting layer, then sort order, then in the order they were enabled.</summary>
    public List<Canvas> SortedCanvases()
    {
        // Sort orders can change at any time; resorting a handful of canvases is cheap.
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsSortingRoot) _sorted.Add(c);
        StableSortByOrder(_sorted);
        return _sorted;
    }

    private static void StableSortByOrder(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && Above(list[j], item)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static bool Above(Canvas a, Canvas b)
    {
        int la = a.EffectiveSortingLayer, lb = b.EffectiveSortingLayer;
        return la != lb ? la > lb : a.SortOrder > b.SortOrder;
    }

    public void RunLayout()
    {
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled) _canvases[i].FitScreen(Game.Screen);
        Layout.RunPending();
    }
}
