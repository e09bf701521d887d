using System.Numerics;
using tevro.engine;
using tevro.tracking;

namespace tevro.ads;

/// <summary>
/// Keeps the banner's height free while a banner shows: active and as high as the banner (plus the safe area's
/// bottom inset when one applies), inactive otherwise. It follows the banner from its start until it is destroyed.
/// </summary>
public sealed class UIAdsBannerBackground : Component
{
    public SafeArea? safeArea;
    private Canvas? canvas;
    private RectLayout? rect;
    private Action<bool>? onVisibility;
    private Action? onSafeArea;

    private Canvas? Canvas => canvas is { IsAlive: true } c ? c : canvas = Canvas.Of(SceneObject.Parent ?? SceneObject);
    private RectLayout? Rect => rect ??= SceneObject.Transform as RectLayout;

    protected override void Start()
    {
        onVisibility = UpdateBannerBackground;
        Ads.onBannerVisibilityChanged += onVisibility;
        UpdateBannerBackground(Ads.IsShowing(AdsType.BANNER));
        if (safeArea is null) return;
        onSafeArea = () => UpdateBannerBackground(Ads.IsShowing(AdsType.BANNER));
        safeArea.onApplied += onSafeArea;
    }

    // The event outlives the screen: a background left on it would be called after it is gone.
    protected override void OnDestroy()
    {
        if (onVisibility is not null) Ads.onBannerVisibilityChanged -= onVisibility;
        if (onSafeArea is not null && safeArea is not null) safeArea.onApplied -= onSafeArea;
        onVisibility = null;
        onSafeArea = null;
    }

    public void UpdateBannerBackground(bool visible)
    {
        if (!IsAlive) return;
        SceneObject.SetActive(visible);
        if (!visible) return;
        var scale = Scale();
        var bannerHeight = Ads.BannerSize / scale;
        this.CallInNextFrame(() =>
        {
            var target = bannerHeight;
            if (safeArea is { IsAlive: true, ApplyingSafeArea: true }) target += SafeArea.GetSafeArea().y / scale;
            if (Rect is { } r) r.SizeDelta = new Vector2(0, target);
        });
    }

    private float Scale() => Canvas?.ScaleFactor is > 0 and var s ? s : 1;
}

/// <summary>
/// A button that shows an interstitial and shows whether one is there. <see cref="showAdsCompleted"/> hears how
/// the ad ended: false when none could show.
/// </summary>
public class UIInterstitialButton : Component
{
    public Button? button;
    public SceneObject? readyNode;
    public SceneObject? notAvailableNode;
    public readonly UIEvent<bool> showAdsCompleted = new();
    private Action<Ads>? onNotified;

    protected virtual AdsType AdsType => AdsType.INTERSTITIAL;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Start() => button?.OnClick.AddListener(OnButtonClicked);

    protected override void OnEnable()
    {
        onNotified ??= _ => UpdateAvailabilityAds(Ads.IsAvailable(AdsType));
        Ads.Subscribe(AdsType, onNotified, notifyInstant: true);
    }

    protected override void OnDisable()
    {
        if (onNotified is not null) Ads.Unsubscribe(AdsType, onNotified);
    }

    public void OnButtonClicked()
    {
        if (button is not null) button.Interactable = false;
        Show(ShowAdsCompleted);
        UpdateAvailabilityAds(Ads.IsAvailable(AdsType));
    }

    // The ad that was shown is used up; the next notification may be a while off.
    private void ShowAdsCompleted(bool result)
    {
        if (IsAlive) UpdateAvailabilityAds(Ads.IsAvailable(AdsType));
        showAdsCompleted.Invoke(result);
    }

    /// <summary>Shows the ad; <paramref name="done"/> hears once how it ended.</summary>
    protected virtual void Show(Action<bool> done) => Ads.ShowInterstitial(done);

    public virtual void UpdateAvailabilityAds(bool available)
    {
        readyNode?.SetActive(available);
        notAvailableNode?.SetActive(!available);
        if (button is not null) button.Interactable = available;
    }
}

/// <summary>The same button for a rewarded interstitial; it hears whether the reward was earned.</summary>
public sealed class UIRewardInterstitialButton : UIInterstitialButton
{
    protected override AdsType AdsType => AdsType.RWD_INTER;

    protected override void Show(Action<bool> done) => Ads.ShowRewardInter(done);
}

/// <summary>
/// A button that shows a rewarded ad for <see cref="action"/>. It is there only while ads and rewarded ads may show,
/// can be pressed while one is ready, and reports the result: <see cref="showAdsCompleted"/>, then
/// <see cref="onAdsRewarded"/> or <see cref="onAdsCanceled"/>.
/// </summary>
public sealed class UIRewardAdsButton : Component
{
    public Button? button;
    public SceneObject? readyNode;
    public SceneObject? notAvailableNode;
    public readonly UIEvent<bool> showAdsCompleted = new();
    public readonly UIEvent onAdsRewarded = new();
    public readonly UIEvent onAdsCanceled = new();
    public string action = Ads.DefaultAction;
    private Action<Ads>? onNotified;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Start() => button?.OnClick.AddListener(OnButtonClicked);

