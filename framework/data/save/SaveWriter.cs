using System.Collections.Concurrent;
using tevro.engine;

namespace tevro;

/// <summary>
/// Enciphers and writes save files on one worker thread, in the order they were asked for, so a
/// save round costs the frame only its JSON snapshots. What landed is handed back to the main
/// thread through <see cref="TryTakeLanded"/>.
/// </summary>
internal sealed class SaveWriter : IDisposable
{
    /// <summary>One snapshot to write; <paramref name="KeepAsideFirst"/> moves an unreadable file away before the write.</summary>
    internal sealed record Job(BaseUserData Record, string Name, string Path, string Json, string Password, bool KeepAsideFirst);

    /// <summary>A finished job: <paramref name="Error"/> when it failed, <paramref name="KeptAs"/> where an unreadable file went.</summary>
    internal readonly record struct Landed(Job Job, Exception? Error, string? KeptAs);

    private readonly object _gate = new();
    // At most one waiting job per record: a newer snapshot takes the place of one not yet started.
    private readonly List<Job> _queue = new();
    private readonly ConcurrentQueue<Landed> _landed = new();
    // Names whose unreadable file could not be moved aside: every later write tries again first.
    private readonly HashSet<string> _stillBlocked = new(StringComparer.Ordinal);
    private Thread? _thread;
    private Job? _running;
    private bool _stopping;

    public void Enqueue(Job job)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            // A record saved every frame would otherwise queue a write per frame, more than quit can wait for.
            var waiting = -1;
            for (var i = 0; i < _queue.Count && waiting < 0; i++)
                if (_queue[i].Record == job.Record) waiting = i;
            if (waiting < 0) _queue.Add(job);
            else _queue[waiting] = job with { KeepAsideFirst = job.KeepAsideFirst || _queue[waiting].KeepAsideFirst };
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Whether a write of this record is queued or running.</summary>
    public bool IsPending(BaseUserData record)
    {
        lock (_gate)
        {
            if (_running?.Record == record) return true;
            foreach (var job in _queue) if (job.Record == record) return true;
            return false;
        }
    }

    /// <summary>How many writes are queued or running.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _queue.Count + (_running is null ? 0 : 1); }
    }

    /// <summary>Waits until every queued write has finished or <paramref name="bound"/> has passed.</summary>
    /// <returns>The names of the writes still unfinished, in order; empty when all landed.</returns>
    public string[] WaitIdle(TimeSpan bound)
    {
        var deadline = Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (_gate)
        {
            while (_queue.Count > 0 || _running is not null)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    var names = new List<string>();
                    if (_running is not null) names.Add(_running.Name);
                    foreach (var job in _queue) names.Add(job.Name);
                    return [.. names];
                }
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return [];
        }
    }

    public bool TryTakeLanded(out Landed landed) => _landed.TryDequeue(out landed);

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_queue.Count == 0)
                {
                    if (_stopping) return;
                    Monitor.Wait(_gate);
                }
                job = _queue[0];
                _queue.RemoveAt(0);
                _running = job;
            }
            _landed.Enqueue(Write(job));
            lock (_gate)
            {
                _running = null;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private Landed Write(Job job)
    {
        string? kept = null;
        try
        {
            if (job.KeepAsideFirst || _stillBlocked.Contains(job.Name))
            {
                _stillBlocked.Add(job.Name);
                kept = AtomicFile.KeepAside(job.Path);
                _stillBlocked.Remove(job.Name);
            }
            AtomicFile.WriteAllBytes(job.Path, SaveFile.Encode(job.Json, job.Password));
            return new Landed(job, null, kept);
        }
        catch (Exception ex)
        {
            return new Landed(job, ex, kept);
        }
    }

    /// <summary>Lets the worker finish what is queued, then end; nothing more can be queued.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
    }
}
