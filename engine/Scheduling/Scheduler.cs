/*
 * Holds a game's routines, delayed calls and one-time end-of-frame actions, and runs them when the
 * frame loop asks. RunDue handles delayed calls first and then routines; RunEndOfFrame resumes the
 * routines waiting for that moment and then runs the queued actions. Both walk a snapshot, so the
 * code they run may start, stop or cancel work freely. Stopping only sets a flag: the item leaves
 * the scheduler's list, and its owner's, when RemoveEnded next sweeps.
 */
using System.Collections;

namespace tevro.engine;

/// <summary>Routines, delayed calls and end-of-frame work of one game.</summary>
public sealed class Scheduler
{
    private readonly FrameTime _time;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _delayed = new();
    private readonly List<Action> _endOfFrame = new();
    // Snapshots reused every frame, so waiting routines and calls cost no garbage.
    private Routine[] _routineBuffer = new Routine[16];
    /// <summary>
    /// Slots are set to null as they are visited, so the buffer does not keep ended calls and their
    /// owners in memory.
    /// </summary>
    private DelayedCall[] _delayedBuffer = new DelayedCall[16];

    internal Scheduler(FrameTime time) => _time = time;

    /// <summary>
    /// Counts by flag because a stopped routine stays in the list until the next sweep.
    /// </summary>
    public int RoutineCount => _routines.Count(r => r.IsRunning);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        var r = new Routine(body, owner);
        _routines.Add(r);
        owner?.Owns(r);
        // The first step runs here, before the caller has the routine, so a body that never waits
        // is already over on return. It is listed first, so code run by that step finds it
        // counted.
        r.Advance(_time);
        return r;
    }

    /// <summary>Starts a routine that belongs to no component; it runs until it ends or is stopped.</summary>
    public Routine StartUnowned(IEnumerator body) => Start(body, null);

    // Each component keeps what it owns, so destroying one costs what it owns, not every routine of the game.
    internal static void StopAll(Component owner)
    {
        // Only the owner's own list is emptied here; the scheduler's lists still hold the stopped
        // items until their next sweep.
        if (owner.Scheduled is not { Count: > 0 } owned) return;
        foreach (var o in owned)
            if (o is Routine r) r.Stop();
            else ((DelayedCall)o).Cancel();
        owned.Clear();
    }

    /// <summary>Runs the action once <paramref name="seconds"/> have passed, in a later frame.</summary>
    public DelayedCall After(double seconds, Action action, Component? owner = null, bool realTime = false)
    {
        // The start is read from the same clock IsDue will compare with; mixing scaled and real
        // time would give a meaningless span.
        var call = new DelayedCall(action, owner, _time.FrameCount, seconds, frames: 0, realTime, realTime ? _time.RealTime : _time.ScaledTime);
        _delayed.Add(call);
        owner?.Owns(call);
        return call;
    }

    /// <summary>Runs the action after the given number of frames (1 = next frame).</summary>
    public DelayedCall AfterFrames(int frames, Action action, Component? owner = null)
    {
        // Zero or a negative count becomes 1, which also keeps the count above zero, the sign by
        // which IsDue picks frames over seconds.
        var call = new DelayedCall(action, owner, _time.FrameCount, 0, Math.Max(1, frames), realTime: false, 0);
        _delayed.Add(call);
        owner?.Owns(call);
        return call;
    }

    /// <summary>Runs once at the end of the current frame.</summary>
    public void AtEndOfFrame(Action action) => _endOfFrame.Add(action);

    internal void RunDue()
    {
        if (_delayed.Count > 0)
        {
            // A call added by one of these actions is not in the snapshot and is first looked at
            // in the next run.
            var count = Snapshot(_delayed, ref _delayedBuffer);
            for (var i = 0; i < count; i++)
            {
                var call = _delayedBuffer[i];
                _delayedBuffer[i] = null!;
                if (!call.IsPending) continue;
                if (call.Owner is { IsAlive: false }) { call.Cancel(); continue; }
                if (!call.IsDue(_time)) continue;
                // Ended before it runs, so it runs once even if the action throws, and the sweep
                // below removes it.
                call.Cancel();
                try { call.Action(); }
                catch (Exception ex) { Log.Exception(ex, $"{call.Owner?.GetType().Name ?? "Scheduler"}: delayed call failed"); }
            }
            RemoveEnded(_delayed);
        }
        if (_routines.Count > 0)
        {
            // Taken after the delayed calls, so it includes routines they started; IsReady holds
            // those back until a later frame.
            var count = Snapshot(_routines, ref _routineBuffer);
            for (var i = 0; i < count; i++)
            {
                var r = _routineBuffer[i];
                _routineBuffer[i] = null!;
                // The flag is read again here because a routine earlier in the loop may have
                // stopped this one.
                if (r.IsRunning && r.IsReady(_time)) r.Advance(_time);
            }
            RemoveEnded(_routines);
        }
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        // Doubling keeps reallocation rare: 20 items with room for 16 give 32 slots. The buffer
        // can be longer than the list, so callers must loop to the returned count, not its length.
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }

    internal void RunEndOfFrame()
    {
        var count = Snapshot(_routines, ref _routineBuffer);
        for (var i = 0; i < count; i++)
        {
            var r = _routineBuffer[i];
            _routineBuffer[i] = null!;
            // There is no frame check, so a wait that began earlier in this same frame ends now;
            // yielding the same wait again holds until the next call.
            if (r.IsRunning && r.WaitsForEndOfFrame) r.ResumeAtEndOfFrame(_time);
        }
        if (_endOfFrame.Count > 0)
        {
            // Copied and cleared first, so an action that queues another leaves it for the next
            // end of frame instead of extending this loop.
            var actions = _endOfFrame.ToArray();
            _endOfFrame.Clear();
            foreach (var a in actions)
            {
                try { a(); }
                catch (Exception ex) { Log.Exception(ex, "Scheduler: end-of-frame action failed"); }
            }
        }
        RemoveEnded(_routines);
    }

    // One pass that also lets each owner forget what ended.
    private static void RemoveEnded<T>(List<T> list) where T : class, IScheduled
    {
        // Live items slide forward over ended ones in order: live A, ended B, live C become A, C
        // with kept at 2, and the one leftover slot at the tail is cut off.
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.IsLive) { list[kept++] = item; continue; }
            item.Owner?.Scheduled?.Remove(item);
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }

    internal void Clear()
    {
        // Emptying an owner's list here also drops its delayed calls from it; they are still in
        // _delayed, so the next loop cancels them.
        foreach (var r in _routines) { r.Stop(); r.Owner?.Scheduled?.Clear(); }
        foreach (var d in _delayed) { d.Cancel(); d.Owner?.Scheduled?.Clear(); }
        _routines.Clear();
        _delayed.Clear();
        _endOfFrame.Clear();
    }
}

