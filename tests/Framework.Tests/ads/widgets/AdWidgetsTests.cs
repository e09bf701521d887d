/*
 * Tests the scene widgets that react to ads: a background that follows the banner's height,
 * buttons for interstitials and rewarded ads, and a native ad area. Builders make a canvas of
 * known scale with the widget under it; buttons and native areas stay inactive until their
 * references are set. Tests then change the ad state through displayers, plugin replies or Ads,
 * step frames where a widget reacts late, and compare visible nodes, button state, results heard
 * and plugin calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using tevro.ads;
using tevro.engine;
using static tevro.ads.AdsNetworkID;
using static tevro.ads.AdsType;

namespace tevro.tests.ads;

/// <summary>A network whose banner takes 150 pixels; its other formats are the scripted ones.</summary>
internal sealed class TallBannerNetwork(AdsNetworkConfig config) : AdsNetwork(config)
{
    /// <summary>
    /// Nothing to start: the displayer is filled as it is created below.
    /// </summary>
    public override void Init() { }

    /// <summary>
    /// Returns a banner for whatever type is asked, so tests configure this network with BANNER
    /// alone. Init fills it, so it is ready before the caller gets it.
    /// </summary>
    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config)
    {
        var banner = new Banner(this, config);
        banner.Init();
        return banner;
    }

    public override string ToString() => "tall";

    public sealed class Banner(AdsNetwork network, DisplayConfig config) : AdsDisplayer(BANNER, network, config)
    {
        public override Vector2 Size => new(0, 150);
        public override void Init() => Fill();
        /// <summary>
        /// Readiness is set before the event is raised, so a listener that asks at once already
        /// finds the banner available.
        /// </summary>
        public void Fill()
        {
            IsAdReady = true;
            RaiseAdsLoaded();
        }
        public override void Load() { }
        public override void Show() { }
        public override void Hide() { }
    }
}

public class AdWidgetsTests
{
    /// <summary>
    /// A constant pixel size keeps the arithmetic plain: at scale 2, one canvas unit covers two
    /// pixels.
    /// </summary>
    private static SceneObject Canvas(float scale)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = scale;
        return canvas.SceneObject;
    }

    /// <summary>
    /// The starting height of 10 differs from the heights the tests expect, so it shows whether the
    /// widget has resized yet.
    /// </summary>
    private static UIAdsBannerBackground Background(SceneObject parent, SafeArea? safeArea = null)
    {
        var rect = RectLayout.Create("Banner Background", parent);
        rect.SizeDelta = new Vector2(0, 10);
        var background = rect.SceneObject.AddComponent<UIAdsBannerBackground>();
        background.safeArea = safeArea;
        return background;
    }

    /// <summary>
    /// At scale 2 the banner's 150 pixels are 75 units. A safe area inset of 60 pixels adds 30
    /// more, which makes 105.
    /// </summary>
    [Theory]
    [InlineData(null, 75f)]
    [InlineData(60, 105f)]
    public void TheBannerBackgroundTakesTheBannersHeightInCanvasUnitsAFrameLaterWithTheSafeAreasBottom(int? inset, float height)
    {
        using var f = new AdsFixture().Networks(ADMOB).Format(BANNER, (ADMOB, 1));
        AdsFactory.Serve(ADMOB, static c => new TallBannerNetwork(c));
        f.Init();
        var canvas = Canvas(2);
        SafeArea? safe = null;
        if (inset is { } bottom)
        {
            // Cuts the inset off the bottom: with 60 the area starts at y 60 and is 900 pixels
            // high.
            f.T.Game.Screen.SafeAreaOverride = new Rect(0, bottom, 540, 960 - bottom);
            safe = RectLayout.Create("Safe", canvas).SceneObject.AddComponent<SafeArea>();
        }
        var background = Background(canvas, safe);
        // With no banner up, the background has hidden itself by the end of its first frame.
        f.T.Step();
        Assert.False(background.SceneObject.ActiveSelf);

        Ads.ShowBanner();
        Assert.True(background.SceneObject.ActiveSelf);
        var rect = (RectLayout)background.SceneObject.Transform;
        // Visible at once but still at its old height; the size follows in the next frame.
        Assert.Equal(10, rect.SizeDelta.Y);
        f.T.Step();
        Assert.Equal(new Vector2(0, height), rect.SizeDelta);

        Ads.HideBanner();
        f.T.Step(2);
        Assert.False(background.SceneObject.ActiveSelf);
        // Hiding switches the object off and leaves its last height in place.
        Assert.Equal(height, rect.SizeDelta.Y);
    }

    /// <summary>
    /// NoInlining keeps the strong reference in this method's own frame, which is gone on return;
    /// inlined into the test, a local might keep the widget alive through the collection. The step
    /// after Destroy lets the destruction take effect before the weak reference is handed out.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DestroyedBackground(TestKitGame t)
    {
        var background = Background(Canvas(1));
        t.Step();
        SceneObject.Destroy(background.SceneObject);
        t.Step();
        return new WeakReference(background);
    }

    /// <summary>
    /// A handler still attached to the banner event would keep the widget reachable, so a dead weak
    /// reference proves that it was detached.
    /// </summary>
    [Fact]
    public void ADestroyedBannerBackgroundLeavesTheBannerEvent()
    {
        using var f = new AdsFixture().Networks(ADMOB).Format(BANNER, (ADMOB, 1));
        AdsFactory.Serve(ADMOB, static c => new TallBannerNetwork(c));
        f.Init();
        var gone = DestroyedBackground(new TestKitGame(f.T));
        Ads.ShowBanner();
        f.T.Step();
        // The second collection takes objects that the first could not free because their
        // finalizers had yet to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>Steps the fixture's game; kept apart so the helper above holds no local of the widget.</summary>
    internal sealed class TestKitGame(tevro.testkit.TestGame t)
    {
        public void Step() => t.Step();
    }

    private static (T Widget, Button Button, SceneObject Ready, SceneObject NotAvailable) Button<T>(SceneObject parent) where T : Component, new()
    {
        var o = RectLayout.Create(typeof(T).Name, parent).SceneObject;
        // Wired before it is enabled, as a screen's data is.
        o.SetActive(false);
        var button = o.AddComponent<Button>();
        var ready = new SceneObject("Ready", o);
        var none = new SceneObject("Not Available", o);
        var widget = o.AddComponent<T>();
        // A widget that matches neither type gets no nodes. The rewarded interstitial button has
        // no case of its own, and its test relies on one of these two matching it.
        switch (widget)
        {
            case UIInterstitialButton b: (b.readyNode, b.notAvailableNode) = (ready, none); break;
            case UIRewardAdsButton b: (b.readyNode, b.notAvailableNode) = (ready, none); break;
        }
        o.SetActive(true);
        return (widget, button, ready, none);
    }

    /// <summary>
    /// Joins the three signs into one value: (true, false, true) means an ad can be shown, (false,
    /// true, false) that there is none.
    /// </summary>
    private static (bool Ready, bool NotAvailable, bool Interactable) State(Button b, SceneObject ready, SceneObject none) => (ready.ActiveSelf, none.ActiveSelf, b.Interactable);

    /// <summary>
    /// A click gives one result, but at different times: with nothing loaded, false arrives within
    /// the click, while with an ad on screen the list does not grow until the ad closes.
    /// </summary>
    [Fact]
    public void AnInterstitialButtonShowsAvailabilityAndReportsTheAdsRealResult()
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Format(INTERSTITIAL, (APPLOVIN, 1)).Init();
        var (widget, button, ready, none) = Button<UIInterstitialButton>(Canvas(1));
        var results = new List<bool>();
        widget.showAdsCompleted.AddListener(results.Add);
        f.T.Step();
        Assert.Equal((false, true, false), State(button, ready, none));
        // None to show: the button hears so, not a success.
        widget.OnButtonClicked();
        Assert.Equal(new[] { false }, results);

        f.Displayer(APPLOVIN, INTERSTITIAL).Fill();
        Assert.Equal((true, false, true), State(button, ready, none));
        widget.OnButtonClicked();
        Assert.Equal(new[] { false }, results);
        f.Displayer(APPLOVIN, INTERSTITIAL).Close(rewarded: true);
        f.T.Step();
        Assert.Equal(new[] { false, true }, results);
        Assert.Equal((false, true, false), State(button, ready, none));
    }

    /// <summary>
    /// No reward reply is sent, so the dismissal reports false. The empty list before it shows that
    /// the ad's appearance alone reports nothing.
    /// </summary>
    [Fact]
    public void ARewardedInterstitialButtonHearsWhetherTheRewardWasEarned()
    {
        using var a = new AdmobFixture(formats: x => x.Format(RWD_INTER, (ADMOB, 1)));
        var (widget, button, ready, none) = Button<UIRewardInterstitialButton>(Canvas(1));
        var results = new List<bool>();
        widget.showAdsCompleted.AddListener(results.Add);
        a.F.T.Step();
        Assert.Equal((false, true, false), State(button, ready, none));
        a.Reply("RewardedInterstitial_onAdLoaded");
        Assert.Equal((true, false, true), State(button, ready, none));
        widget.OnButtonClicked();
        a.Reply("RewardedInterstitial_onAdShowed");
        Assert.Empty(results);
        a.Reply("RewardedInterstitial_OnDismissed");
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// The general result is raised first and then the matching reward or cancel event, so two
    /// closed ads give four entries.
    /// </summary>
    [Fact]
    public void ARewardedButtonReportsTheResultThenRewardOrCancelAndPassesItsAction()
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Format(REWARDED, (APPLOVIN, 1)).Init();
        var (widget, button, ready, none) = Button<UIRewardAdsButton>(Canvas(1));
        var heard = new List<string>();
        widget.showAdsCompleted.AddListener(r => heard.Add("completed " + r));
        widget.onAdsRewarded.AddListener(() => heard.Add("rewarded"));
        widget.onAdsCanceled.AddListener(() => heard.Add("canceled"));
        f.T.Step();
        Assert.Equal((false, true, false), State(button, ready, none));
        var unit = f.Displayer(APPLOVIN, REWARDED);
        unit.Fill();
        Assert.Equal((true, false, true), State(button, ready, none));

        // Set to a foreign value first, so that finding the default after the click proves the old
        // action did not stay behind.
        Ads.CustomAction = "other";
        widget.OnButtonClicked();
        Assert.Equal(Ads.DefaultAction, Ads.CustomAction);
        Assert.False(button.Interactable);
        unit.Close(rewarded: true);
        // Closing used up the ad, so the unit is filled again before the second click.
        unit.Fill();
        widget.OnButtonClicked();
        unit.Close(rewarded: false);
        Assert.Equal(new[] { "completed True", "rewarded", "completed False", "canceled" }, heard);
    }

    /// <summary>
    /// Turning ads off deactivates the widget's object, and turning them on does not undo that;
    /// whoever wants the button back must activate it.
    /// </summary>
    [Fact]
    public void ARewardedButtonHidesWhileAdsAreOffAndComesBackOnlyWhenEnabledAgain()
    {
        using var f = new AdsFixture().Networks(APPLOVIN).Format(REWARDED, (APPLOVIN, 1)).Init();
        var (widget, _, _, _) = Button<UIRewardAdsButton>(Canvas(1));
        f.T.Step();
        Assert.True(widget.SceneObject.ActiveSelf);
        Ads.SetDisplayable(false);
        Assert.False(widget.SceneObject.ActiveSelf);
        Ads.SetDisplayable(true);
        Assert.False(widget.SceneObject.ActiveSelf);
        widget.SceneObject.SetActive(true);
        Assert.True(widget.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The area is stretched over the canvas, and the content hangs from its own top left corner,
    /// with topLeft measured from the canvas's bottom left. References are set while the holder is
    /// inactive, so the widget finds them when it is enabled.
    /// </summary>
    private static UINativeAds Native(SceneObject canvas, Vector2 topLeft, NativeAdsType type = NativeAdsType.MEDIUM)
    {
        var area = RectLayout.Create("Native", canvas);
        area.Stretch();
        var holder = area.SceneObject;
        holder.SetActive(false);
        var background = new SceneObject("Background", holder);
        var content = RectLayout.Create("Content", holder);
        content.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), topLeft, new Vector2(300, 250));
        var native = holder.AddComponent<UINativeAds>();
        (native.adsType, native.background, native.content) = (type, background, content);
        holder.SetActive(true);
        return native;
    }

    /// <summary>
    /// Canvas heights count up from the bottom while the plugin's top counts down: 1920 - 1800 =
    /// 120. A corner at 2000 lies 80 above the screen and is held at 0, with the size left as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(1800, 120)]
    [InlineData(2000, 0)]
    public void TheNativeRectangleIsInPixelsFromTheTopAndStaysOnTheScreen(float cornerY, float top)
    {
        using var a = new AdmobFixture(formats: x => x.Format(NATIVE, (ADMOB, 1)));
        a.F.T.Game.Screen.Resize(1080, 1920);
        a.Plugin.ReadyLayouts.Add(1);
        Native(Canvas(1), new Vector2(30, cornerY));
        a.F.T.Step(2);
        // The recorded calls are passed as the message, since a failed true-check would otherwise
        // not show what was sent.
        Assert.True(a.Plugin.Calls.Contains($"ShowNativeAds 1 {top} 30 300 250 #FFFFFF #FFFFFF"), string.Join("; ", a.Plugin.Calls));
    }

    [Fact]
    public void ANativeWidgetWaitsForItsLayoutThenShowsOnceAndHidesWhenDisabled()
    {
        using var a = new AdmobFixture(formats: x => x.Format(NATIVE, (ADMOB, 1)));
        var native = Native(Canvas(1), new Vector2(30, 900), NativeAdsType.SMALL);
        a.F.T.Step(2);
        Assert.Contains("native_no_fill", a.F.Events);
        Assert.False(native.background!.ActiveSelf);
        Assert.Equal(0, a.Plugin.Count("ShowNativeAds"));

        // Adding a ready layout tells nobody; the notice after it makes the widget ask again. The
        // second notice must not repeat the show while the ad is up.
        a.Plugin.ReadyLayouts.Add(0);
        Ads.Notify(NATIVE);
        Ads.Notify(NATIVE);
        Assert.Equal(1, a.Plugin.Count("ShowNativeAds"));
        Assert.True(native.background.ActiveSelf);

        native.SceneObject.SetActive(false);
        Assert.Equal(1, a.Plugin.Count("HideNativeAds 0"));
        // Enabling the widget shows the ad again without a new notice, as its layout is still
        // ready.
        native.SceneObject.SetActive(true);
        Assert.Equal(2, a.Plugin.Count("ShowNativeAds"));
    }

    /// <summary>
    /// With ads off the widget does not get as far as setting itself up, so initialized stays
    /// false. No native event is logged either, where a request without a ready layout would have
    /// left native_no_fill.
    /// </summary>
    [Fact]
    public void WithAdsOffTheNativeWidgetHidesItsAreaAndAsksForNothing()
    {
        using var f = new AdsFixture(adsEnabled: false).Networks(APPLOVIN).Format(NATIVE, (APPLOVIN, 1)).Init();
        var native = Native(Canvas(1), new Vector2(30, 900));
        f.T.Step(2);
        Assert.False(native.initialized);
        Assert.False(native.background!.ActiveSelf);
        Assert.False(native.content!.SceneObject.ActiveSelf);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("native", StringComparison.Ordinal));
    }
}
