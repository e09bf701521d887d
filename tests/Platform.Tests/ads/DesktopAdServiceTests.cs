using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.ads;

public class DesktopAdServiceTests
{
    [Fact]
    public void ARewardedAdEarnsOnlyWhenClosedAfterItsCountdownAndClosingEarlyEarnsNothing()
    {
        using var t = TestGame.Create();
        var ads = new DesktopAdService();
        var results = new List<bool>();
        Assert.True(ads.IsAvailable(AdFormat.Rewarded));

        ads.Show(AdFormat.Rewarded, "atk_x2", results.Add);
        t.Step();
        var overlay = ads.Overlay!;
        Assert.True(ads.IsShowing(AdFormat.Rewarded));
        Assert.False(ads.IsAvailable(AdFormat.Rewarded));
        Time.TimeScale = 0; // the countdown runs on real time
        t.StepSeconds(DesktopAdService.RewardSeconds - 0.5);
        Assert.False(overlay.RewardReady);
        overlay.Button!.Press();
        Assert.Equal(new[] { false }, results);
        t.Step();
        Assert.Null(ads.Overlay);
        Assert.False(overlay.IsAlive);

        ads.Show(AdFormat.Rewarded, "atk_x2", results.Add);
        t.StepSeconds(DesktopAdService.RewardSeconds + 0.05);
        Assert.True(ads.Overlay!.RewardReady);
        ads.Overlay.Button!.Press();
        ads.Hide(AdFormat.Rewarded);
        Assert.Equal(new[] { false, true }, results);
        Assert.True(ads.IsAvailable(AdFormat.Rewarded));
    }

    [Fact]
    public void WithRewardedAdsSwitchedOffAndForOtherFormatsNothingShowsAndTheRequestHearsFalse()
    {
        using var t = TestGame.Create();
        var on = false;
        var ads = new DesktopAdService(() => on);
        var results = new List<bool>();
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            Assert.False(ads.IsAvailable(format));
            ads.Show(format, "p", results.Add);
            Assert.False(ads.IsShowing(format));
        }
        Assert.Equal(Enumerable.Repeat(false, Enum.GetValues<AdFormat>().Length), results);
        Assert.Empty(t.Game.FindAll<DesktopAdService.RewardedOverlay>());
        on = true;
        Assert.True(ads.IsAvailable(AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(true, "Reward: a doubled pot")]
    [InlineData(false, DesktopAdService.UnnamedReward)]
    public void TheOverlaySaysWhatTheAdPaysInWordsAndNeverShowsItsPlacementKey(bool described, string shown)
    {
        using var t = TestGame.Create();
        var ads = new DesktopAdService();
        if (described) ads.DescribeReward = p => p == "pot_x2" ? "Reward: a doubled pot" : null;
        ads.Show(AdFormat.Rewarded, "pot_x2", null);
        t.Step();
        Assert.Equal(shown, ads.Overlay!.Reward);
        Assert.DoesNotContain(t.Game.FindAll<Label>(), l => l.Text.Contains("pot_x2", StringComparison.Ordinal));
    }
}
