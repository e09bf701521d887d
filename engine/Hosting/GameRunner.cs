namespace tevro.engine;

public sealed class RunOptions
{
    /// <summary>Turns of the loop before quitting; none runs until the host closes or the game asks to quit.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>SIGTERM, SIGINT and SIGHUP end the run through the quit hooks (<see cref="QuitSignals"/>); off in tests.</summary>
    public bool QuitOnSignals { get; init; }
}

/// <summary>
/// The loop shared by every host: frames until done, then the quit hooks. While the game is paused
/// (a minimised window) the host still turns but no frame runs, as a phone runs none in the background.
/// A quit asked for with an exit code (a signal, a start that cannot go on) ends the run with that code.
/// </summary>
public static class GameRunner
{
    /// <returns>The process exit code: 0 when the run ended normally.</returns>
    public static int Run(Game game, IHost host, RunOptions options, Action? boot = null)
    {
        // Before the window opens: a signal from then on is a quit.
        using var signals = options.QuitOnSignals ? new QuitSignals(game) : null;
        if (!host.Open(game, out var error))
        {
            Console.Error.WriteLine(error ?? "The host could not start.");
            return 2;
        }
        StartTrace.Mark("host open");
        var code = 0;
        try
        {
            boot?.Invoke();
            StartTrace.Mark("first scene loaded");
            var frames = 0;
            while (!host.CloseRequested && !game.QuitRequested && (options.Frames is null || frames < options.Frames))
            {
                host.BeginFrame(game);
                if (!game.IsPaused) game.Frame();
                host.EndFrame(game);
                frames++;
                if (frames == 1) StartTrace.Mark("frame 1");
            }
            if (options.ScreenshotPath is { } shot && !host.SaveScreenshot(shot)) code = 3;
        }
        finally
        {
            game.Quit();
            host.Dispose();
        }
        return game.ExitCode != 0 ? game.ExitCode : code;
    }
}
