using tevro.ads;
using tevro.engine;
using tevro.platform;

namespace tevro.app;

/// <summary>The desktop stand-ins for the phone's services; the one place the program chooses them.</summary>
public static class DesktopServices
{
    public static void Register(Game game, AppOptions? options = null) =>
        DesktopStandIns.Register(game.Services, Ads(options),
            // A build with cheats on may try the paid packs through the test store.
            testStore: static () => GlobalConfig.Ins is { CheatEnabled: true });

    /// <summary>The simulated ad network of the run: fill rate and latency from the command line.</summary>
    public static AdSimulationSettings Ads(AppOptions? options)
    {
        var defaults = new AdSimulationSettings();
        return new AdSimulationSettings
        {
            FillRate = options?.AdFill ?? defaults.FillRate,
            LatencySeconds = options?.AdLatency ?? defaults.LatencySeconds,
            // A launch profile may switch rewarded ads off to play the paths without one.
            RewardedOn = static () => GlobalConfig.Ins?.SelectedProfile is not { noRewardedAds: true },
            // The stand-in ad tells the player what it pays in the game's words, from the action it was asked for.
            DescribeReward = static () => AdPlacements.Words(tevro.ads.Ads.CustomAction),
        };
    }
}
