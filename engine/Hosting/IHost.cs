namespace tevro.engine;

/// <summary>What runs the frames: a window (input in, pictures out) or nothing at all.</summary>
public interface IHost : IDisposable
{
    /// <summary>Opens the host for a game; false with a one-line reason when it cannot.</summary>
    bool Open(Game game, out string? error);
    /// <summary>Before a frame: window events and input.</summary>
    void BeginFrame(Game game);
    /// <summary>After a frame: draw what the frame produced and pace to the frame-rate cap.</summary>
    void EndFrame(Game game);
    bool CloseRequested { get; }
    /// <summary>Writes a PNG of the last frame; false when this host draws nothing.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>Runs frames without a window; with a fake clock every frame advances it by a fixed step.</summary>
public sealed class HeadlessHost : IHost
{
    public double FrameSeconds { get; set; } = 1.0 / 60.0;
    public bool CloseRequested => false;

    public bool Open(Game game, out string? error) { error = null; return true; }

    public void BeginFrame(Game game)
    {
        if (game.Clock is FakeClock fake) fake.Advance(FrameSeconds);
    }

    private double _nextFrame;

    /// <summary>With a real clock, keeps to the frame-rate cap instead of spinning.</summary>
    public void EndFrame(Game game)
    {
        if (game.Clock is FakeClock || game.TargetFrameRate <= 0) return;
        var now = game.Clock.RealSeconds;
        _nextFrame = Math.Max(_nextFrame + 1.0 / game.TargetFrameRate, now);
        var wait = _nextFrame - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    public bool SaveScreenshot(string path)
    {
        Log.Warning("HeadlessHost: no screenshot without a window");
        return false;
    }

    public void Dispose() { }
}
