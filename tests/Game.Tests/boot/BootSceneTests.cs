using tevro;
using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.boot;

public class BootSceneTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly TestTrackingVendor _tracked;
    private readonly List<string> _gameEvents = new();

    public BootSceneTests()
    {
        Assets.Override("GameAssets/GlobalConfig", new GlobalConfig { selectedProfileId = 7 });
        Assets.Override("GameAssets/Profiles", new Profiles
        {
            profiles = { new ProfileConfig("Verbose") { id = 7, verboseLog = true, environment = LaunchEnvironment.Local } },
        });
        _tracked = _t.TrackEvents();
        MessageBus.AddAllListener(m => { if (m.IsGameEvent) _gameEvents.Add(m.EventName!); });
        GameScenes.Register();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheAppBootsThroughEveryStepIntoTheMainScene()
    {
        _t.Game.Scenes.Load(GameScenes.First);
        var bar = _t.Game.FindFirst<ProgressIndicator>()!;
        var screen = _t.Game.FindObject("BootScreen")!;
        var statuses = new List<string>();
        MessageBus.AddListener<EventMessage>("bootStatus", m => statuses.Add(m.content));

        _t.StepUntil(() => _gameEvents.Count > 0, maxFrames: 200);

        Assert.Equal(new[] { "GoToMain" }, _gameEvents);
        Assert.Equal(GameScenes.Main, _t.Game.Scenes.Active.Name);
        Assert.Equal(
            new[] { "boot_step step=1", "boot_step step=2", "boot_step step=3", "boot_step step=4", "boot_step step=5", "boot_step step=6", "boot_completed", "tutorial_begin", "level_start level=1 level_mode=Normal attempt_num=0", "enter_view view=MainGameView" },
            _tracked.Texts);
        Assert.Equal(
            new[] { "System Boot", "Authenticate User", "Sync Remote Data", "Update User Login", "Boot Step", "Update Post Login" }.Select(n => $"Boot - Step [{n}]"),
            _t.Log.Texts.Where(l => l.StartsWith("Boot - Step", StringComparison.Ordinal)));
        Assert.Equal(6, statuses.Count);
        Assert.Equal(1f, bar.Value);
        Assert.False(screen.ActiveSelf); // the end of the boot hides its screen
        Assert.NotNull(BootLoader.Ins);
        // The day's login advanced a quest during the boot: its toast was there for it, and stays the game's one.
        Assert.DoesNotContain(_t.Log.Warnings, w => w.Contains("QuestProgress", StringComparison.Ordinal));
        Assert.Single(_t.Game.FindAll<QuestProgressDrawer>(includeInactive: true));
    }

    [Fact]
    public void ABrokenGlobalConfigIsAnErrorAndTheBootStillReachesTheMainScene()
    {
        var previous = Assets.Root;
        var root = Path.Combine(Path.GetTempPath(), "tevro-boot-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "GameAssets"));
        File.WriteAllText(Path.Combine(root, "GameAssets", "GlobalConfig.json"), """{ "languages": [ { "$type": null } ] }""");
        try
        {
            Assets.Root = root;
            Assets.Override("GameAssets/GlobalConfig", null);
            _t.Game.Scenes.Load(GameScenes.First);
            _t.StepUntil(() => _gameEvents.Count > 0, maxFrames: 200);
            Assert.Equal(GameScenes.Main, _t.Game.Scenes.Active.Name);
            Assert.Contains(_t.Log.Errors, e => e.StartsWith("Assets: 'GameAssets/GlobalConfig' could not be read", StringComparison.Ordinal));
        }
        finally
        {
            Assets.Root = previous;
            Directory.Delete(root, recursive: true);
        }
    }
}
