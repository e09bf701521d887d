using System.Numerics;
using tevro;
using tevro.ads;
using tevro.engine;

/// <summary>
/// Guards the buttons of a rewarded ad: the ad button shows only while an ad is there to watch; the skip
/// button may be held back for 2 s of real time after the guard comes on.
/// </summary>
public sealed class CheckRewardAdsAvailable : Component
{
    public const float SkipDelaySeconds = 2;

    public bool hideSkipAdsBtn;
    public SceneObject? rewardAdsBtn;
    public SceneObject? skipRewardAdsBtn;
    private float _skipFrom = -1;

    protected override void OnEnable() => _skipFrom = -1;

    protected override void Update()
    {
        rewardAdsBtn?.SetActive(Ads.IsAvailable(AdsType.REWARDED));
        if (skipRewardAdsBtn is null) return;
        if (!hideSkipAdsBtn)
        {
            skipRewardAdsBtn.SetActive(true);
            return;
        }
        if (_skipFrom < 0) _skipFrom = Time.RealTime;
        skipRewardAdsBtn.SetActive(Time.RealTime - _skipFrom >= SkipDelaySeconds);
    }
}

/// <summary>
/// Lays the main view out with or without the banner under it, following the banner's visibility. A VIP
/// player's view keeps its own layout when the scene starts.
/// </summary>
public sealed class ModSizeScreenForAds : SingletonComponent<ModSizeScreenForAds>
{
    public bool isHideAdsBegin;
    public RectLayout? viewRect;
    public RectLayout? adsRect;
    public float bannerHeight = 150;

    protected override void Awake()
    {
        base.Awake();
        Ads.onBannerVisibilityChanged += ChangeViewRect;
        if (isHideAdsBegin || UserProperty.Vip == 0) NoAdsView();
    }

    public void ChangeViewRect(bool show)
    {
        if (!IsAlive) return;
        if (show) AdsView();
        else NoAdsView();
    }

    public void NoAdsView()
    {
        if (viewRect is not null)
        {
            viewRect.OffsetMin = Vector2.Zero;
            viewRect.OffsetMax = Vector2.Zero;
        }
        adsRect?.SceneObject.SetActive(false);
    }

    public void AdsView()
    {
        if (viewRect is not null) viewRect.OffsetMin = new Vector2(viewRect.OffsetMin.X, bannerHeight);
        if (adsRect is null) return;
        adsRect.SizeDelta = new Vector2(adsRect.SizeDelta.X, bannerHeight);
        adsRect.SceneObject.SetActive(true);
    }
}

/// <summary>The small native ad's holder, for scene bindings to show or hide.</summary>
public sealed class GameAdsControl : SingletonComponent<GameAdsControl>
{
    public SceneObject? nativeAdsSmall;

    public SceneObject? NativeAdsSmall => nativeAdsSmall is { IsAlive: true } o ? o : null;

    public void NativeAdsSmallActive(bool isShow) => NativeAdsSmall?.SetActive(isShow);
}
