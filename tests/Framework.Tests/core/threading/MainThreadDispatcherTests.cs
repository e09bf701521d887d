using System.Collections;
using tevro.engine;
using tevro.testkit;

// Background threads are joined on purpose: the main thread is ours and steps no frame meanwhile.
#pragma warning disable xUnit1031

namespace tevro.tests.core.threading;

public class MainThreadDispatcherTests
{
    private static void RunOnThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "background thread did not finish");
    }

    [Fact]
    public void ActionsFromSeveralBackgroundThreadsRunInOrderOnTheMainThreadInOneFrame()
    {
        using var t = TestGame.Create();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(int thread, int i, int frame, int on)>();
        var threads = Enumerable.Range(0, 3).Select(n => new Thread(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                var k = i;
                MainThreadDispatcher.Enqueue(() => seen.Add((n, k, Time.FrameCount, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => Assert.True(th.Join(TimeSpan.FromSeconds(10))));
        // Nothing of the scene was touched from those threads: the dispatcher is made at the next frame.
        Assert.Null(t.Game.FindFirst<MainThreadDispatcher>());
        Assert.Empty(seen);

        t.Step();
        Assert.Equal(120, seen.Count);
        Assert.All(seen, s => Assert.Equal((1, main), (s.frame, s.on)));
        foreach (var perThread in seen.GroupBy(s => s.thread))
            Assert.Equal(Enumerable.Range(0, 40), perThread.Select(s => s.i));
        Assert.True(MainThreadDispatcher.Ins!.IsAlive);
    }

    [Fact]
    public void WorkQueuedDuringADrainKeepsTheOrderAndAnActionWaitingOnAnotherThreadDoesNotDeadlock()
    {
        using var t = TestGame.Create();
        var order = new List<string>();
        MainThreadDispatcher.Enqueue(() =>
        {
            order.Add("first");
            MainThreadDispatcher.Enqueue(() => order.Add("queued by first"));
            // Waits for a thread that itself enqueues: enqueueing never waits for the drain.
            RunOnThread(() => MainThreadDispatcher.Enqueue(() => order.Add("from the thread")));
        });
        MainThreadDispatcher.Enqueue(() => order.Add("second"));

        t.Step();
        Assert.Equal(new[] { "first", "second", "queued by first" }, order);
        t.Step();
        Assert.Equal("from the thread", order[^1]);
        Assert.Equal(4, order.Count);
    }

    [Fact]
    public void AFailingActionIsLoggedAndEnqueueAsyncFaultsWithTheSameErrorWhileLaterEntriesRun()
    {
        using var t = TestGame.Create();
        var error = new InvalidOperationException("queued failure");
        var ran = new List<string>();
        MainThreadDispatcher.Enqueue(() => throw new FormatException("plain failure"));
        var failing = MainThreadDispatcher.EnqueueAsync(() => throw error);
        var fine = MainThreadDispatcher.EnqueueAsync(() => ran.Add("fine"));
        MainThreadDispatcher.Enqueue(() => ran.Add("after"));
        Assert.False(failing.IsCompleted);

        t.Step();
        Assert.True(failing.IsFaulted);
        Assert.Same(error, failing.Exception!.InnerException);
        Assert.True(fine.IsCompletedSuccessfully);
        Assert.Equal(new[] { "fine", "after" }, ran);
        Assert.Contains(t.Log.Errors, e => e.StartsWith("MainThreadDispatcher") && e.Contains("plain failure"));
        Assert.DoesNotContain(t.Log.Errors, e => e.Contains("queued failure"));
    }

    [Fact]
    public void AQueuedRoutineStartsInTheDrainAndGoesOnOverLaterFrames()
    {
        using var t = TestGame.Create();
        var frames = new List<int>();
        IEnumerator Steps()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }
        RunOnThread(() => MainThreadDispatcher.Enqueue(Steps()));
        t.Step(3);
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Fact]
    public void ADispatcherPlacedUnderAParentOutlivesItsSceneAndEntriesDoNotCarryOverToTheNextGame()
    {
        var ran = 0;
        using (var t = TestGame.Create())
        {
            SceneManager.Register("dispatcher-boot", _ => new SceneObject("queue", new SceneObject("boot")).AddComponent<MainThreadDispatcher>());
            SceneManager.Register("dispatcher-main", _ => { });
            t.Game.Scenes.Load("dispatcher-boot");
            t.Game.Scenes.Load("dispatcher-main");
            RunOnThread(() => MainThreadDispatcher.Enqueue(() => ran++));
            t.Step();
            Assert.Equal(1, ran);
            RunOnThread(() => MainThreadDispatcher.Enqueue(() => ran++)); // never drained in this game
        }
        using var next = TestGame.Create();
        next.Step(2);
        Assert.Equal(1, ran);
    }
}
