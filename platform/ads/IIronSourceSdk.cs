namespace tevro.platform;

public sealed record IronSourceError(int Code, string Description);

/// <summary>One paid impression as the second mediation SDK reports it; the revenue may be missing.</summary>
public sealed record IronSourceImpressionData(string AdNetwork, string InstanceName, string AdUnit, double? Revenue);

public sealed record IronSourceAdInfo(string AdNetwork, string InstanceName);

public enum IronSourceBannerSize { SMART, BANNER, LARGE }
public enum IronSourceBannerPosition { BOTTOM, TOP }

/// <summary>The ad units the second SDK is started for, in the order it is given them.</summary>
public static class IronSourceAdUnits
{
    public const string REWARDED_VIDEO = "rewardedVideo", INTERSTITIAL = "interstitial", BANNER = "banner";
}

/// <summary>The events of one format of the second SDK; each format raises the ones it has.</summary>
public sealed class IronSourceAdEvents
{
    /// <summary>Banner loaded, interstitial ready; rewarded video availability changed (true: one is there).</summary>
    public event Action<bool>? Available;
    public event Action<IronSourceError>? LoadFailed;
    public event Action? ShowSucceeded;
    public event Action<IronSourceError, IronSourceAdInfo>? ShowFailed;
    public event Action<string, IronSourceAdInfo>? Clicked;
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string, IronSourceAdInfo>? Rewarded;
    public event Action? ScreenPresented;
    public event Action? ScreenDismissed;
    public event Action? LeftApplication;

    public void RaiseAvailable(bool available) => Available?.Invoke(available);
    public void RaiseLoadFailed(IronSourceError error) => LoadFailed?.Invoke(error);
    public void RaiseShowSucceeded() => ShowSucceeded?.Invoke();
    public void RaiseShowFailed(IronSourceError error, IronSourceAdInfo info) => ShowFailed?.Invoke(error, info);
    public void RaiseClicked(string placement, IronSourceAdInfo info) => Clicked?.Invoke(placement, info);
    public void RaiseOpened() => Opened?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseRewarded(string placement, IronSourceAdInfo info) => Rewarded?.Invoke(placement, info);
    public void RaiseScreenPresented() => ScreenPresented?.Invoke();
    public void RaiseScreenDismissed() => ScreenDismissed?.Invoke();
    public void RaiseLeftApplication() => LeftApplication?.Invoke();
}

/// <summary>The second ad-mediation SDK, shaped after the operations its adapter calls.</summary>
public interface IIronSourceSdk
{
    void SetMetaData(string key, string value);
    void ShouldTrackNetworkState(bool track);
    void Init(string appKey, params string[] adUnits);
    void ValidateIntegration();
    void SetAdaptersDebug(bool enabled);
    void OnApplicationPause(bool paused);
    event Action<IronSourceImpressionData>? ImpressionDataReady;

    void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position);
    void DisplayBanner();
    void HideBanner();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();
    /// <summary>Shows a rewarded video for the placement, or the default one when none is given.</summary>
    void ShowRewardedVideo(string? placement);

    IronSourceAdEvents Banner { get; }
    IronSourceAdEvents Interstitial { get; }
    IronSourceAdEvents RewardedVideo { get; }
}