/// <summary>
/// What the sweep needs to treat routines and delayed calls alike: whether to keep the item, and
/// whose list to take it from.
/// </summary>
internal interface IScheduled
{
    Component? Owner { get; }
    bool IsLive { get; }
}

public sealed class DelayedCall : IScheduled
{
    private readonly int _frame;
    private readonly double _seconds;
    private readonly int _frames;
    private readonly bool _realTime;
    private readonly double _start;

    internal DelayedCall(Action action, Component? owner, int frame, double seconds, int frames, bool realTime, double start)
    {
        Action = action; Owner = owner; _frame = frame; _seconds = seconds; _frames = frames; _realTime = realTime; _start = start;
        IsPending = true;
    }

    internal Action Action { get; }
    public Component? Owner { get; }
    public bool IsPending { get; private set; }
    bool IScheduled.IsLive => IsPending;
    /// <summary>
    /// Also marks a call as used up just before it runs, so a call that is not pending has either
    /// run or been cancelled.
    /// </summary>
    public void Cancel() => IsPending = false;

    internal bool IsDue(FrameTime time)
    {
        // Not due in the frame it was made, even with a delay of zero seconds.
        if (time.FrameCount <= _frame) return false;
        // Made in frame 100 with a count of 3, it is due from frame 103 on.
        if (_frames > 0) return time.FrameCount - _frame >= _frames;
        return (_realTime ? time.RealTime : time.ScaledTime) - _start >= _seconds;
    }
}
