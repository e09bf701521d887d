/*
 * Checks that awaits, yields and queued work come back on the main thread, and only while a frame
 * is stepped. The test's own thread acts as the main thread: nothing it waits for runs until
 * t.Step. Post leaves work for a later drain, while Enqueue from the main thread during a drain
 * joins the running one.
 */
using tevro.engine;
using tevro.testkit;

// These tests block on pool work on purpose: the main thread is ours and steps no frame meanwhile.
#pragma warning disable xUnit1031

namespace tevro.tests.Threading;

public class MainThreadTests
{
    [Fact]
    public void AwaitResumesOnTheMainThreadInALaterFrame()
    {
        using var t = TestGame.Create();
        var main = Environment.CurrentManagedThreadId;
        var tcs = new TaskCompletionSource();
        int? resumedThread = null, resumedFrame = null;

        async Task Flow()
        {
            await tcs.Task;
            resumedThread = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        }

        t.Step();
        var flow = Flow();
        var other = new Thread(() => tcs.SetResult()); // a Task.Run could be inlined by Wait
        other.Start();
        other.Join();
        // Join proves that SetResult has returned, yet the continuation has not run: completing
        // the task elsewhere only queues it.
        Assert.Null(resumedThread);

        t.Step();
        Assert.True(flow.IsCompleted);
        Assert.Equal(main, resumedThread);
        // The Step before Flow was frame 1, so the one that resumes it is frame 2.
        Assert.Equal(2, resumedFrame);
    }

    [Fact]
    public void TaskYieldContinuesNextFrame()
    {
        using var t = TestGame.Create();
        var frames = new List<int>();
        async Task Flow()
        {
            frames.Add(Time.FrameCount);
            await Task.Yield();
            frames.Add(Time.FrameCount);
        }
        // The call runs up to the yield at once, which logs frame 0 before any Step.
        _ = Flow();
        t.Step();
        Assert.Equal(new[] { 0, 1 }, frames);
    }

    [Fact]
    public void PostsFromSeveralThreadsRunInOrderPerThread()
    {
        using var t = TestGame.Create();
        var seen = new List<(int thread, int i)>();
        var threads = Enumerable.Range(0, 4).Select(n => Task.Run(() =>
        {
            // The copy k is needed because the loop shares one i among its closures, which would
            // read 50 by the time they run.
            for (var i = 0; i < 50; i++) { var k = i; t.Game.MainThread.Post(() => seen.Add((n, k))); }
        })).ToArray();
        Task.WaitAll(threads);
        t.Step();
        Assert.Equal(200, seen.Count);
        // The order between threads is left open; within each thread's group the numbers must rise
        // from 0 to 49.
        foreach (var g in seen.GroupBy(s => s.thread))
            Assert.Equal(Enumerable.Range(0, 50), g.Select(s => s.i));
    }

    [Fact]
    public void WorkEnqueuedOnTheMainThreadDuringADrainJoinsItWhilePostsAndOtherThreadsWait()
    {
        using var t = TestGame.Create();
        var queue = t.Game.MainThread;
        var order = new List<string>();
        queue.Enqueue(() =>
        {
            order.Add("first");
            queue.Enqueue(() => order.Add("joined"));
            queue.Post(() => order.Add("posted"));
            var other = new Thread(() => queue.Enqueue(() => order.Add("other thread")));
            other.Start();
            // Waiting here makes the other thread's Enqueue arrive while "first" is still running,
            // that is, in the middle of the drain.
            other.Join();
        });
        queue.Enqueue(() => order.Add("second"));

        t.Step();
        Assert.Equal(new[] { "first", "second", "joined" }, order);
        t.Step();
        Assert.Equal(new[] { "first", "second", "joined", "posted", "other thread" }, order);
    }
}
