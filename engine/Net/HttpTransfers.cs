namespace tevro.engine;

/// <summary>
/// The HTTP transfers of one game on their way. A stepped run that must log the same every time holds their
/// outcomes (<see cref="Held"/>) and, before a frame drains its queue, <see cref="Settle"/>s them: it waits until
/// every transfer has answered and hands the outcomes on in the order their requests were sent, so replies reach
/// the game in the same frame and order however fast the server was.
/// </summary>
public sealed class HttpTransfers
{
    private readonly object _gate = new();
    private readonly SortedList<long, Action> _held = new();
    private long _sent;
    private int _inFlight;
    private bool _holding;

    public static HttpTransfers Of(Game game) => game.Services.GetOrAdd(static _ => new HttpTransfers());

    /// <summary>Transfers sent whose outcome has not come back.</summary>
    public int InFlight { get { lock (_gate) return _inFlight; } }

    /// <summary>Whether outcomes wait for <see cref="Settle"/> instead of reaching the main thread as they come.</summary>
    public bool Held
    {
        get { lock (_gate) return _holding; }
        set
        {
            lock (_gate) _holding = value;
            if (!value) Release();
        }
    }

    internal long Begin()
    {
        lock (_gate)
        {
            _inFlight++;
            return ++_sent;
        }
    }

    /// <summary>A transfer's outcome, delivered by <paramref name="deliver"/> now or when settled.</summary>
    internal void End(long ticket, Action deliver)
    {
        bool held;
        lock (_gate)
        {
            _inFlight--;
            held = _holding;
            if (held) _held.Add(ticket, deliver);
            Monitor.PulseAll(_gate);
        }
        if (!held) deliver();
    }

    /// <summary>Waits until no transfer is on its way, at most <paramref name="timeout"/>, then hands on what was held, in sending order; false when some did not answer.</summary>
    public bool Settle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        bool idle;
        lock (_gate)
        {
            while (_inFlight > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) break;
            }
            idle = _inFlight == 0;
        }
        Release();
        return idle;
    }

    private void Release()
    {
        Action[] due;
        lock (_gate)
        {
            due = _held.Values.ToArray();
            _held.Clear();
        }
        foreach (var deliver in due) deliver();
    }
}
