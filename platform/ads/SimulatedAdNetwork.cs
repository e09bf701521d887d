using tevro.engine;

namespace tevro.platform;

/// <summary>How the desktop's simulated ad network behaves; the program chooses these.</summary>
public sealed class AdSimulationSettings
{
    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;
    /// <summary>Real seconds a load takes before it answers.</summary>
    public float LatencySeconds { get; init; } = 1.5f;
    /// <summary>Real seconds before an interstitial or app-open ad may be closed.</summary>
    public float InterstitialSeconds { get; init; } = 3;
    /// <summary>Real seconds a rewarded ad runs before it pays.</summary>
    public float RewardSeconds { get; init; } = 3;
    /// <summary>Real seconds after the last restart of the timer before an app-open ad may show again.</summary>
    public float AppOpenDelaySeconds { get; init; } = 90;
    /// <summary>Revenue of one impression in dollars, per kind.</summary>
    public double BannerRevenue { get; init; } = 0.0004;
    public double InterstitialRevenue { get; init; } = 0.006;
    public double RewardedRevenue { get; init; } = 0.012;
    /// <summary>What the rewarded ad being shown pays, in the player's words; the game's placement keys are never shown.</summary>
    public Func<string?>? DescribeReward { get; init; }
    /// <summary>Asked at every load: false gives no rewarded ads, as a launch profile may want.</summary>
    public Func<bool> RewardedOn { get; init; } = static () => true;
}

/// <summary>
/// The desktop's ad network: it answers both mediation SDKs and the app-open ads. Loads answer after
/// <see cref="AdSimulationSettings.LatencySeconds"/> of real time, filled at the configured rate from the game's
/// random stream; shows put an <see cref="AdOverlay"/> on screen and report an impression with its revenue. It
/// reports a show it cannot make in the next frame, as an SDK would, and shows one full-screen ad at a time.
/// </summary>
public sealed class SimulatedAdNetwork : IMaxSdk, IIronSourceSdk, IAppOpenAds
{
    public const int NoFillCode = 204, NotReadyCode = 509;
    public const string UnnamedReward = "Watch it to the end for your reward";
    private const string Max = "max:", Iron = "is:";

    private sealed class Unit
    {
        public bool Ready, Loading;
    }

    private readonly AdSimulationSettings _settings;
    private readonly Dictionary<string, Unit> _units = new();
    private readonly Dictionary<string, AdOverlay> _banners = new();
    private readonly List<(double At, Action Run)> _due = new();
    private AdOverlay? _fullScreen;
    private Driver? _driver;
    private bool _appOpenOn = true, _ironRewardedStarted;
    private double _appOpenFrom;

    public SimulatedAdNetwork(AdSimulationSettings? settings = null) => _settings = settings ?? new AdSimulationSettings();

    public AdSimulationSettings Settings => _settings;

    /// <summary>The full-screen ad on screen, for tests and players that press its button.</summary>
    public AdOverlay? FullScreen => _fullScreen is { IsAlive: true } o ? o : null;

    /// <summary>The banner strips on screen.</summary>
    public IEnumerable<AdOverlay> Banners => _banners.Values.Where(b => b.IsAlive);

    // ---- time

    private static double Now => Time.RealTimeDouble;

    private void After(double seconds, Action run)
    {
        EnsureDriver();
        _due.Add((Now + seconds, run));
    }

    private void EnsureDriver()
    {
        if (_driver is { IsAlive: true } || Game.Current is null) return;
        var root = new SceneObject("Simulated Ads");
        root.KeepAcrossLoads();
        _driver = root.AddComponent<Driver>();
        _driver.Network = this;
        _appOpenFrom = Now;
    }

    private void Tick()
    {
        if (_due.Count == 0) return;
        var now = Now;
        var ready = _due.Where(d => d.At <= now).ToList();
        _due.RemoveAll(d => d.At <= now);
        foreach (var (_, run) in ready) run();
    }

