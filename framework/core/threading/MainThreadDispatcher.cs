using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// The process-wide queue of work for the main thread, filled from any thread and drained in order
/// once per frame by this component. Enqueueing only appends under the queue's lock; the component
/// is made on the main thread (its first use there, or at the next frame when another thread is
/// first to enqueue). Actions run outside the lock, so one may wait on work that enqueues more.
/// </summary>
public sealed class MainThreadDispatcher : SingletonComponent<MainThreadDispatcher>
{
    private static readonly Queue<Action> _executionQueue = new();
    // Appended by other threads while a drain runs: they join after it, as if they had waited for the lock.
    private static readonly List<Action> _heldDuringDrain = new();
    private static bool _draining;
    private static bool _drainerLive;
    private static bool _drainerRequested;
    [ThreadStatic] private static bool _onDrainingThread;

    static MainThreadDispatcher() => Game.Created += _ =>
    {
        lock (_executionQueue)
        {
            _executionQueue.Clear();
            _heldDuringDrain.Clear();
            _draining = _drainerLive = _drainerRequested = false;
        }
    };

    /// <summary>Queues the start of a routine on the dispatcher component.</summary>
    public static void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Append(() => Ins?.StartRoutine(routine));
    }

    /// <summary>Queues an action for the next drain.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Append(action);
    }

    /// <summary>Queues an action; the task completes once it has run, or fails with its error.</summary>
    public static Task EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Continuations never run inside the drain: code awaiting from another thread stays off the main thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Append(() =>
        {
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    private static void Append(Action entry)
    {
        var onMainThread = Application.IsMainThread;
        if (onMainThread) _ = Ins;
        bool request;
        lock (_executionQueue)
        {
            if (_draining && !_onDrainingThread) _heldDuringDrain.Add(entry);
            else _executionQueue.Enqueue(entry);
            request = !onMainThread && !_drainerLive && !_drainerRequested;
            if (request) _drainerRequested = true;
        }
        // Scene objects are made on the main thread only: ask the engine's own queue to make the drainer.
        if (request) Game.Current?.MainThread.Post(MakeDrainer);
    }

    private static void MakeDrainer()
    {
        _ = Ins;
        lock (_executionQueue) _drainerRequested = false;
    }

    protected override void Awake()
    {
        base.Awake();
        if (AdoptForWholeRun()) lock (_executionQueue) _drainerLive = true;
    }

    protected override void Update()
    {
        if (ReferenceEquals(Ins, this)) Drain();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy(); // sets the quitting flag first, so Ins below creates nothing
        if (ReferenceEquals(Ins, this)) lock (_executionQueue) _drainerLive = false;
    }

    /// <summary>Runs entries in order until the queue is empty, including those that running entries add.</summary>
    private static void Drain()
    {
        lock (_executionQueue) _draining = true;
        _onDrainingThread = true;
        try
        {
            while (true)
            {
                Action next;
                lock (_executionQueue)
                {
                    if (!_executionQueue.TryDequeue(out next!)) break;
                }
                try { next(); }
                catch (Exception ex) { Log.Exception(ex, "MainThreadDispatcher: a queued action failed"); }
            }
        }
        finally
        {
            _onDrainingThread = false;
            lock (_executionQueue)
            {
                _draining = false;
                foreach (var entry in _heldDuringDrain) _executionQueue.Enqueue(entry);
                _heldDuringDrain.Clear();
            }
        }
    }
}
