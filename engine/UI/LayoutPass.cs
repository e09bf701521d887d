namespace tevro.engine;

public static class LayoutPass
{
    /// <summary>Brings every canvas's layout up to date now, as the frame's layout phase would, so sizes and positions can be read.</summary>
    public static void RunNow()
    {
        var system = UISystem.Current;
        if (system is null) return;
        foreach (var canvas in system.SortedCanvases().ToArray())
            if (canvas.IsRoot) canvas.FitScreen(system.Game.Screen);
        system.Layout.RunPending();
    }
}