    /// <summary>Runs the network's clock and hears when the player comes back to the app.</summary>
    private sealed class Driver : Component
    {
        public SimulatedAdNetwork? Network;
        protected override void Update() => Network?.Tick();
        protected override void OnApplicationFocus(bool focused)
        {
            if (focused) Network?.CameBack();
        }
    }

    // ---- loading

    private Unit UnitOf(string key) => _units.TryGetValue(key, out var u) ? u : _units[key] = new Unit();

    private bool Filled(bool rewarded) => (!rewarded || _settings.RewardedOn()) && GameRandom.NextDouble() < _settings.FillRate;

    /// <summary>Loads the unit unless it holds an ad or is loading; the answer comes after the latency.</summary>
    private void Load(string key, bool rewarded, Action loaded, Action<int, string> failed)
    {
        var unit = UnitOf(key);
        if (unit.Ready || unit.Loading) return;
        unit.Loading = true;
        After(_settings.LatencySeconds, () =>
        {
            unit.Loading = false;
            if (Filled(rewarded))
            {
                unit.Ready = true;
                loaded();
            }
            else failed(NoFillCode, "No fill");
        });
    }

    private bool Ready(string key) => _units.TryGetValue(key, out var u) && u.Ready;

    /// <summary>Opens a full-screen ad of a loaded unit, or reports the failure in the next frame.</summary>
    private void ShowFullScreen(string key, AdOverlayKind kind, string source, Action<bool> opened, Action<bool> closed, Action failed)
    {
        if (!Ready(key) || FullScreen is not null)
        {
            After(0, failed);
            return;
        }
        _units[key].Ready = false;
        var rewarded = kind is AdOverlayKind.Rewarded or AdOverlayKind.RewardedInterstitial;
        var seconds = rewarded ? _settings.RewardSeconds : _settings.InterstitialSeconds;
        Log.Info($"Ads - simulated {kind} ad from '{source}'");
        var line = !rewarded ? source : _settings.DescribeReward?.Invoke() is { Length: > 0 } words ? words : UnnamedReward;
        _fullScreen = AdOverlay.OpenFullScreen(kind, line, seconds, ranToEnd =>
        {
            _fullScreen = null;
            closed(ranToEnd);
        });
        opened(true);
    }

    // ---- the first mediation SDK

    public MaxAdCallbacks Banner { get; } = new();
    public MaxAdCallbacks Interstitial { get; } = new();
    public MaxAdCallbacks Rewarded { get; } = new();

    public event Action<object?>? OnSdkInitialized;

    public void SetSdkKey(string sdkKey) { }

    public void InitializeSdk() => After(0, () => OnSdkInitialized?.Invoke(null));

    public void ShowMediationDebugger() => Log.Info("Ads - the simulated network has no mediation debugger");

    private static MaxAdInfo Info(string unit, string format, double revenue) => new(unit, "Simulated", format, revenue);

    public void CreateBanner(string adUnit, MaxBannerPosition position) => LoadMaxBanner(adUnit);

    // Its banners reload by themselves, as the SDK's do.
    private void LoadMaxBanner(string adUnit) =>
        Load(Max + "banner:" + adUnit, false, () => Banner.RaiseLoaded(adUnit, Info(adUnit, "BANNER", 0)), (code, message) =>
        {
            Banner.RaiseLoadFailed(adUnit, new MaxErrorInfo(code, message));
            After(_settings.LatencySeconds, () => LoadMaxBanner(adUnit));
        });

    public void SetBannerExtraParameter(string adUnit, string key, string value) { }

    public void SetBannerBackgroundColor(string adUnit, Color color) { }

    public void ShowBanner(string adUnit)
    {
        if (!Ready(Max + "banner:" + adUnit)) return;
        if (OpenBanner(Max + adUnit, "applovin " + adUnit)) Banner.RaiseRevenuePaid(adUnit, Info(adUnit, "BANNER", _settings.BannerRevenue));
    }

    public void HideBanner(string adUnit) => CloseBanner(Max + adUnit);

    public float GetAdaptiveBannerHeight(float width) => 50;

