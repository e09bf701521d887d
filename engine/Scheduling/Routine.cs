/*
 * Steps an iterator until it yields something to wait for. Advance keeps nested iterators on a
 * stack and stores the last yielded object as the wait; IsReady tells the scheduler when that wait
 * is over, while end-of-frame waits resume through ResumeAtEndOfFrame.
 */
using System.Collections;

namespace tevro.engine;

/// <summary>A running iterator routine owned by a component.</summary>
public sealed class Routine : IScheduled
{
    /// <summary>
    /// Made by the private constructor, so IsRunning is false from the start and a routine waiting
    /// on it is held only until the next frame.
    /// </summary>
    internal static readonly Routine Finished = new();

    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private int _waitFrame;
    private double _waitUntil;

    private Routine() { }

    internal Routine(IEnumerator body, Component? owner)
    {
        _stack.Push(body);
        Owner = owner;
        IsRunning = true;
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; }
    bool IScheduled.IsLive => IsRunning;
    internal bool WaitsForEndOfFrame => _wait is WaitEndOfFrame;

    public void Stop() => IsRunning = false;

    internal bool IsReady(FrameTime time)
    {
        // A wait lasts at least until the next frame, even if its condition already holds; null or
        // an unlisted type waits for just that.
        if (time.FrameCount <= _waitFrame) return false;
        return _wait switch
        {
            WaitSeconds s => (s.real ? time.RealTime : time.ScaledTime) >= _waitUntil,
            WaitCondition c => c.until ? c.Condition() : !c.Condition(),
            Routine r => !r.IsRunning,
            AsyncOperation op => op.IsDone,
            Task t => t.IsCompleted,
            WaitEndOfFrame => false,
            _ => true,
        };
    }

    /// <summary>Runs steps until the routine yields a wait or ends.</summary>
    internal void Advance(FrameTime time)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // A failure in a nested iterator ends the whole routine; the outer iterators do
                // not see the exception.
                IsRunning = false;
                Log.Exception(ex, $"{Owner?.GetType().Name ?? "Routine"}: routine failed");
                return;
            }
            if (!moved)
            {
                // The outer iterator goes on at once, in the same frame.
                _stack.Pop();
                if (_stack.Count == 0) IsRunning = false;
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested) { _stack.Push(nested); continue; }
            _wait = current;
            _waitFrame = time.FrameCount;
            // Two seconds yielded at 10.0 wait until 12.0 on the chosen clock.
            if (current is WaitSeconds s) _waitUntil = (s.real ? time.RealTime : time.ScaledTime) + s.Seconds;
            return;
        }
    }

    /// <summary>End-of-frame waits resume within the same frame.</summary>
    internal void ResumeAtEndOfFrame(FrameTime time)
    {
        _wait = null;
        Advance(time);
    }
}
