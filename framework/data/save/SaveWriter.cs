using tevro.engine;

namespace tevro;

/// <summary>
/// Enciphers and writes save files on a few worker threads, so a save round costs the frame only its JSON
/// snapshots. Writes of one record are made one at a time, in the order asked for; different records are
/// written side by side (a quit that writes every record waits for the slowest, not for the sum). What
/// landed is handed back to the main thread through <see cref="TryTakeLanded"/>.
/// </summary>
internal sealed class SaveWriter : IDisposable
{
    /// <summary>One snapshot to write; <paramref name="KeepAsideFirst"/> moves an unreadable file away before the write.</summary>
    internal sealed record Job(BaseUserData Record, string Name, string Path, string Json, string Password, bool KeepAsideFirst)
    {
        /// <summary>Its place among the writes asked for; what landed is handed back in this order.</summary>
        internal long Seq { get; init; }
    }

    /// <summary>A finished job: <paramref name="Error"/> when it failed, <paramref name="KeptAs"/> where an unreadable file went.</summary>
    internal readonly record struct Landed(Job Job, Exception? Error, string? KeptAs);

    private readonly object _gate = new();
    // At most one waiting job per record: a newer snapshot takes the place of one not yet started.
    private readonly List<Job> _queue = new();
    // Landed writes wait here until every earlier one has landed, so the main thread hears of them in the order asked for.
    private readonly Dictionary<long, Landed> _landed = new();
    private long _nextSeq;
    private long _nextToHand;
    // Names whose unreadable file could not be moved aside: every later write tries again first.
    private readonly HashSet<string> _stillBlocked = new(StringComparer.Ordinal);
    // Key derivation and the disk's flush dominate a write, and they run side by side well.
    internal static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    private readonly List<Thread> _threads = new();
    private readonly List<Job> _running = new();
    private bool _stopping;

    /// <summary>Queues the write; returns its place among the writes, which a newer snapshot of the record waiting behind it keeps.</summary>
    public long Enqueue(Job job)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            // A record saved every frame would otherwise queue a write per frame, more than quit can wait for.
            var waiting = -1;
            for (var i = 0; i < _queue.Count && waiting < 0; i++)
                if (_queue[i].Record == job.Record) waiting = i;
            long seq;
            if (waiting < 0) _queue.Add(job with { Seq = seq = _nextSeq++ });
            else _queue[waiting] = job with { KeepAsideFirst = job.KeepAsideFirst || _queue[waiting].KeepAsideFirst, Seq = seq = _queue[waiting].Seq };
            // One more worker while there is more waiting than the running ones can take.
            if (_threads.Count < Workers && _queue.Count > _threads.Count - _running.Count)
            {
                var thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
                _threads.Add(thread);
                thread.Start();
            }
            Monitor.PulseAll(_gate);
            return seq;
        }
    }

    /// <summary>Whether a write of this record is queued or running.</summary>
    public bool IsPending(BaseUserData record)
    {
        lock (_gate)
        {
            foreach (var job in _running) if (job.Record == record) return true;
            foreach (var job in _queue) if (job.Record == record) return true;
            return false;
        }
    }

    /// <summary>How many writes are queued or running.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _queue.Count + _running.Count; }
    }

    /// <summary>Waits until every queued write has finished or <paramref name="bound"/> has passed.</summary>
    /// <returns>The names of the writes still unfinished, in order; empty when all landed.</returns>
    public string[] WaitIdle(TimeSpan bound)
    {
        var deadline = Environment.TickCount64 + (long)bound.TotalMilliseconds;
        lock (_gate)
        {
            while (_queue.Count > 0 || _running.Count > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    var names = new List<string>();
                    foreach (var job in _running) names.Add(job.Name);
                    foreach (var job in _queue) names.Add(job.Name);
                    return [.. names];
                }
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
            return [];
        }
    }

    public bool TryTakeLanded(out Landed landed)
    {
        lock (_gate)
        {
            if (!_landed.Remove(_nextToHand, out landed)) return false;
            _nextToHand++;
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                int next;
                while ((next = NextFree()) < 0)
                {
                    if (_stopping && _queue.Count == 0) return;
                    Monitor.Wait(_gate);
                }
                job = _queue[next];
                _queue.RemoveAt(next);
                _running.Add(job);
            }
            var landed = Write(job);
            lock (_gate)
            {
                _landed[job.Seq] = landed;
                _running.Remove(job);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>The first waiting job whose record (and file) no worker is writing; -1 when there is none.</summary>
    private int NextFree()
    {
        for (var i = 0; i < _queue.Count; i++)
        {
            var busy = false;
            foreach (var r in _running)
                if (r.Record == _queue[i].Record || r.Path == _queue[i].Path) { busy = true; break; }
            if (!busy) return i;
        }
        return -1;
    }

    private Landed Write(Job job)
    {
        string? kept = null;
        try
        {
            bool blocked;
            lock (_stillBlocked) blocked = _stillBlocked.Contains(job.Name);
            if (job.KeepAsideFirst || blocked)
            {
                lock (_stillBlocked) _stillBlocked.Add(job.Name);
                kept = AtomicFile.KeepAside(job.Path);
                lock (_stillBlocked) _stillBlocked.Remove(job.Name);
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
