namespace tevro.engine;

/// <summary>Settings of the world rendering that hosts read each frame.</summary>
public static class RenderPipeline
{
    private static float _renderScale = 1;

    static RenderPipeline() => Game.Created += _ => _renderScale = 1;

    /// <summary>The fraction of the screen resolution the world is rendered at, (0, 2]; the canvas always draws at full resolution.</summary>
    public static float RenderScale
    {
        get => _renderScale;
        set
        {
            if (float.IsNaN(value) || value <= 0 || value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "RenderPipeline: the render scale must lie in (0, 2]");
            _renderScale = value;
        }
    }
}
