using System.Collections;
using tevro.engine;

namespace tevro;

/// <summary>
/// The main-thread queue of the framework, a facade over the game's own queue: work from any thread
/// runs on the main thread at the next frame's drain, in the order queued, and work queued on the
/// main thread during a drain joins it. Enqueueing never waits for a drain, so a queued action may
/// wait on a thread that enqueues more. The component is the one routines start on; it is made on
/// the main thread (its first use there, or at the next frame when another thread is first).
/// </summary>
public sealed class MainThreadDispatcher : SingletonComponent<MainThreadDispatcher>
{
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
        Game.Current?.MainThread.Enqueue(() =>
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
        if (Application.IsMainThread) _ = Ins;
        return done.Task;
    }

    private static void Append(Action entry)
    {
        if (Game.Current is not { } game) return;
        // Scene objects are made on the main thread only; from another thread the drain makes the component.
        if (Application.IsMainThread) _ = Ins;
        game.MainThread.Enqueue(RunEntry, entry);
    }

    // Static, with the entry as state: queueing makes no closure.
    private static readonly SendOrPostCallback RunEntry = static state =>
    {
        _ = Ins;
        try { ((Action)state!)(); }
        catch (Exception ex) { Log.Exception(ex, "MainThreadDispatcher: a queued action failed"); }
    };

    protected override void Awake()
    {
        base.Awake();
        AdoptForWholeRun();
    }
}
