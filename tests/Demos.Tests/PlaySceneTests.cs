using tevro.engine;
using tevro.platform;
using tevro.testkit;
using tevro.tracking;

namespace tevro.tests.demos;

public class PlaySceneTests
{
    // The memory benchmark leaves the game in this scene for half an hour: it must go on playing, not stop at a popup.
    [Fact]
    public void ThePlaySceneClearsLevelsAnswersTheirPopupsCollectsThePotAndWatchesAds()
    {
        using var t = TestGame.Create(new DateTime(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc));
        t.UseSimulatedAds();
        UIKit.For(t.Game).Localizer = Localizer.Load();
        GameScenes.Register();
        DemoScenes.Register();
        var tracked = t.TrackEvents();
        t.Game.Scenes.Load(PlayScene.Name);
        t.StepSeconds(240);

        var core = t.Game.FindFirst<GameManager>()!;
        var events = tracked.Names.ToList();
        Assert.True(UserSaveData.Ins!.tutorialStep >= TutorialAsset.TutorialCount);
        Assert.True(core.m_level >= 8, $"at level {core.m_level} after four minutes");
        Assert.True(events.Count(e => e == "ok") >= 4, "the level-up popups were not answered");
        Assert.Contains("collect", events);
        Assert.True(events.Count(e => e == "rewarded_complete") >= 1, "no rewarded ad was watched to its end");
        Assert.Empty(t.Log.Errors);
    }
}
