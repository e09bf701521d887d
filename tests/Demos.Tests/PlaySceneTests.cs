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
        var ads = new CountedAds();
        t.Services.Set<IAdService>(ads);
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
        Assert.True(ads.Earned >= 1, "no rewarded ad was watched to its end");
        Assert.Empty(t.Log.Errors);
    }

    /// <summary>The desktop's ads, counting the rewarded ones watched to their end.</summary>
    private sealed class CountedAds : IAdService
    {
        private readonly DesktopAdService _ads = new();
        public int Earned;

        public bool IsAvailable(AdFormat format) => _ads.IsAvailable(format);
        public bool IsShowing(AdFormat format) => _ads.IsShowing(format);
        public void Hide(AdFormat format) => _ads.Hide(format);
        public event Action<bool>? BannerVisibilityChanged { add { } remove { } }

        public void Show(AdFormat format, string placement, Action<bool>? onDone) => _ads.Show(format, placement, earned =>
        {
            if (earned) Earned++;
            onDone?.Invoke(earned);
        });
    }
}
