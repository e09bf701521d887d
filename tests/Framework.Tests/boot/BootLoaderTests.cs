using tevro.engine;
using tevro.testkit;

namespace tevro.tests.boot;

public class BootLoaderTests : IDisposable
{
    private readonly BootFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void StepUntilEnded(int maxFrames = 200) => _f.T.StepUntil(() => _f.GameEvents.Contains("GoToMain"), maxFrames);

    [Fact]
    public void StepsAreNumberedInHierarchyOrderSkippingInactiveObjectsButNotDisabledComponents()
    {
        var loader = _f.Loader();
        var root = loader.SceneObject;
        var own = root.AddComponent<TestStep>();
        own.DisplayName = "Own";
        var a = BootFixture.Step(root, "A");
        var a1 = BootFixture.Step(a.SceneObject, "A1");
        var hidden = BootFixture.Step(root, "Hidden");
        var underHidden = BootFixture.Step(hidden.SceneObject, "UnderHidden");
        hidden.SceneObject.SetActive(false);
        var off = BootFixture.Step(root, "Off");
        off.Enabled = false;
        var b = BootFixture.Step(root, "B");

        StepUntilEnded();

        Assert.Equal(new[] { own, a, a1, off, b }, loader.bootSteps.Where(s => s.IsAlive));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, new[] { own, a, a1, off, b }.Select(s => s.StepOrder));
        Assert.Equal(0, hidden.StepOrder);
        Assert.Empty(hidden.RunFrames);
        Assert.Empty(underHidden.RunFrames);
        Assert.Single(off.RunFrames);
        Assert.Equal(new[] { "boot_step:1", "boot_step:2", "boot_step:3", "boot_step:4", "boot_step:5", "boot_completed" }, _f.Analytics);
    }

    [Fact]
    public void TheFirstStepWaitsTheBootDelayAndEachNextStepStartsOneFrameAfterTheLastCompleted()
    {
        var loader = _f.Loader();
        var started = -1;
        loader.startBootEvent.AddListener(() => started = Time.FrameCount);
        var a = BootFixture.Step(loader.SceneObject, "A");
        var b = BootFixture.Step(loader.SceneObject, "B");
        b.onStepEvent.AddListener(() => Assert.Single(a.RunFrames));

        const double dt = 0.125; // 0.5 s is four frames exactly
        _f.T.Step(4, dt);
        Assert.Equal(1, started);
        Assert.Empty(a.RunFrames);
        _f.T.Step(1, dt);
        Assert.Equal(new[] { 5 }, a.RunFrames);
        Assert.Empty(b.RunFrames); // a completed inside its own step; b waits a frame
        _f.T.Step(1, dt);
        Assert.Equal(new[] { 6 }, b.RunFrames);
    }

    [Fact]
    public void TheFirstRunEndsOnlyWhenTheMainSceneHasLoaded()
    {
        var loader = _f.Loader();
        var ended = 0;
        loader.endBootEvent.AddListener(() => ended++);
        var a = BootFixture.Step(loader.SceneObject, "A", completeAtOnce: false);
        SceneManager.Register("BootTestSide", _ => new SceneObject("Side"));

        _f.T.StepUntil(() => a.RunFrames.Count == 1);
        // A scene that something else loads meanwhile is not the end of the boot.
        _f.T.Game.Scenes.Load("BootTestSide", additive: true);
        _f.T.Step(3);
        Assert.Equal(0, ended);
        a.Complete();
        _f.T.Step(); // the end of the run: the main scene is asked for
        Assert.Contains("Boot - Completed", _f.T.Log.Texts);
        Assert.False(_f.MainLoaded);
        Assert.Empty(_f.GameEvents);
        _f.T.Step(); // and built
        Assert.True(_f.MainLoaded);
        Assert.Equal(1, ended);
        Assert.Equal(new[] { "GoToMain" }, _f.GameEvents);
        Assert.Equal(new[] { "boot_step:1", "boot_completed" }, _f.Analytics);
        Assert.Null(loader.currentBootStep);
    }

    [Fact]
    public void AForcedStepRunsNextOnceAndIsCleared()
    {
        var loader = _f.Loader();
        var a = BootFixture.Step(loader.SceneObject, "A", completeAtOnce: false);
        var b = BootFixture.Step(loader.SceneObject, "B");
        var c = BootFixture.Step(loader.SceneObject, "C");
        var d = BootFixture.Step(loader.SceneObject, "D");

        _f.T.StepUntil(() => a.RunFrames.Count == 1);
        loader.ForceNextStep = c;
        a.Complete();
        StepUntilEnded();

        Assert.Empty(b.RunFrames);
        Assert.Single(c.RunFrames);
        Assert.Single(d.RunFrames);
        Assert.Null(loader.ForceNextStep);
        Assert.Equal(new[] { "boot_step:1", "boot_step:3", "boot_step:4", "boot_completed" }, _f.Analytics);
    }

    [Fact]
    public void ALaterRunSkipsCompletedCalledOnceStepsKeepsNumbersAndEndsWithoutALoad()
    {
        var loader = _f.Loader();
        var once = BootFixture.Step(loader.SceneObject, "Once");
        once.calledOnce = true;
        var every = BootFixture.Step(loader.SceneObject, "Every");
        StepUntilEnded();
        var loads = 0;
        _f.T.Game.Scenes.SceneLoaded += _ => loads++;

        loader.Enabled = false;
        loader.Enabled = true; // bootOnStart: a new run
        _f.T.StepUntil(() => _f.GameEvents.Count == 2);

        Assert.Single(once.RunFrames);
        Assert.Equal(2, every.RunFrames.Count);
        Assert.Equal(2, every.StepOrder);
        Assert.Equal(new[] { every }, loader.bootSteps);
        Assert.Equal(0, loads);
        Assert.Equal(new[] { "boot_step:1", "boot_step:2", "boot_completed", "boot_step:2", "boot_completed" }, _f.Analytics);
    }

    [Fact]
    public void AStepThatNeedsTheNetworkIsCancelledOfflineAndRepeatedInFullWhenTheConnectionReturns()
    {
        var failing = FakeHttpTransport.Unreachable();
        InternetConnectionWatcher.ProbeTransport = failing.Invoker;
        InternetConnectionWatcher.ReachabilitySource = () => true;
        var loader = _f.Loader();
        var net = BootFixture.Step(loader.SceneObject, "Net");
        net.checkInternet = true;
        net.status = "Connecting";
        var after = BootFixture.Step(loader.SceneObject, "After");

        _f.T.StepUntil(() => _f.T.Log.Contains("BootLoader - OnNoConnection"));
        Assert.Empty(net.RunFrames);
        Assert.Equal(1, _f.BootSteps(1));

        // The network is up but the page keeps failing: each reachability check (every 2 s) brings the
        // step back in full, and its probe fails anew.
        _f.T.StepSeconds(4.5);
        var tries = _f.BootSteps(1);
        Assert.True(tries >= 3, $"{tries} tries");
        Assert.Empty(net.RunFrames);
        Assert.Empty(after.RunFrames);
        Assert.Equal(tries, failing.Calls);

        InternetConnectionWatcher.ProbeTransport = FakeHttpTransport.Status(200).Invoker;
        StepUntilEnded(600);

        Assert.Single(net.RunFrames);
        Assert.Single(after.RunFrames);
        Assert.Equal(tries + 1, _f.BootSteps(1));
        Assert.Equal(Enumerable.Repeat("Connecting", tries + 1), _f.Statuses);
    }

    [Fact]
    public void AnEmptyStepListIsAnErrorAndTheBootGoesNoFurther()
    {
        _f.Loader();
        _f.T.Step(60);
        Assert.Contains(_f.T.Log.Errors, e => e.StartsWith("BootLoader - ", StringComparison.Ordinal));
        Assert.Empty(_f.Analytics);
        Assert.Empty(_f.GameEvents);
        Assert.False(_f.MainLoaded);
    }

    [Fact]
    public void WithoutASceneLoaderTheBootHaltsAtItsEnd()
    {
        var loader = _f.Loader(withSceneLoader: false);
        BootFixture.Step(loader.SceneObject, "A");
        _f.T.Step(60);
        Assert.Contains("Missing SceneLoader in BootLoader!!", _f.T.Log.Errors);
        Assert.DoesNotContain("Boot - Completed", _f.T.Log.Texts);
        Assert.Empty(_f.GameEvents);
        Assert.Equal(new[] { "boot_step:1" }, _f.Analytics);
    }

    [Fact]
    public void TheStatusAndProgressOfTheRunningStepAreBroadcast()
    {
        var loader = _f.Loader();
        var a = BootFixture.Step(loader.SceneObject, "A", completeAtOnce: false);
        a.status = "Loading";
        var progress = new List<(float, string)>();
        MessageBus.AddListener<ProgressMessage>(loader.progressEvent, m => progress.Add((m.progress, m.content)));

        _f.T.StepUntil(() => a.RunFrames.Count == 1);
        a.onStatusUpdate("Halfway");
        a.onProgressUpdate(0.5f, "Halfway");

        Assert.Equal(new[] { "Loading", "Halfway" }, _f.Statuses);
        Assert.Equal(new[] { (0.5f, "Halfway") }, progress);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void StepLinesAreLoggedOnlyWithStepLoggingAndAVerboseProfile(bool logStep, bool verbose, bool logged)
    {
        _f.Profile.verboseLog = verbose;
        _f.Profile.debugLog = true; // keeps the logger on, so a missing line is really missing
        var loader = _f.Loader(logStep: logStep);
        BootFixture.Step(loader.SceneObject, "Named");
        StepUntilEnded();
        Assert.Equal(logged, _f.T.Log.Contains("Boot - Step [Named]"));
        Assert.Equal(logged, _f.T.Log.Contains("Boot - Completed"));
        Assert.NotNull(_f.T.Game.FindObject("FPS Display"));
    }

    [Theory]
    [InlineData(640f, 320, false, 720, 1600, 0.5f)]
    [InlineData(640f, 800, false, 1440, 3200, 1f)]
    [InlineData(0f, 320, false, 1440, 3200, 1f)]
    [InlineData(640f, 320, true, 720, 1600, 0.5f)]
    public void ResolutionScalingLowersTheRenderSizeAndKeepsTheWindowMode(float dpi, int targetDpi, bool fullScreen, int width, int height, float factor)
    {
        var screen = _f.T.Game.Screen;
        screen.Resize(1440, 3200);
        screen.Dpi = dpi;
        screen.FullScreen = fullScreen;
        _f.Config.resolutionScaling = true;
        _f.Config.targetDPI = targetDpi;

        _f.Loader();
        Assert.Equal((width, height, fullScreen, factor), (screen.ResolutionWidth, screen.ResolutionHeight, screen.FullScreen, CoreHandler.ScaleFactor));
        Assert.Contains("BootLoader - 1440 - 3200 - 1440 - 3200", _f.T.Log.Texts);
        _f.T.Step(2);
        Assert.Contains($"BootLoader - 1440 - 3200 - {width} - {height}", _f.T.Log.Texts);
    }

    [Fact]
    public void WithoutResolutionScalingTheScreenIsLeftAlone()
    {
        _f.T.Game.Screen.Resize(1440, 3200);
        _f.Loader();
        _f.T.Step();
        Assert.Equal((1440, 3200, 1f), (_f.T.Game.Screen.ResolutionWidth, _f.T.Game.Screen.ResolutionHeight, CoreHandler.ScaleFactor));
        Assert.DoesNotContain(_f.T.Log.Texts, l => l.StartsWith("BootLoader - 1440", StringComparison.Ordinal));
    }
}