    public void LoadInterstitial(string adUnit) =>
        Load(Max + "inter:" + adUnit, false, () => Interstitial.RaiseLoaded(adUnit, Info(adUnit, "INTER", 0)),
            (code, message) => Interstitial.RaiseLoadFailed(adUnit, new MaxErrorInfo(code, message)));

    public bool IsInterstitialReady(string adUnit) => Ready(Max + "inter:" + adUnit);

    public void ShowInterstitial(string adUnit)
    {
        var info = Info(adUnit, "INTER", _settings.InterstitialRevenue);
        ShowFullScreen(Max + "inter:" + adUnit, AdOverlayKind.Interstitial, "applovin " + adUnit, _ =>
        {
            Interstitial.RaiseDisplayed(adUnit, info);
            Interstitial.RaiseRevenuePaid(adUnit, info);
        }, _ => Interstitial.RaiseHidden(adUnit, info),
            () => Interstitial.RaiseDisplayFailed(adUnit, new MaxErrorInfo(NotReadyCode, "Ad not ready"), info));
    }

    public void LoadRewardedAd(string adUnit) =>
        Load(Max + "rewarded:" + adUnit, true, () => Rewarded.RaiseLoaded(adUnit, Info(adUnit, "REWARDED", 0)),
            (code, message) => Rewarded.RaiseLoadFailed(adUnit, new MaxErrorInfo(code, message)));

    public bool IsRewardedAdReady(string adUnit) => Ready(Max + "rewarded:" + adUnit);

    public void ShowRewardedAd(string adUnit)
    {
        var info = Info(adUnit, "REWARDED", _settings.RewardedRevenue);
        ShowFullScreen(Max + "rewarded:" + adUnit, AdOverlayKind.Rewarded, "applovin " + adUnit, _ =>
        {
            Rewarded.RaiseDisplayed(adUnit, info);
            Rewarded.RaiseRevenuePaid(adUnit, info);
        }, earned =>
        {
            if (earned) Rewarded.RaiseReceivedReward(adUnit, "reward", info);
            Rewarded.RaiseHidden(adUnit, info);
        }, () => Rewarded.RaiseDisplayFailed(adUnit, new MaxErrorInfo(NotReadyCode, "Ad not ready"), info));
    }

    // ---- the second mediation SDK

    IronSourceAdEvents IIronSourceSdk.Banner => IronBanner;
    IronSourceAdEvents IIronSourceSdk.Interstitial => IronInterstitial;
    public IronSourceAdEvents IronBanner { get; } = new();
    public IronSourceAdEvents IronInterstitial { get; } = new();
    public IronSourceAdEvents RewardedVideo { get; } = new();

    public event Action<IronSourceImpressionData>? ImpressionDataReady;

    public void SetMetaData(string key, string value) { }
    public void ShouldTrackNetworkState(bool track) { }
    public void ValidateIntegration() => Log.Info("Ads - the simulated network needs no integration check");
    public void SetAdaptersDebug(bool enabled) { }
    public void OnApplicationPause(bool paused) { }

    public void Init(string appKey, params string[] adUnits)
    {
        if (adUnits.Contains(IronSourceAdUnits.REWARDED_VIDEO)) LoadIronRewarded();
    }