    protected override void OnEnable()
    {
        onNotified ??= _ => UpdateAvailabilityAds();
        Ads.Subscribe(onNotified);
        Ads.Subscribe(AdsType.REWARDED, onNotified, notifyInstant: true);
    }

    protected override void OnDisable()
    {
        if (onNotified is null) return;
        Ads.Unsubscribe(onNotified);
        Ads.Unsubscribe(AdsType.REWARDED, onNotified);
    }

    public void UpdateAvailabilityAds()
    {
        if (!IsAlive) return;
        SceneObject.SetActive(Ads.IsDisplayable() && Ads.IsDisplayable(AdsType.REWARDED));
        var available = Ads.IsAvailable(AdsType.REWARDED);
        readyNode?.SetActive(available);
        notAvailableNode?.SetActive(!available);
        if (button is not null) button.Interactable = available;
    }

    public void OnButtonClicked()
    {
        if (button is not null) button.Interactable = false;
        Ads.ShowRewardAds(action, UpdateShowAdsCompleted);
    }

    public void UpdateShowAdsCompleted(bool completed)
    {
        UpdateAvailabilityAds();
        showAdsCompleted.Invoke(completed);
        if (completed) onAdsRewarded.Invoke();
        else onAdsCanceled.Invoke();
    }
}

/// <summary>
/// Marks where a native ad goes: the ad plugin draws it over <see cref="content"/>, in device pixels from the top
/// left of the screen. It asks once per enabling, waits for the layout when it is not ready, and hides it when
/// disabled.
/// </summary>
public sealed class UINativeAds : Component
{
    /// <summary>How far the boot lowered the rendering resolution; the progression floor supplies it.</summary>
    public static Func<float> RenderScale { get; set; } = static () => 1;

    public NativeAdsType adsType = NativeAdsType.MEDIUM;
    public SceneObject? background;
    public RectLayout? content;
    public Color textColor = Color.White;
    public Color actionColor = Color.White;
    public readonly UIEvent<bool> showEvent = new();
    public readonly UIEvent<bool> dismissEvent = new();
    public bool initialized, waitAdsForShow, adsShown;
    private Canvas? canvas;
    private Action<Ads>? onNotified;

    private Canvas? Canvas => canvas is { IsAlive: true } c ? c : canvas = Canvas.Of(SceneObject);

    protected override void Start()
    {
        if (GlobalConfig.Ins is { adsEnabled: true })
        {
            initialized = true;
            UpdateShowingAds();
            return;
        }
        background?.SetActive(false);
        content?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        adsShown = false;
        onNotified ??= _ => OnNativeAdsUpdated();
        Ads.Subscribe(AdsType.NATIVE, onNotified, notifyInstant: true);
        if (initialized) UpdateShowingAds();
    }

    protected override void OnDisable()
    {
        if (onNotified is not null) Ads.Unsubscribe(AdsType.NATIVE, onNotified);
        if (initialized) Ads.HideNative(new NativeAdsData(adsType));
        waitAdsForShow = false;
    }

    private static bool Displayable => Ads.IsDisplayable(AdsType.NATIVE) && Ads.IsDisplayable();

    public void UpdateShowingAds()
    {
        var ready = Ads.IsNativeAdsReady(adsType);
        var visible = false;
        if (Displayable)
        {
            if (ready) ShowAds();
            else
            {
                TrackingManager.OnNativeNoFill();
                waitAdsForShow = true;
            }
            visible = ready;
        }
        UpdateVisibility(visible);
    }

    private void OnNativeAdsUpdated()
    {
        if (adsShown) return;
        if (!Ads.IsNativeAdsReady(adsType) || !Displayable)
        {
            UpdateVisibility(false);
            return;
        }
        if (waitAdsForShow)
        {
            waitAdsForShow = false;
            ShowAds();
        }
        UpdateVisibility(true);
    }

    private void ShowAds()
    {
        adsShown = true;
        Ads.ShowNative(new NativeAdsData(adsType, ScreenRect(), textColor, actionColor));
    }

    /// <summary>The content's rectangle in device pixels, y measured down from the top edge of the screen.</summary>
    public AdsRect ScreenRect()
    {
        if (content is null) return default;
        // A widget enabled in this frame has not been laid out yet.
        engine.Canvas.ForceUpdateCanvases();
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        var c = Canvas;
        var p = c?.WorldToScreen(corners[1]) ?? corners[1];
        var s = RenderScale() is > 0 and var r ? r : 1;
        var scale = c?.ScaleFactor ?? 1;
        var h = Screen.Height / s;
        var top = Math.Clamp(h - p.Y / s, 0, h);
        return new AdsRect(p.X / s, top, content.Size.X * scale / s, content.Size.Y * scale / s);
    }

    private void UpdateVisibility(bool show)
    {
        background?.SetActive(show);
        showEvent.Invoke(show);
        dismissEvent.Invoke(!show);
    }
}
