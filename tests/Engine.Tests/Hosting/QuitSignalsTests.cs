using System.Runtime.InteropServices;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.Hosting;

public class QuitSignalsTests
{
    private sealed class QuitThread : Component
    {
        public readonly List<int> QuitOn = new();
        protected override void OnApplicationQuit() => QuitOn.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Runs frames until told to close; at the third turn the system delivers the signals, from a thread of its own.</summary>
    private sealed class SignalledHost(QuitSignals signals, PosixSignal[] delivered, List<bool> held) : IHost
    {
        private int _turn;
        public bool CloseRequested => _turn > 100;
        public bool Open(Game game, out string? error) { error = null; return true; }

        public void BeginFrame(Game game)
        {
            if (++_turn != 3) return;
            var system = new Thread(() =>
            {
                foreach (var signal in delivered)
                {
                    var context = new PosixSignalContext(signal);
                    signals.Deliver(context);
                    held.Add(context.Cancel);
                }
            });
            system.Start();
            system.Join();
        }

        public void EndFrame(Game game) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void ASignalEndsTheRunThroughTheQuitHooksOnTheMainThreadWithItsConventionalCode(PosixSignal signal, int code)
    {
        using var t = TestGame.Create();
        var quit = t.Object().AddComponent<QuitThread>();
        using var signals = new QuitSignals(t.Game, register: false);
        var held = new List<bool>();
        // A second signal while the first is served is the user insisting: the system ends the program.
        var exit = GameRunner.Run(t.Game, new SignalledHost(signals, [signal, PosixSignal.SIGTERM], held), new RunOptions());

        Assert.Equal(code, exit);
        Assert.Equal([true, false], held);
        Assert.Equal(3, t.Game.Time.FrameCount);
        Assert.Equal([t.Game.MainThread.MainThreadId], quit.QuitOn);
        Assert.Equal(QuitSignals.NumberOf(signal), signals.Received);
    }
}