    private void Impression(string unit, double revenue) =>
        ImpressionDataReady?.Invoke(new IronSourceImpressionData("Simulated", "simulated_" + unit, unit, revenue));

    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position) =>
        Load(Iron + "banner", false, () => IronBanner.RaiseAvailable(true), (code, message) => IronBanner.RaiseLoadFailed(new IronSourceError(code, message)));

    public void DisplayBanner()
    {
        if (Ready(Iron + "banner") && OpenBanner(Iron + "banner", "ironsrc banner")) Impression("banner", _settings.BannerRevenue);
    }

    public void HideBanner() => CloseBanner(Iron + "banner");

    public void LoadInterstitial() =>
        Load(Iron + "inter", false, () => IronInterstitial.RaiseAvailable(true), (code, message) => IronInterstitial.RaiseLoadFailed(new IronSourceError(code, message)));

    public bool IsInterstitialReady() => Ready(Iron + "inter");

    void IIronSourceSdk.ShowInterstitial()
    {
        var info = new IronSourceAdInfo("Simulated", "simulated_interstitial");
        ShowFullScreen(Iron + "inter", AdOverlayKind.Interstitial, "ironsrc interstitial", _ =>
        {
            IronInterstitial.RaiseOpened();
            IronInterstitial.RaiseShowSucceeded();
            Impression("interstitial", _settings.InterstitialRevenue);
        }, _ => IronInterstitial.RaiseClosed(), () => IronInterstitial.RaiseShowFailed(new IronSourceError(NotReadyCode, "Ad not ready"), info));
    }

    // The SDK keeps one rewarded video loaded by itself and says when one is there.
    private void LoadIronRewarded()
    {
        _ironRewardedStarted = true;
        Load(Iron + "rewarded", true, () => RewardedVideo.RaiseAvailable(true), (_, _) => After(_settings.LatencySeconds, LoadIronRewarded));
    }

    public bool IsRewardedVideoAvailable() => Ready(Iron + "rewarded");

    public void ShowRewardedVideo(string? placement)
    {
        var info = new IronSourceAdInfo("Simulated", "simulated_rewarded");
        ShowFullScreen(Iron + "rewarded", AdOverlayKind.Rewarded, "ironsrc " + (placement ?? "rewarded video"), _ =>
        {
            RewardedVideo.RaiseAvailable(false);
            RewardedVideo.RaiseOpened();
            Impression("rewarded_video", _settings.RewardedRevenue);
        }, earned =>
        {
            if (earned) RewardedVideo.RaiseRewarded(placement ?? "", info);
            RewardedVideo.RaiseClosed();
            if (_ironRewardedStarted) LoadIronRewarded();
        }, () => RewardedVideo.RaiseShowFailed(new IronSourceError(NotReadyCode, "Ad not ready"), info));
    }

    // ---- the ad plugin's rewarded interstitials

    /// <summary>Loads a rewarded interstitial of the unit; the answer comes after the latency.</summary>
    public void LoadRewardInter(string adUnit, Action loaded, Action failed) =>
        Load("plugin:ri:" + adUnit, true, loaded, (_, _) => failed());

    /// <summary>Shows the unit's loaded rewarded interstitial; <paramref name="closed"/> hears whether it ran to its end.</summary>
    public void ShowRewardInter(string adUnit, Action presented, Action<bool> closed, Action failed) =>
        ShowFullScreen("plugin:ri:" + adUnit, AdOverlayKind.RewardedInterstitial, "admob " + adUnit, _ => presented(), closed, failed);

    /// <summary>Revenue of one rewarded interstitial impression, in dollars.</summary>
    public double RewardInterRevenue => _settings.RewardedRevenue;

    // ---- banners on screen

    private bool OpenBanner(string key, string source)
    {
        if (_banners.TryGetValue(key, out var shown) && shown.IsAlive) return false;
        _banners[key] = AdOverlay.OpenBanner(source);
        return true;
    }

    private void CloseBanner(string key)
    {
        if (_banners.Remove(key, out var shown)) shown.Close();
    }

    // ---- app-open ads

    public event Action<string>? Showed;
    public event Action? Closed;

    public void SetDisplayable(bool displayable)
    {
        EnsureDriver();
        _appOpenOn = displayable;
    }

    public void RestartTimer()
    {
        EnsureDriver();
        _appOpenFrom = Now;
    }

    /// <summary>The player came back to the app: an app-open ad when they are on, the timer has run out and one fills.</summary>
    public void CameBack()
    {
        if (!_appOpenOn || FullScreen is not null || Now - _appOpenFrom < _settings.AppOpenDelaySeconds || !Filled(false)) return;
        const string unit = "app_open";
        _units[Iron + unit] = new Unit { Ready = true };
        ShowFullScreen(Iron + unit, AdOverlayKind.AppOpen, "app-open", _ => Showed?.Invoke(unit), _ =>
        {
            _appOpenFrom = Now;
            Closed?.Invoke();
        }, static () => { });
    }
}
