using tevro.engine;
using tevro.testkit;
using tevro.tests.Objects;

namespace tevro.tests.Hosting;

public class WindowEventsTests
{
    /// <summary>Window states a frame apart: f focused, u unfocused, m minimised (still focused), mu minimised and unfocused.</summary>
    [Theory]
    [InlineData("f f f", "")]
    [InlineData("f u f", "Focus(False) Focus(True)")]
    [InlineData("f m f", "Focus(False) Pause(True) Pause(False) Focus(True)")]
    [InlineData("f u mu u f", "Focus(False) Pause(True) Pause(False) Focus(True)")]
    [InlineData("f m m u", "Focus(False) Pause(True) Pause(False)")]
    public void MinimisedIsPausedAndFocusIsFocusAlone(string states, string hooks)
    {
        using var t = TestGame.Create();
        var r = t.Object().AddComponent<Recorder>();
        r.Journal.Clear();
        var window = new WindowEvents();
        foreach (var s in states.Split(' '))
            window.Update(t.Game, focused: !s.EndsWith('u'), minimized: s.StartsWith('m'));
        Assert.Equal(hooks, string.Join(' ', r.Journal));
        Assert.Equal(states.EndsWith("m"), t.Game.IsPaused);
    }

    /// <summary>Plays window states, one a turn of the loop, then asks to close.</summary>
    private sealed class ScriptedHost(string states, List<string> journal) : IHost
    {
        private readonly string[] _states = states.Split(' ');
        private readonly WindowEvents _window = new();
        private int _turn;

        public bool CloseRequested => _turn >= _states.Length;
        public bool Open(Game game, out string? error) { error = null; return true; }

        public void BeginFrame(Game game)
        {
            var s = _states[_turn++];
            _window.Update(game, !s.EndsWith('u'), s.StartsWith('m'));
        }

        public void EndFrame(Game game) { }
        public bool SaveScreenshot(string path) { journal.Add("screenshot"); return true; }
        public void Dispose() => journal.Add("closed");
    }

    [Fact]
    public void APausedGameRunsNoFramesAndClosingRunsTheQuitHooksBeforeTheWindowGoes()
    {
        using var t = TestGame.Create();
        var r = t.Object().AddComponent<Recorder>();
        var host = new ScriptedHost("f m m f f", r.Journal);
        var code = GameRunner.Run(t.Game, host, new RunOptions { ScreenshotPath = "shot.png" });

        Assert.Equal(0, code);
        Assert.Equal(3, t.Game.Time.FrameCount);
        var tail = r.Journal.SkipWhile(h => h != "Focus(False)").Where(h => h is not ("Update" or "LateUpdate"));
        Assert.Equal(new[] { "Focus(False)", "Pause(True)", "Pause(False)", "Focus(True)", "screenshot", "Quit", "OnDisable", "OnDestroy", "closed" }, tail);
    }
}
