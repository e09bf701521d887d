using tevro.app;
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
}
