using Newtonsoft.Json.Linq;
using tevro;
using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tests.core;
using tevro.tracking;

namespace tevro.tests.boot;

/// <summary>The game as it ships: the configured vendor writes what a run reports into the data folder.</summary>
public sealed class AnalyticsRunTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create(SessionFixture.Start);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void ARunWritesItsBootLoginLevelAndButtonEventsInOrderToTheAnalyticsFile()
    {
        // A player on the second day, past the tutorials, at level 3.
        Preferences.SetInt(TrackingConstants.kPlayedDayKey, 1);
        UserSaveData.Ins!.tutorialStep = TutorialAsset.TutorialCount;
        SessionFixture.Profile(3, 1000, 1)(UserSaveData.Ins);
        GameScenes.Register();
        _t.Game.Scenes.Load(GameScenes.First);
        _t.StepUntil(() => _t.Game.Scenes.Active.Name == GameScenes.Main, 400);
        _t.Ads.SetAvailable(AdFormat.Rewarded, true); // a booster without cards plays an ad
        _t.StepSeconds(BoosterEntry.CheckSeconds + 0.5);
        _t.Tap(_t.Game.FindAll<KitButton>().Single(b => b.ButtonName == "Goldx2").SceneObject);
        _t.Game.Quit();

        var lines = File.ReadAllLines(Path.Combine(_t.DataFolder, RecordingTrackingVendor.FileName)).Select(JObject.Parse).ToList();
        var events = lines.Where(l => l["name"] is not null)
            .Select(l => (string)l["name"]! + string.Concat(((JObject)l["params"]!).Properties().Select(p => $" {p.Name}={p.Value}")))
            .ToList();
        // The first step is reported before the first step starts the hub, so it is not among them.
        Assert.Equal(new[]
        {
            "boot_step step=2", "boot_step step=3", "boot_step step=4", "day_play day=2", "boot_step step=5", "boot_step step=6", "boot_completed",
            "level_start level=3 level_mode=Normal attempt_num=0", "enter_view view=MainGameView",
        }, events.Take(9));
        Assert.Contains("btn_click category=Booster name=Goldx2", events.Skip(9));
        Assert.True((bool)lines[^1]["quit"]!);
    }
}
