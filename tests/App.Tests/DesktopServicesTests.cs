using System.Reflection;
using tevro.app;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests;

public class DesktopServicesTests
{
    [Fact]
    public void TheCommandLineSetsTheSimulatedAdNetworksFillAndLatencyAndTheNoAdsProfileSwitchesItsRewardedAdsOff()
    {
        using var t = TestGame.Create();
        var settings = DesktopServices.Ads(AppOptions.Parse(["--ad-fill", "0.25", "--ad-latency", "0"], out _));
        Assert.Equal((0.25, 0f), (settings.FillRate, settings.LatencySeconds));
        Assert.Equal(new AdSimulationSettings().FillRate, DesktopServices.Ads(null).FillRate);
        Assert.Null(AppOptions.Parse(["--ad-fill", "1.5"], out var error));
        Assert.Equal("--ad-fill needs a share from 0 to 1", error);

        var config = GlobalConfig.Ins!;
        config.SelectedProfile = Profiles.Ins!.profiles.Find(p => p.name == "Desktop");
        Assert.True(settings.RewardedOn());
        config.SelectedProfile = Profiles.Ins.profiles.Find(p => p.name == "NoAds");
        Assert.True(config.SelectedProfile!.noRewardedAds);
        Assert.False(settings.RewardedOn());
    }

    [Fact]
    public void TheProgramsStandInAdNamesWhatEachOfTheGamesAdsPaysInWords()
    {
        using var t = TestGame.Create();
        var settings = DesktopServices.Ads(null);
        var placements = Enum.GetValues<BoosterType>().Where(b => b != BoosterType.Count).Select(AdPlacements.Of)
            .Concat([AdPlacements.BoosterChest, AdPlacements.FightBossAgain, AdPlacements.GoldPot, AdPlacements.Offline, AdPlacements.DailyGift]);
        foreach (var placement in placements)
        {
            tevro.ads.Ads.CustomAction = placement;
            var words = settings.DescribeReward!();
            Assert.False(string.IsNullOrEmpty(words), placement);
            Assert.DoesNotContain("_", words);
        }

        var network = new SimulatedAdNetwork(new AdSimulationSettings { FillRate = 1, LatencySeconds = 0, DescribeReward = settings.DescribeReward });
        network.LoadRewardedAd("rewarded");
        t.Step();
        tevro.ads.Ads.CustomAction = AdPlacements.Of(BoosterType.Goldx2);
        network.ShowRewardedAd("rewarded");
        Assert.Equal("Reward: the Gold x2 booster", network.FullScreen!.Line);
        network.FullScreen.Close();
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
