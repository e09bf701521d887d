using tevro.ads;
using tevro.engine;
using static tevro.tracking.TrackingConstants;

namespace tevro.tracking;

/// <summary>
/// The framework's catalogue of events: one builder per event, so that senders never spell a name. The level
/// context (the last level started or ended) belongs to the run; the revenue events read it.
/// </summary>
public sealed partial class TrackingManager
{
    private sealed class LevelContext
    {
        public int Level = 1;
        public string LevelMode = "Normal";
        public float LevelPlayTime;
        public float LevelStartTime;
    }

    // Without a running game there is no run to remember the level for.
    private static LevelContext Context => Game.Current?.Services.GetOrAdd(static _ => new LevelContext()) ?? new LevelContext();

    /// <summary>The number of the current or last level.</summary>
    public static int Level { get => Context.Level; set => Context.Level = value; }
    public static string LevelMode { get => Context.LevelMode; set => Context.LevelMode = value ?? ""; }
    /// <summary>Seconds the last ended level was played.</summary>
    public static float LevelPlayTime { get => Context.LevelPlayTime; set => Context.LevelPlayTime = value; }
    /// <summary>Unscaled time at the last level start.</summary>
    public static float LevelStartTime { get => Context.LevelStartTime; set => Context.LevelStartTime = value; }

    // ---- framework events

    /// <summary>The boot loader before each boot step, with the step's number from 1.</summary>
    public static void OnBootStep(int step) => SendEvent(kBootStep, kStep, step);

    public static void OnBootCompleted() => SendEvent(kBootCompleted);

    /// <summary>
    /// Each new-day login: counts it in the preferences at once and reports days 2 to 30 as "day_play"; the first
    /// day and those after the thirtieth are counted silently.
    /// </summary>
    public static void OnFirstLoginDay()
    {
        var played = Preferences.GetInt(kPlayedDayKey);
        Preferences.SetInt(kPlayedDayKey, played + 1);
        if (played is >= 1 and <= 29) SendEvent(kDayPlayed, kDay, played + 1);
    }

    public static void OnTutorialBegin(string trackingId) => SendEvent(kTutorialBegin, kTutorialId, trackingId);

    public static void OnTutorialSkipped(string trackingId) => SendEvent(kTutorialSkipped, kTutorialId, trackingId);

    /// <summary>A tutorial step closed; <paramref name="step"/> counts the steps of this run from 1.</summary>
    public static void OnTutorialStepCompleted(string trackingId, int step) =>
        SendEvent(kTutorialCompleteStep, kTutorialId, trackingId, kStep, step);

    public static void OnTutorialCompleted(string trackingId) => SendEvent(kTutorialComplete, kTutorialId, trackingId);

    /// <summary>Sends nothing.</summary>
    public static void OnGameStart() { }

    /// <summary>Sends nothing.</summary>
    public static void OnGameEnded() { }

    /// <summary>A level has started: remembered with the unscaled time; no score leaves its pair out.</summary>
    public static void OnLevelStart(int level, string levelMode, int attemptNum, int? score = null)
    {
        SetLevel(level, levelMode);
        LevelStartTime = Time.UnscaledTime;
        SendLevelEvent(kLevelStart, attemptNum, score);
    }

    /// <summary>"level_end" then "level_complete", both with the play time since the level started, halves to even.</summary>
    public static void OnLevelEnd(int level, string levelMode, int attemptNum, int score, bool success)
    {
        SetLevel(level, levelMode);
        LevelPlayTime = Time.UnscaledTime - LevelStartTime;
        var playTime = (int)Math.Round(LevelPlayTime, MidpointRounding.ToEven);
        foreach (var name in (ReadOnlySpan<string>)[kLevelEnd, kLevelComplete])
            SendEvent(name, kLevel, Level, kLevelMode, LevelMode, kAttemptNum, attemptNum, kPlayTime, playTime, kLevelScore, score, kSuccess, success);
    }

    public static void OnLevelFail(int level, string levelMode, int attemptNum, int? score = null)
    {
        SetLevel(level, levelMode);
        SendLevelEvent(kLevelFail, attemptNum, score);
    }

    public static void OnLevelRestart(int level, string levelMode, int attemptNum, int? score = null)
    {
        SetLevel(level, levelMode);
        SendLevelEvent(kLevelRestart, attemptNum, score);
    }

    private static void SetLevel(int level, string levelMode)
    {
        Level = level;
        LevelMode = levelMode;
    }

    private static void SendLevelEvent(string name, int attemptNum, int? score) =>
        SendEvent(name, kLevel, Level, kLevelMode, LevelMode, kAttemptNum, attemptNum, kLevelScore, score);

