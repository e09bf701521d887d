using tevro.engine;
using tevro.platform;

namespace tevro.tests.hud;

/// <summary>The boosters bought with a rewarded ad of the desktop's simulated network, in the game as it starts, through the pointer.</summary>
public sealed class BoosterAdTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-booster-ad-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TheOverlayPausesTheGameAndItsButtonPaysTheBoosterOnlyOnceTheCountdownHasRunOut()
    {
        using var p = new PlayThroughPlayer(_folder, new DateTime(2026, 6, 10, 9, 0, 0, DateTimeKind.Utc), t => t.UseSimulatedAds());
        var ads = p.T.SimulatedAds;
        p.PassTutorials();
        p.T.StepSeconds(BoosterEntry.CheckSeconds);
        BoosterEntry Entry(BoosterType type) => p.T.Game.FindAll<BoosterEntry>().Single(e => e.m_boosterType == type);

        // Pressed before the countdown has run out, the button closes the ad without the booster.
        p.Tap(Entry(BoosterType.Speedx2).m_boostBuyButton!.SceneObject);
        var overlay = Assert.IsType<AdOverlay>(ads.FullScreen);
        Assert.Equal((0f, true), (Time.TimeScale, Audio.Paused));
        p.Tap(overlay.Button!.SceneObject);
        Assert.Null(ads.FullScreen);
        Assert.False(p.Core.IsActiveBooster(BoosterType.Speedx2));
        Assert.Equal((1f, false), (Time.TimeScale, Audio.Paused));

        p.Tap(Entry(BoosterType.Goldx2).m_boostBuyButton!.SceneObject);
        overlay = Assert.IsType<AdOverlay>(ads.FullScreen);
        var level = p.Core.m_level;
        p.T.StepSeconds(ads.Settings.RewardSeconds);
        Assert.True(overlay.RewardReady);
        Assert.Equal(0f, Time.TimeScale);
        p.Tap(overlay.Button!.SceneObject);
        p.T.Step(2);
        Assert.True(p.Core.IsActiveBooster(BoosterType.Goldx2));
        Assert.Equal((1f, level), (Time.TimeScale, p.Core.m_level));
        Assert.Empty(p.T.Log.Errors);
    }
}
