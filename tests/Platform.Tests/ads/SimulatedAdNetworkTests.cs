using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.ads;

public class SimulatedAdNetworkTests
{
    [Theory]
    [InlineData(1.0, "loaded u")]
    [InlineData(0.0, "failed u 204 No fill")]
    public void ALoadAnswersAfterTheLatencyFilledAtTheConfiguredRate(double fill, string answer)
    {
        using var t = TestGame.Create();
        var network = new SimulatedAdNetwork(new AdSimulationSettings { FillRate = fill, LatencySeconds = 2 });
        var heard = new List<string>();
        network.Interstitial.Loaded += (unit, _) => heard.Add($"loaded {unit}");
        network.Interstitial.LoadFailed += (unit, e) => heard.Add($"failed {unit} {e.Code} {e.Message}");
        network.LoadInterstitial("u");
        network.LoadInterstitial("u");
        t.StepSeconds(1.9);
        Assert.Empty(heard);
        t.StepSeconds(0.2);
        Assert.Equal(new[] { answer }, heard);
        Assert.Equal(fill > 0, network.IsInterstitialReady("u"));
    }

    [Fact]
    public void AShowWithoutAnAdFailsInTheNextFrameAndAShownAdReportsItsRevenueAndClosesOnceItsTimeHasRun()
    {
        using var t = TestGame.Create();
        var network = new SimulatedAdNetwork(new AdSimulationSettings { FillRate = 1, LatencySeconds = 0, InterstitialSeconds = 3 });
        var heard = new List<string>();
        network.Interstitial.DisplayFailed += (_, _, _) => heard.Add("failed");
        network.Interstitial.Displayed += (_, _) => heard.Add("displayed");
        network.Interstitial.RevenuePaid += (_, info) => heard.Add($"paid {info.Revenue}");
        network.Interstitial.Hidden += (_, _) => heard.Add("hidden");
        network.ShowInterstitial("u");
        Assert.Empty(heard);
        t.Step();
        Assert.Equal(new[] { "failed" }, heard);

        network.LoadInterstitial("u");
        t.Step();
        network.ShowInterstitial("u");
        var ad = network.FullScreen!;
        Assert.Equal(AdOverlayKind.Interstitial, ad.Kind);
        // Its button does nothing until the close is offered.
        ad.Press();
        Assert.True(ad.IsAlive);
        t.StepSeconds(3.1);
        ad.Button!.Press();
        Assert.Null(network.FullScreen);
        Assert.Equal(new[] { "failed", "displayed", $"paid {network.Settings.InterstitialRevenue}", "hidden" }, heard);
        Assert.False(network.IsInterstitialReady("u"));
    }

    [Fact]
    public void AnAppOpenAdShowsOnComingBackOnlyWhileSwitchedOnAndOnceItsTimerHasRunOut()
    {
        using var t = TestGame.Create();
        var network = new SimulatedAdNetwork(new AdSimulationSettings { FillRate = 1, AppOpenDelaySeconds = 90 });
        var heard = new List<string>();
        network.Showed += unit => heard.Add($"showed {unit}");
        network.Closed += () => heard.Add("closed");
        void ComeBack()
        {
            t.Game.SetFocus(false);
            t.Game.SetFocus(true);
        }

        network.RestartTimer();
        t.StepSeconds(30);
        ComeBack();
        Assert.Null(network.FullScreen);

        t.StepSeconds(61);
        network.SetDisplayable(false);
        ComeBack();
        Assert.Null(network.FullScreen);

        network.SetDisplayable(true);
        ComeBack();
        var ad = Assert.IsType<AdOverlay>(network.FullScreen);
        Assert.Equal(AdOverlayKind.AppOpen, ad.Kind);
        t.StepSeconds(network.Settings.InterstitialSeconds + 0.1);
        ad.Press();
        Assert.Equal(new[] { "showed app_open", "closed" }, heard);
        // The timer starts again once it has closed.
        ComeBack();
        Assert.Null(network.FullScreen);
    }
}
