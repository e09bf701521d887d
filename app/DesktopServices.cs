using tevro.engine;
using tevro.platform;

namespace tevro.app;

/// <summary>The desktop stand-ins for the phone's services; the one place the program chooses them.</summary>
public static class DesktopServices
{
    public static void Register(Game game)
    {
        DesktopStandIns.Register(game.Services,
            // A launch profile may switch rewarded ads off to play the paths without one.
            rewardedAds: static () => GlobalConfig.Ins?.SelectedProfile is not { noRewardedAds: true },
            // A build with cheats on may try the paid packs through the test store.
            testStore: static () => GlobalConfig.Ins is { CheatEnabled: true });
        // The stand-in ad tells the player what it pays in the game's words.
        if (game.Services.Find<IAdService>() is DesktopAdService ads) ads.DescribeReward = AdPlacements.Words;
    }
}