    /// <summary>The wallet after every gain, with the whole amount gained.</summary>
    public static void OnEarnCurrency(long value, string currency, string source) =>
        SendEvent(kEarnVirtualCurrency, kValue, value, kVirtualCurrencyName, currency, kSource, source);

    /// <summary>The wallet after every use, with the whole change (negative).</summary>
    public static void OnSpendCurrency(long value, string currency, string itemName) =>
        SendEvent(kSpendVirtualCurrency, kValue, value, kVirtualCurrencyName, currency, kItemName, itemName);

    /// <summary>Counts the finished match in the preferences at once; the first 70 are reported.</summary>
    public static void OnMatchFinished()
    {
        var count = Preferences.GetInt(kMatchCountKey) + 1;
        Preferences.SetInt(kMatchCountKey, count);
        if (count <= 70) SendEvent(kMatchFinished, kCount, count);
    }

    /// <summary>A view of the interface has started showing.</summary>
    public static void OnEnterView(string view) => SendEvent(kEnterView, kView, view);

    public static void OnOpenPopup(string name) => SendEvent(kOpenPopup, kPopup, name);

    public static void OnButtonClick(string category, string name) => SendEvent(kBtnClick, kCategory, category, kName, name);

    public static void OnAuthRequired() => SendEvent(kAuthRequired);

    public static void OnAuthSuccess() => SendEvent(kAuthSuccess);

    public static void OnAuthFailed() => SendEvent(kAuthFailed);

    public static void OnFirstIAPPurchased() => SendEvent(kFirstIAPPurchase);

    // ---- ad events

    private static void SendAds(string name, AdsType type, AdsAction action, string adNetwork, string placement) =>
        SendEvent(TrackingAdsEvent.CreateAds(name, type, action, adNetwork, placement));

    private static void SendAds(string name, AdsType type, AdsAction action, string adNetwork, string placement, string adAction) =>
        SendEvent(TrackingAdsEvent.CreateAds(name, type, action, adNetwork, placement, kAction, adAction));

    public static void OnAppOpenAdShow() => SendEvent(kAppOpenAd);

    public static void OnAppOpenAdNoFill(string adNetwork, string placement) => SendEvent(kAppOpenAdNoFill, kAdNetwork, adNetwork, kPlacement, placement);

    public static void OnInterstitialShow(string adNetwork, string placement, string action) =>
        SendAds(kInterstitial, AdsType.INTERSTITIAL, AdsAction.Show, adNetwork, placement, action);

    public static void OnInterstitialLoad(string adNetwork, string placement) =>
        SendAds(kInterstitialLoad, AdsType.INTERSTITIAL, AdsAction.Loaded, adNetwork, placement);

    public static void OnInterstitialClick(string adNetwork, string placement) =>
        SendAds(kInterstitialClick, AdsType.INTERSTITIAL, AdsAction.Click, adNetwork, placement);

    public static void OnInterstitialLoadFailed(string adNetwork, string placement) =>
        SendAds(kInterstitialLoadFailed, AdsType.INTERSTITIAL, AdsAction.LoadFailed, adNetwork, placement);

    public static void OnInterstitialNoFill() => SendEvent(kInterstitialNoFill);

    public static void OnBannerShow(string adNetwork, string placement) => SendAds(kBanner, AdsType.BANNER, AdsAction.Show, adNetwork, placement);

    public static void OnBannerLoad(string adNetwork, string placement) => SendAds(kBannerLoad, AdsType.BANNER, AdsAction.Loaded, adNetwork, placement);

    public static void OnBannerLoadFailed(string adNetwork, string placement) =>
        SendAds(kBannerLoadFailed, AdsType.BANNER, AdsAction.LoadFailed, adNetwork, placement);

    public static void OnBannerNoFill() => SendEvent(kBannerNoFill);

    public static void OnRewardAdsLoad(string adNetwork, string placement) =>
        SendAds(kRewardAdsLoad, AdsType.REWARDED, AdsAction.Loaded, adNetwork, placement);

    public static void OnRewardAdsLoadFailed(string adNetwork, string placement) =>
        SendAds(kRewardAdsLoadFailed, AdsType.REWARDED, AdsAction.LoadFailed, adNetwork, placement);

    public static void OnRewardAdsClick(string adNetwork, string placement, string action) =>
        SendAds(kRewardAdsClick, AdsType.REWARDED, AdsAction.Click, adNetwork, placement, action);

    public static void OnRewardAdsShow(string adNetwork, string placement, string action) =>
        SendAds(kRewardAds, AdsType.REWARDED, AdsAction.Show, adNetwork, placement, action);

