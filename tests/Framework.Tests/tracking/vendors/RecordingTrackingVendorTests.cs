using Newtonsoft.Json.Linq;
using tevro.engine;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.tracking.vendors;

/// <summary>The desktop's analytics file, made by the hub from the shipped configuration.</summary>
public sealed class RecordingTrackingVendorTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, RecordingTrackingVendor.FileName);

    private TestGame Run() => TestGame.Create(new DateTime(2026, 12, 28, 9, 30, 0, DateTimeKind.Utc), _folder);

    private static string[] Lines(string path) => File.ReadAllLines(path);

    [Fact]
    public void EachEventIsOneJsonLineWithItsTypedParametersInOrderAndTheQuitFlushesThem()
    {
        using (var t = Run())
        {
            var tracked = t.TrackEvents();
            Assert.IsType<RecordingTrackingVendor>(TrackingManager.Ins!.defaults[0]);
            TrackingManager.OnLevelStart(3, "Normal", 0);
            t.Step(30);
            TrackingManager.SendEvent("mixed", "text", "a\"b", "long", 5L, "double", 0.5, "flag", false, "nan", double.NaN);
            TrackingManager.SendEvent(TrackingEvent.Create("valued", 7));
            TrackingManager.OnRewardAdsShow("admob", "shop", "booster");
            TrackingManager.OnUserLogin("user-1");
            Assert.Equal(4, tracked.Events.Count);
            t.Game.Quit();
        }

        var lines = Lines(FilePath);
        Assert.Equal(new[]
        {
            """{"time":"2026-12-28T09:30:00.000Z","name":"level_start","params":{"level":3,"level_mode":"Normal","attempt_num":0}}""",
            """{"time":"2026-12-28T09:30:00.500Z","name":"mixed","params":{"text":"a\"b","long":5,"double":0.5,"flag":false,"nan":"NaN"}}""",
            """{"time":"2026-12-28T09:30:00.500Z","name":"valued","value":7,"params":{}}""",
            """{"time":"2026-12-28T09:30:00.500Z","name":"rewarded","ads_type":"REWARDED","ads_action":"Show","params":{"ad_network":"admob","placement":"shop","action":"booster"}}""",
            """{"time":"2026-12-28T09:30:00.500Z","login":"user-1"}""",
            """{"time":"2026-12-28T09:30:00.500Z","quit":true}""",
        }, lines);
    }

    [Fact]
    public void ALaterRunAppendsToTheSameFile()
    {
        for (var run = 1; run <= 2; run++)
        {
            using var t = Run();
            TrackingManager.Init();
            TrackingManager.OnBootStep(run);
        }

        Assert.Equal(new[] { "boot_step", null, "boot_step", null },
            Lines(FilePath).Select(l => (string?)JObject.Parse(l)["name"]));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsLoggedOnceAndTheGameAndTheOtherVendorsGoOn()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        using var t = Run();
        var tracked = t.TrackEvents();

        for (var i = 0; i < 3; i++)
        {
            TrackingManager.SendEvent("tap");
            t.Step();
        }
        t.Game.Quit();

        Assert.Equal(3, tracked.Events.Count);
        var error = Assert.Single(t.Log.Errors);
        Assert.StartsWith($"RecordingTrackingVendor - {FilePath} cannot be written (", error);
        Assert.EndsWith("); nothing more is recorded in it this run", error);
    }
}
