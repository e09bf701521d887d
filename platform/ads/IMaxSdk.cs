using tevro.engine;

namespace tevro.platform;

/// <summary>What the mediation SDK tells about one ad: the network that served it, its unit, format and revenue.</summary>
public sealed record MaxAdInfo(string AdUnitIdentifier, string NetworkName, string AdFormat, double Revenue);

public sealed record MaxErrorInfo(int Code, string Message);

public enum MaxBannerPosition { BottomCenter, TopCenter }

/// <summary>
/// The callbacks one ad format of the mediation SDK shares among all its ad units. The SDK raises them on the main
/// thread; a format raises only the ones it has (a banner never rewards).
/// </summary>
public sealed class MaxAdCallbacks
{
    public event Action<string, MaxAdInfo>? Loaded;
    public event Action<string, MaxErrorInfo>? LoadFailed;
    public event Action<string, MaxAdInfo>? Displayed;
    public event Action<string, MaxErrorInfo, MaxAdInfo>? DisplayFailed;
    public event Action<string, MaxAdInfo>? Clicked;
    public event Action<string, MaxAdInfo>? Hidden;
    public event Action<string, MaxAdInfo>? RevenuePaid;
    public event Action<string, MaxAdInfo>? Expanded;
    public event Action<string, MaxAdInfo>? Collapsed;
    public event Action<string, string, MaxAdInfo>? ReceivedReward;

    public void RaiseLoaded(string unit, MaxAdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, MaxErrorInfo error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, MaxAdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, MaxErrorInfo error, MaxAdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, MaxAdInfo info) => Clicked?.Invoke(unit, info);
    public void RaiseHidden(string unit, MaxAdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, MaxAdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseExpanded(string unit, MaxAdInfo info) => Expanded?.Invoke(unit, info);
    public void RaiseCollapsed(string unit, MaxAdInfo info) => Collapsed?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, string reward, MaxAdInfo info) => ReceivedReward?.Invoke(unit, reward, info);
}

/// <summary>The first ad-mediation SDK, shaped after the operations its adapter calls.</summary>
public interface IMaxSdk
{
    void SetSdkKey(string sdkKey);
    void InitializeSdk();
    /// <summary>Raised once the SDK has started; its argument is the SDK's configuration.</summary>
    event Action<object?>? OnSdkInitialized;
    void ShowMediationDebugger();

    void CreateBanner(string adUnit, MaxBannerPosition position);
    void SetBannerExtraParameter(string adUnit, string key, string value);
    void SetBannerBackgroundColor(string adUnit, Color color);
    void ShowBanner(string adUnit);
    void HideBanner(string adUnit);
    /// <summary>The adaptive banner's height in density-independent units for a width (-1: the screen's).</summary>
    float GetAdaptiveBannerHeight(float width);

    void LoadInterstitial(string adUnit);
    bool IsInterstitialReady(string adUnit);
    void ShowInterstitial(string adUnit);

    void LoadRewardedAd(string adUnit);
    bool IsRewardedAdReady(string adUnit);
    void ShowRewardedAd(string adUnit);

    MaxAdCallbacks Banner { get; }
    MaxAdCallbacks Interstitial { get; }
    MaxAdCallbacks Rewarded { get; }
}