    public static void OnRewardAdsComplete(string adNetwork, string placement, string action) =>
        SendAds(kRewardAdsComplete, AdsType.REWARDED, AdsAction.RewardReceived, adNetwork, placement, action);

    public static void OnRewardAdsCanceled(string adNetwork, string placement, string action) =>
        SendAds(kRewardAdsCancel, AdsType.REWARDED, AdsAction.Canceled, adNetwork, placement, action);

    public static void OnRewardAdsNoFill() => SendEvent(kRewardAdsNoFill);

    public static void OnRewardInterShow(string adNetwork, string placement, string action) =>
        SendAds(kRewardInter, AdsType.RWD_INTER, AdsAction.Show, adNetwork, placement, action);

    public static void OnRewardInterShowComplete(string adNetwork, string placement) =>
        SendAds(kRewardInterComplete, AdsType.RWD_INTER, AdsAction.RewardReceived, adNetwork, placement);

    public static void OnRewardInterCancel(string adNetwork, string placement, string action) =>
        SendAds(kRewardInterCancel, AdsType.RWD_INTER, AdsAction.Canceled, adNetwork, placement, action);

    public static void OnRewardInterNoFill() => SendEvent(kRewardInterNoFill);

    public static void OnNativeShow() => SendEvent(kNative);

    public static void OnNativeLoadFailed(string adNetwork, string placement) => SendEvent(kNativeLoadFailed, kAdNetwork, adNetwork, kPlacement, placement);

    public static void OnNativeNoFill() => SendEvent(kNativeNoFill);

    // ---- revenue

    /// <summary>
    /// A paid impression of a mediation network: "ad_impression", then "ad_revenue_sdk", then the attribution SDK's
    /// revenue log of the network's kind ("AppLovin" or "ironSource"; any other network logs nothing more).
    /// </summary>
    public static void OnAdsImpress(string adNetwork, string medium, string source, string adUnitName, string adFormat, string currency, double value)
    {
        SendEvent(kAdsImpression, kAdPlatform, adNetwork, kMedium, medium, kAdSource, source, kAdUnitName, adUnitName,
            kAdFormat, adFormat, kCurrency, currency, kValue, value);
        OnAdRevenueSdk(adFormat, currency, value);
        if (adNetwork == "AppLovin") AppsFlyerTracking.OnAdRevenueMax(source, value, currency, adFormat);
        else if (adNetwork == "ironSource") AppsFlyerTracking.OnAdRevenueIronSource(source, value, currency, adFormat);
    }

    /// <summary>"ad_revenue_sdk" with the format in the analytics' words and the level context.</summary>
    public static void OnAdRevenueSdk(string adFormat, string currency, double value) =>
        SendEvent(kAdsRevenueSdk, kAdFormat, RevenueFormat(adFormat), kLevel, Level, kLevelMode, LevelMode, kValue, value, kCurrency, currency);

    /// <summary>The mediation SDKs' format names as the revenue event reports them; any other text passes unchanged.</summary>
    public static string RevenueFormat(string adFormat) => adFormat switch
    {
        "INTER" => "interstitial",
        "BANNER" or "LEADER" => "banner",
        "REWARDED" => "rewarded_video",
        _ => adFormat,
    };

    /// <summary>
    /// A paid event of the ad plugin. A value above 0.5 cannot be one ad's revenue: only "ad_revenue_sdk_error" is
    /// sent, carrying the ad unit as its format. Otherwise "admob_ad_revenue", "ad_revenue_sdk" and the attribution log.
    /// </summary>
    public static void OnAdmobAdRevenue(AdsValue adsValue)
    {
        ArgumentNullException.ThrowIfNull(adsValue);
        if (adsValue.ValueMicros > 0.5)
        {
            OnAdRevenueSdkError(adsValue.AdUnit, adsValue.CurrencyCode, adsValue.ValueMicros);
            return;
        }
        SendEvent(kAdmobAdRevenue, kValueMicros, adsValue.ValueMicros, kCurrency, adsValue.CurrencyCode, kPrecision, adsValue.PrecisionType,
            kAdUnitId, adsValue.AdUnit, kNetwork, kAdmobNativeNetwork);
        OnAdRevenueSdk(adsValue.AdsFormat, adsValue.CurrencyCode, adsValue.ValueMicros);
        AppsFlyerTracking.OnAdRevenueAdmob(adsValue.AdsSourceName, adsValue.ValueMicros, adsValue.CurrencyCode, adsValue.AdsFormat);
    }

    public static void OnAdRevenueSdkError(string adFormat, string currency, double value) =>
        SendEvent(kAdsRevenueSdkError, kLevel, Level, kLevelMode, LevelMode, kAdFormat, adFormat, kValue, value, kCurrency, currency);
}
