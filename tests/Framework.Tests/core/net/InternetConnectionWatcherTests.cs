/*
 * Checks the watcher that decides whether the game is online. Two signals feed one state: a
 * frequent check of the device's reachability and a slower HTTP probe. Each test replaces both
 * through static hooks, steps the engine clock by hand and compares the recorded events, so
 * nothing waits for real time. The hooks are static, so Dispose puts the defaults back after
 * closing the game.
 */
using tevro.engine;
using tevro.testkit;

// Probe tasks are read only once the stepped frames have completed them.
#pragma warning disable xUnit1031

namespace tevro.tests.core.net;

public class InternetConnectionWatcherTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so the summed frame times hit 2.25 or 10.0 without
    /// drift.
    /// </summary>
    private const double Frame = 0.25;
    private readonly TestGame _t = TestGame.Create();
    private readonly List<string> _events = new();
    private FakeHttpTransport _transport = FakeHttpTransport.Status(200);
    private bool _reachable = true;
    /// <summary>
    /// Counts reachability checks; probes are counted separately by the transport's Calls.
    /// </summary>
    private int _reads;

    public InternetConnectionWatcherTests()
    {
        // The lambda reads the field anew on each call, so a test changes the network just by
        // setting _reachable.
        InternetConnectionWatcher.ReachabilitySource = () => { _reads++; return _reachable; };
        UseTransport(_transport);
        InternetConnectionWatcher.OnNoConnection += () => _events.Add("offline");
        InternetConnectionWatcher.OnHaveConnection += () => _events.Add("online");
    }

    public void Dispose()
    {
        _t.Dispose();
        InternetConnectionWatcher.ReachabilitySource = () => Application.InternetReachable;
        InternetConnectionWatcher.ProbeTransport = null;
    }

    private void UseTransport(FakeHttpTransport transport)
    {
        _transport = transport;
        InternetConnectionWatcher.ProbeTransport = transport.Invoker;
    }

    private static InternetConnectionWatcher Watcher => InternetConnectionWatcher.Ins!;

    private static bool Verdict(Task<bool> probe)
    {
        // Only stepped frames complete a probe, so reading Result too early would block the very
        // thread that has to step them.
        Assert.True(probe.IsCompletedSuccessfully, "the probe has not answered");
        return probe.Result;
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(429, true)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    [InlineData(0, false)] // no answer at all
    public void AProbeIsOnlineWithoutAnErrorStatusOrWhenTooManyRequests(int status, bool online)
    {
        _ = Watcher;
        // The first check and probe must be over before the transport is replaced, or they would
        // use the new one and change the state early.
        _t.Step(2, Frame); // the first check and probe, both online
        UseTransport(status == 0 ? FakeHttpTransport.Unreachable() : FakeHttpTransport.Status(status));
        Time.TimeScale = 0; // only the probe asked for below runs
        var probe = InternetConnectionWatcher.CheckInternet();
        _t.Game.Step(Frame);
        Assert.Equal(online, Verdict(probe));
        Assert.Equal(online, Watcher.HaveInternet);
        // The watcher is already online, so a good answer raises no event; only a change does.
        Assert.Equal(online ? Array.Empty<string>() : new[] { "offline" }, _events);
    }

    [Fact]
    public void ChecksEveryTwoAndProbesEveryFiveSecondsOfGameTimeAndNotAtTimeScaleZero()
    {
        _ = Watcher; // wakes at game time 0
        _t.Step(40, Frame); // frames at 0.25 .. 10.0
        Assert.Equal(5, _reads); // 0.25, 2.25, 4.25, 6.25, 8.25
        Assert.Equal(2, _transport.Calls); // 0.25, 5.25

        Time.TimeScale = 0;
        // Twenty seconds pass without a check or probe, because both intervals count game time. A
        // probe asked for directly still runs, as shown below.
        _t.Step(80, Frame);
        Assert.Equal((5, 2), (_reads, _transport.Calls));

        UseTransport(FakeHttpTransport.Unreachable());
        var probe = InternetConnectionWatcher.CheckInternet();
        _t.Game.Step(Frame);
        Assert.False(Verdict(probe));
        Assert.Equal(new[] { "offline" }, _events);
    }

    [Fact]
    public void OfflineFromTheStartIsAnnouncedOnceAndAReturningNetworkAtTheNextCheck()
    {
        _reachable = false;
        UseTransport(FakeHttpTransport.Unreachable());
        _ = Watcher;
        _t.Game.Step(Frame);
        Assert.Equal(new[] { "offline" }, _events);
        _t.Step(40, Frame); // further checks and failing probes keep it offline quietly
        Assert.Single(_events);
        Assert.False(Watcher.HaveInternet);

        _reachable = true; // 10.25 s: the network is back, but the page still does not answer
        // Reachability alone turns the state online, even though the probe still fails. The two
        // signals can therefore alternate, which the next step shows.
        _t.Step(8, Frame); // the check at 12.25 s, within 2 s
        Assert.Equal(new[] { "offline", "online" }, _events);
        _t.Step(14, Frame); // the probe sent at 15.5 s fails and turns it offline again
        Assert.Equal(new[] { "offline", "online", "offline" }, _events);
    }

    [Fact]
    public void ASlowProbeTimesOutOnTheEngineClockAndNoOtherProbeStartsMeanwhile()
    {
        var slow = FakeHttpTransport.Never();
        UseTransport(slow);
        var first = InternetConnectionWatcher.CheckInternet();
        var second = InternetConnectionWatcher.CheckInternet();
        // While a probe is pending, callers share its task instead of starting another request.
        Assert.Same(first, second);

        _t.Step(39, Frame); // 9.75 s of real time, past the periodic probe due at 5 s
        Assert.False(first.IsCompleted);
        Assert.Equal(1, slow.Calls);

        var answering = FakeHttpTransport.Status(200);
        // The pending probe keeps the transport it started with, so it still runs into its
        // timeout; only the next probe uses this one.
        UseTransport(answering);
        _t.Game.Step(Frame); // 10 s: the slow probe gives up, then the periodic one may start
        Assert.False(Verdict(first));
        Assert.Equal(1, slow.Cancels);
        Assert.Equal(new[] { "offline" }, _events);

        _t.Game.Step(Frame);
        Assert.Equal((1, 1), (slow.Calls, answering.Calls));
        Assert.Equal(new[] { "offline", "online" }, _events);
    }

    [Fact]
    public void AFailingSubscriberIsLoggedAndTheStateStillChanges()
    {
        InternetConnectionWatcher.OnNoConnection += () => throw new InvalidOperationException("subscriber broke");
        _reachable = false;
        _ = Watcher;
        _t.Game.Step(Frame);
        // The state must change although a subscriber throws; the exception ends up in the log.
        Assert.False(Watcher.HaveInternet);
        Assert.Contains(_t.Log.Errors, e => e.StartsWith("InternetConnectionWatcher") && e.Contains("subscriber broke"));
    }

    [Fact]
    public void AWatcherPlacedUnderAParentKeepsWatchingAfterItsSceneIsGone()
    {
        // The watcher starts as a child of a scene object. Loading the next scene removes that
        // parent, so the watcher survives only if it has left it.
        SceneManager.Register("watcher-boot", _ => new SceneObject("watcher", new SceneObject("boot")).AddComponent<InternetConnectionWatcher>());
        SceneManager.Register("watcher-main", _ => { });
        _t.Game.Scenes.Load("watcher-boot");
        var placed = Watcher;
        _t.Game.Scenes.Load("watcher-main");
        _reachable = false;
        _t.Game.Step(Frame);
        Assert.True(placed.IsAlive);
        Assert.Same(placed, InternetConnectionWatcher.Ins);
        Assert.Equal(new[] { "offline" }, _events);
    }

    [Fact]
    public void AProbeCutShortByTheWatchersDestructionIsNoVerdict()
    {
        UseTransport(FakeHttpTransport.Never());
        var probe = InternetConnectionWatcher.CheckInternet();
        // One frame puts the request in flight, so the destruction below interrupts a running
        // probe.
        _t.Game.Step(Frame);
        SceneObject.DestroyImmediate(Watcher.SceneObject);
        _t.Step(4, Frame);
        // The task must still finish so that no caller waits forever, but an interrupted probe
        // says nothing about the network and must not announce offline.
        Assert.True(probe.IsCompleted);
        Assert.Empty(_events);
    }
}
