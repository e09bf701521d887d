using System.Runtime.InteropServices;

namespace tevro.engine;

/// <summary>
/// Turns the signals that end a desktop program (SIGTERM at a shutdown, SIGHUP at a logout, SIGINT from Ctrl+C)
/// into a quit of the game: the handler only asks, so the frame loop ends its turn and the quit hooks and the quit
/// save run on the main thread; the process then exits with 128 + the signal's number, as shells expect. A second
/// signal while the first is served is left to the system, which ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public const int ExitCodeBase = 128;

    private readonly Game _game;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <param name="register">Off, nothing is registered with the system and only <see cref="Deliver"/> brings signals (tests).</param>
    public QuitSignals(Game game, bool register = true)
    {
        _game = game;
        if (!register) return;
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, Deliver)); }
            catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"QuitSignals: {signal} cannot be handled here ({ex.Message}); it ends the program without its quit save");
            }
        }
    }

    /// <summary>The number of the first signal that asked for the quit; 0 while none has.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>What the system calls on a signal, on a thread of its own: the first asks the game to quit, the next is not held back.</summary>
    public void Deliver(PosixSignalContext context)
    {
        var number = NumberOf(context.Signal);
        if (Interlocked.CompareExchange(ref _received, number, 0) != 0) return;
        context.Cancel = true;
        _game.RequestQuit(ExitCodeBase + number);
    }

    /// <summary>The signal's number on Linux and macOS, where these three agree.</summary>
    public static int NumberOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => (int)signal > 0 ? (int)signal : throw new ArgumentOutOfRangeException(nameof(signal), signal, "no number known for this signal"),
    };

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
