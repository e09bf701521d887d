namespace tevro.engine;

/// <summary>Settings of the world rendering that hosts read each frame.</summary>
public static class RenderPipeline
{
    // Each game starts at full resolution.
    private sealed class Settings { public float RenderScale = 1; }

    private static Settings? Current => Game.Current?.Services.GetOrAdd(static _ => new Settings());

    /// <summary>The fraction of the screen resolution the world is rendered at, (0, 2]; the canvas always draws at full resolution.</summary>
    public static float RenderScale
    {
        get => Current?.RenderScale ?? 1;
        set
        {
            if (float.IsNaN(value) || value <= 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "RenderPipeline: the render scale must lie in (0, 2]");
            GameServices.Current.GetOrAdd(static _ => new Settings()).RenderScale = value;
        }
    }
}
