using System.Reflection;
using tevro.app;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests;

public class DesktopServicesTests
{
    [Fact]
    public void TheNoAdsLaunchProfileMakesTheDesktopsRewardedAdsUnavailable()
    {
        using var t = TestGame.Create();
        DesktopServices.Register(t.Game);
        var ads = t.Services.Get<IAdService>();
        var config = GlobalConfig.Ins!;
        config.SelectedProfile = Profiles.Ins!.profiles.Find(p => p.name == "Desktop");
        Assert.True(ads.IsAvailable(AdFormat.Rewarded));
        config.SelectedProfile = Profiles.Ins.profiles.Find(p => p.name == "NoAds");
        Assert.True(config.SelectedProfile!.noRewardedAds);
        Assert.False(ads.IsAvailable(AdFormat.Rewarded));
    }

    [Fact]
    public void TheProgramsStandInAdNamesWhatEachOfTheGamesAdsPaysInWords()
    {
        using var t = TestGame.Create();
        DesktopServices.Register(t.Game);
        var ads = (DesktopAdService)t.Services.Get<IAdService>();
        var placements = Enum.GetValues<BoosterType>().Where(b => b != BoosterType.Count).Select(AdPlacements.Of)
            .Concat([AdPlacements.BoosterChest, AdPlacements.FightBossAgain, AdPlacements.GoldPot, AdPlacements.Offline, AdPlacements.DailyGift]);
        foreach (var placement in placements)
        {
            var words = ads.DescribeReward!(placement);
            Assert.False(string.IsNullOrEmpty(words), placement);
            Assert.DoesNotContain("_", words);
        }
        ads.Show(AdFormat.Rewarded, AdPlacements.Of(BoosterType.Goldx2), null);
        Assert.Equal("Reward: the Gold x2 booster", ads.Overlay!.Reward);
        ads.Hide(AdFormat.Rewarded);
    }

    [Fact]
    public void ATestGameHasEveryServiceTheProgramRegisters()
    {
        var services = typeof(ICloudBackend).Assembly.GetTypes().Concat(typeof(Game).Assembly.GetTypes())
            .Where(type => type.IsInterface && type.IsPublic).ToList();
        List<Type> program;
        var folder = Path.Combine(Path.GetTempPath(), "tevro-services-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new Game(new GameOptions { Clock = new FakeClock(), DataFolder = folder }))
            {
                DesktopServices.Register(game);
                program = services.Where(type => Registered(game.Services, type)).ToList();
            }
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        Assert.Contains(typeof(IAppUpdateService), program);

        using var t = TestGame.Create();
        Assert.Empty(program.Where(type => !Registered(t.Services, type)).Select(type => type.Name));
    }

    private static bool Registered(GameServices services, Type type) =>
        typeof(GameServices).GetMethod(nameof(GameServices.Find))!.MakeGenericMethod(type).Invoke(services, null) is not null;
}
