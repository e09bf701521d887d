using System.Numerics;
using tevro.engine;
using tevro.platform;
using tevro.testkit;

namespace tevro.tests.hud;

public class AdWidgetsTests
{
    private static (ModSizeScreenForAds Inset, RectLayout View, RectLayout Banner) Inset(TestGame t)
    {
        var canvas = t.Object("Canvas").AddComponent<Canvas>();
        var view = RectLayout.Create("View", canvas.SceneObject);
        view.Stretch(0, 40, 0, 0);
        var banner = RectLayout.Create("Banner", canvas.SceneObject);
        var o = t.Object("Inset");
        o.SetActive(false);
        var inset = o.AddComponent<ModSizeScreenForAds>();
        inset.viewRect = view;
        inset.adsRect = banner;
        inset.bannerHeight = 120;
        o.SetActive(true);
        return (inset, view, banner);
    }

    [Fact]
    public void TheMainViewMakesRoomForTheBannerWhileItShowsAndAVipViewKeepsItsLayoutAtTheStart()
    {
        using var t = TestGame.Create();
        tevro.ads.Ads.Init();
        var (_, view, banner) = Inset(t);
        Assert.Equal(Vector2.Zero, view.OffsetMin);
        Assert.False(banner.SceneObject.ActiveSelf);

        t.Ads.SetAvailable(AdFormat.Banner, true);
        tevro.ads.Ads.ShowBanner();
        Assert.Equal(120, view.OffsetMin.Y);
        Assert.Equal(120, banner.SizeDelta.Y);
        Assert.True(banner.SceneObject.ActiveSelf);
        tevro.ads.Ads.HideBanner();
        Assert.Equal(Vector2.Zero, view.OffsetMin);
        Assert.False(banner.SceneObject.ActiveSelf);

        using var vip = TestGame.Create();
        UserProperty.Vip = new StatValue(1);
        var (_, vipView, _) = Inset(vip);
        Assert.Equal(new Vector2(0, 40), vipView.OffsetMin);
    }

    [Fact]
    public void TheAdButtonFollowsAvailabilityAndTheHeldBackSkipButtonShowsTwoRealSecondsLater()
    {
        using var t = TestGame.Create();
        tevro.ads.Ads.Init();
        var ad = t.Object("Ad");
        var skip = t.Object("Skip");
        var o = t.Object("Guard");
        o.SetActive(false);
        var guard = o.AddComponent<CheckRewardAdsAvailable>();
        guard.rewardAdsBtn = ad;
        guard.skipRewardAdsBtn = skip;
        guard.hideSkipAdsBtn = true;
        o.SetActive(true);
        t.Step();
        Assert.False(ad.ActiveSelf);
        Assert.False(skip.ActiveSelf);
        t.Ads.SetAvailable(AdFormat.Rewarded, true);
        Time.TimeScale = 0;
        t.StepSeconds(1.9);
        Assert.True(ad.ActiveSelf);
        Assert.False(skip.ActiveSelf);
        t.StepSeconds(0.15);
        Assert.True(skip.ActiveSelf);
    }

    [Theory]
    [InlineData(86400 + 3600 + 60 + 1, "01", "01", "01")]
    [InlineData(10 * 3600 + 25 * 60 + 9, "10", "25", "09")]
    [InlineData(0, "00", "00", "00")]
    public void TheSplitCountdownDropsWholeDaysAndPadsEachPart(float seconds, string h, string m, string s)
    {
        using var t = TestGame.Create();
        var o = t.Object("Countdown");
        var labels = new[] { "H", "M", "S" }.Select(n => new SceneObject(n, o).AddComponent<Label>()).ToArray();
        o.SetActive(false);
        var countdown = o.AddComponent<UICountDownTime>();
        var split = o.AddComponent<UICountDownTimeSeperator>();
        (split.hourText, split.minuteText, split.secondText) = (labels[0], labels[1], labels[2]);
        countdown.seconds = seconds;
        o.SetActive(true);
        t.Step();
        Assert.Equal(new[] { h, m, s }, labels.Select(l => l.Text));
        if (seconds < 60) return;
        // Ticking once a second, the labels follow the widget's own count, not a second ahead of it.
        t.StepSeconds(1);
        Assert.Equal(countdown.seconds, seconds - 1, 1);
        Assert.Equal(((long)Math.Round(seconds - 1) % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture), labels[2].Text);
        Assert.Contains(t.Log.Texts, l => l.StartsWith("Start - Time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSwitchTargetsColourTheirLabelAndFireTheirTriggers()
    {
        using var t = TestGame.Create();
        var label = t.Object("Label").AddComponent<Label>();
        var colour = label.AddComponent<UISwitchTextColorTarget>();
        colour.on = new Color32(255, 0, 0, 255);
        colour.off = new Color32(0, 0, 255, 51);
        colour.On = true;
        Assert.Equal(new Color(1, 0, 0, 1), label.Color);
        colour.On = false;
        Assert.Equal(new Color(0, 0, 1, 0.2f), label.Color);

        var animated = t.Object("Animated");
        var animator = animated.AddComponent<Animator>();
        var target = animated.AddComponent<UISwitchAnimtionTarget>();
        target.On = true; // no controller yet: stored only
        Assert.True(target.On);
        animator.Controller = new AnimatorController().AddTrigger("On").AddTrigger("Off");
        target.On = false;
        Assert.False(target.On);
        Assert.Equal(Animator.ParameterId("Off"), target.k_Off);
    }
}
