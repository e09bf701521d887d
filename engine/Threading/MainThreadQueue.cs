namespace tevro.engine;

/// <summary>
/// The main thread's synchronization context: posts from any thread are queued under a lock and
/// run on the main thread at the next drain, so an await resumes there in a later frame.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly object _gate = new();
    private List<(SendOrPostCallback cb, object? state)> _pending = new();
    private List<(SendOrPostCallback cb, object? state)> _draining = new();
    // Main thread only: set while a drain runs, with the work queued on the main thread meanwhile.
    private bool _inDrain;
    private readonly List<(SendOrPostCallback cb, object? state)> _joining = new();

    internal MainThreadQueue(int mainThreadId) => MainThreadId = mainThreadId;

    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _pending.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception ex) { error = ex; } finally { done.Set(); } }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public void Post(Action action) => Post(static s => ((Action)s!)(), action);

    /// <summary>
    /// Queues work from any thread for the next drain, like a post; but work queued on the main thread
    /// while a drain runs joins that drain, after what it already holds. Awaits keep to posts, so they
    /// always resume in a later frame.
    /// </summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(static s => ((Action)s!)(), action);
    }

    /// <summary>As <see cref="Enqueue(Action)"/>, with the state handed to the callback, so a caller need not make a closure.</summary>
    public void Enqueue(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_inDrain && IsMainThread) _joining.Add((callback, state));
        else Post(callback, state);
    }

    /// <summary>Runs what was queued before the drain began and what joins it; posts made while draining wait for the next one.</summary>
    internal void Drain()
    {
        lock (_gate) (_pending, _draining) = (_draining, _pending);
        if (_draining.Count == 0) return;
        _inDrain = true;
        try
        {
            foreach (var (cb, state) in _draining) Run(cb, state);
            for (var i = 0; i < _joining.Count; i++) Run(_joining[i].cb, _joining[i].state);
        }
        finally
        {
            _inDrain = false;
            _joining.Clear();
            _draining.Clear();
        }
    }

    private static void Run(SendOrPostCallback cb, object? state)
    {
        try { cb(state); }
        catch (Exception ex) { Log.Exception(ex, "MainThread: queued work failed"); }
    }
}
