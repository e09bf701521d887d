using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.boot;

/// <summary>A stepped game with a selected test profile, a recording analytics sink and a registered main scene.</summary>
internal sealed class BootFixture : IDisposable
{
    public const string MainScene = "BootTestMain";

    public BootFixture()
    {
        T = TestGame.Create();
        Config = new GlobalConfig { selectedProfileId = 1, resolutionScaling = false };
        Assets.Override("GameAssets/GlobalConfig", Config);
        Profile = new ProfileConfig("Test") { id = 1, verboseLog = true, environment = LaunchEnvironment.Local };
        Assets.Override("GameAssets/Profiles", new Profiles { profiles = { Profile } });
        Tracked = T.TrackEvents();
        SceneManager.Register(MainScene, _ => new SceneObject("Main"));
        MessageBus.AddAllListener(m =>
        {
            if (m.IsGameEvent) GameEvents.Add(m.EventName!);
            else if (m is EventMessage e) Statuses.Add(e.content);
        });
    }

    public TestGame T { get; }
    public GlobalConfig Config { get; }
    /// <summary>The selected profile; the loader reads it when it starts.</summary>
    public ProfileConfig Profile { get; }
    public TestTrackingVendor Tracked { get; }
    public List<string> GameEvents { get; } = new();
    public List<string> Statuses { get; } = new();

    /// <summary>The analytics events as "name" or "name:step".</summary>
    public IEnumerable<string> Analytics => Tracked.Events.Select(e => e.contents.TryGetValue("step", out var step) ? $"{e.Name}:{step}" : e.Name);

    public int BootSteps(int step) => Analytics.Count(a => a == $"boot_step:{step}");

    /// <summary>A loader on a kept root object (the main scene's load must not take it away), loading <see cref="MainScene"/>.</summary>
    public BootLoader Loader(bool bootOnStart = true, bool logStep = true, bool withSceneLoader = true)
    {
        var root = T.Object("Boot");
        var loader = root.AddComponent<BootLoader>();
        loader.bootOnStart = bootOnStart;
        loader.logStep = logStep;
        if (withSceneLoader)
        {
            loader.sceneLoader = root.AddComponent<SceneLoader>();
            loader.sceneLoader.sceneName = MainScene;
        }
        root.KeepAcrossLoads();
        return loader;
    }

    public static TestStep Step(SceneObject parent, string name, bool completeAtOnce = true)
    {
        var step = new SceneObject(name, parent).AddComponent<TestStep>();
        step.DisplayName = name;
        step.CompleteAtOnce = completeAtOnce;
        return step;
    }

    public bool MainLoaded => T.Game.Scenes.Active.Name == MainScene;

    public void Dispose()
    {
        T.Dispose();
        InternetConnectionWatcher.ReachabilitySource = () => Application.InternetReachable;
        InternetConnectionWatcher.ProbeTransport = null;
    }
}

/// <summary>A step that records the frames it ran in and completes at once or when told.</summary>
internal sealed class TestStep : BootStep
{
    public List<int> RunFrames { get; } = new();
    public bool CompleteAtOnce { get; set; } = true;
    public string DisplayName { get; set; } = "Test";

    protected override void OnStep()
    {
        RunFrames.Add(Time.FrameCount);
        if (CompleteAtOnce) Complete();
    }

    public override string ToString() => DisplayName;
}
