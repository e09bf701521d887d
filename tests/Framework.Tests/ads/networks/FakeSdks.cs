/*
 * Stands in for the two mediation SDKs, so the ad adapters can run without native libraries.
 * Commands are written to Calls as short lines in the order they come, while questions are
 * answered from fields that the test sets and leave no record. Nothing happens by itself: a load
 * neither makes a unit ready nor raises an event, so the test sets readiness and raises the
 * callbacks.
 */
using tevro.engine;
using tevro.platform;

namespace tevro.tests.ads;

/// <summary>The first mediation SDK as a test drives it: units are ready when the test says, calls are recorded.</summary>
internal sealed class FakeMaxSdk : IMaxSdk
{
    /// <summary>
    /// Interstitials and rewarded ads share the wording "load unit" and "show unit", so the unit's
    /// name is what tells them apart.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Serves both interstitials and rewarded ads; a unit stays ready until the test removes it.
    /// </summary>
    public readonly HashSet<string> Ready = new();
    /// <summary>Units that answer ready to that many more checks only, as an ad that expires between them.</summary>
    public readonly Dictionary<string, int> ReadyForChecks = new();
    /// <summary>
    /// The answer for whatever width is asked.
    /// </summary>
    public float AdaptiveHeight = 50;

    public event Action<object?>? OnSdkInitialized;
    /// <summary>
    /// Plays the SDK's start report. InitializeSdk just records its call, so an adapter keeps
    /// waiting until the test calls this.
    /// </summary>
    public void Started() => OnSdkInitialized?.Invoke(null);

    public void SetSdkKey(string sdkKey) => Calls.Add($"key {sdkKey}");
    public void InitializeSdk() => Calls.Add("init");
    public void ShowMediationDebugger() => Calls.Add("debugger");
    public void CreateBanner(string adUnit, MaxBannerPosition position) => Calls.Add($"create banner {adUnit} {position}");
    public void SetBannerExtraParameter(string adUnit, string key, string value) => Calls.Add($"banner {adUnit} {key}={value}");
    public void SetBannerBackgroundColor(string adUnit, Color color) => Calls.Add($"banner {adUnit} background {color}");
    public void ShowBanner(string adUnit) => Calls.Add($"show banner {adUnit}");
    public void HideBanner(string adUnit) => Calls.Add($"hide banner {adUnit}");
    public float GetAdaptiveBannerHeight(float width) => AdaptiveHeight;
    public void LoadInterstitial(string adUnit) => Calls.Add($"load {adUnit}");
    /// <summary>
    /// A unit in Ready answers true at no cost; otherwise a true answer uses up one check. With 1
    /// left, the first check returns true and stores 0, and the second returns false.
    /// </summary>
    public bool IsInterstitialReady(string adUnit)
    {
        if (Ready.Contains(adUnit)) return true;
        if (!ReadyForChecks.TryGetValue(adUnit, out var left) || left <= 0) return false;
        ReadyForChecks[adUnit] = left - 1;
        return true;
    }
    public void ShowInterstitial(string adUnit) => Calls.Add($"show {adUnit}");
    public void LoadRewardedAd(string adUnit) => Calls.Add($"load {adUnit}");
    /// <summary>
    /// Looks at Ready alone; ReadyForChecks has no effect on rewarded ads.
    /// </summary>
    public bool IsRewardedAdReady(string adUnit) => Ready.Contains(adUnit);
    public void ShowRewardedAd(string adUnit) => Calls.Add($"show {adUnit}");

    public MaxAdCallbacks Banner { get; } = new();
    public MaxAdCallbacks Interstitial { get; } = new();
    public MaxAdCallbacks Rewarded { get; } = new();

    public static MaxAdInfo Info(string unit, double revenue = 0) => new(unit, "TestNet", "INTER", revenue);
}

/// <summary>The second mediation SDK as a test drives it.</summary>
internal sealed class FakeIronSourceSdk : IIronSourceSdk
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Plain flags instead of sets of units, since this SDK's load, show and ready calls for these
    /// formats name no unit.
    /// </summary>
    public bool InterstitialReady, RewardedAvailable = false;

    public event Action<IronSourceImpressionData>? ImpressionDataReady;
    public void Impression(IronSourceImpressionData data) => ImpressionDataReady?.Invoke(data);

    public void SetMetaData(string key, string value) => Calls.Add($"meta {key}={value}");
    public void ShouldTrackNetworkState(bool track) => Calls.Add($"track {track}");
    public void Init(string appKey, params string[] adUnits) => Calls.Add($"init {appKey} {string.Join(",", adUnits)}");
    public void ValidateIntegration() => Calls.Add("validate");
    public void SetAdaptersDebug(bool enabled) => Calls.Add($"debug {enabled}");
    public void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position) => Calls.Add($"load banner {size} {position}");
    public void DisplayBanner() => Calls.Add("display banner");
    public void HideBanner() => Calls.Add("hide banner");
    public void LoadInterstitial() => Calls.Add("load interstitial");
    public bool IsInterstitialReady() => InterstitialReady;
    public void ShowInterstitial() => Calls.Add("show interstitial");
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    /// <summary>
    /// A null placement is written as "(none)", which keeps it apart from an empty one in the
    /// record.
    /// </summary>
    public void ShowRewardedVideo(string? placement) => Calls.Add($"show rewarded {placement ?? "(none)"}");

    public IronSourceAdEvents Banner { get; } = new();
    public IronSourceAdEvents Interstitial { get; } = new();
    public IronSourceAdEvents RewardedVideo { get; } = new();

    public static readonly IronSourceAdInfo Info = new("TestNet", "instance");
}
