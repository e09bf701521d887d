using tevro.engine;

namespace tevro.ads;

/// <summary>Ad formats; a value's name is the facade's notification scope for the format.</summary>
public enum AdsType : byte { BANNER = 0, INTERSTITIAL = 1, REWARDED = 2, NATIVE = 3, RWD_INTER = 4, APP_OPEN = 5 }

/// <summary>The ad networks a configuration may name.</summary>
public enum AdsNetworkID : byte { APPLOVIN = 0, RESERVED = 1, IRONSRC = 2, ADMOB = 3, FB_INSTANT = 4, AMAZON = 5 }

/// <summary>The layouts of a native ad.</summary>
public enum NativeAdsType : byte { SMALL = 0, MEDIUM = 1 }

/// <summary>
/// The ad configuration tree, the <c>adsConfig</c> block of <see cref="ThirdPartyConfig"/>. The field names are the
/// asset's keys; this build reads the Android branch everywhere.
/// </summary>
[Serializable]
public class AdsConfig
{
    public bool maxSDKDebug;
    /// <summary>Seconds after which a displayer retries a failed load.</summary>
    public float adsReloadInterval = 3;
    /// <summary>Switches the interstitial cool-down on, and the app-open timer refresh.</summary>
    public bool skipAds = true;
    /// <summary>The first interstitial cool-down, in seconds.</summary>
    public float skipAdsDuration = 90;
    public bool simulateAdsTest;
    public bool simulateShowFailed;
    public bool simulateNoInterstitial;
    public bool simulateNoRewardAds;
    public bool simulateNoRewardInterAds;
    public NativeAdsConfig nativeAds = new();
    /// <summary>The ad networks, in the order they are created.</summary>
    public List<AdsNetworkConfig> networks = new();
    public AdsPlatformConfig ios = new();
    public AdsPlatformConfig android = new();
    public AdsPlatformConfig web = new();
    public AdsPlatformConfig huawei = new();

    public AdsPlatformConfig AdsPlatform => android;

    public AdsNetworkConfig? FindAdsNetwork(AdsNetworkID id) => networks.Find(n => n is not null && n.id == id);

    /// <summary>
    /// Formats whose controllers look up one listed earlier must come after it: rewarded before interstitial (the
    /// cool-down restarts when a rewarded ad closes) and both before app-open (which stands aside while they show).
    /// The problems of the Android list, one line each; none when it is in order.
    /// </summary>
    public List<string> FormatOrderProblems()
    {
        var problems = new List<string>();
        var formats = AdsPlatform?.formats ?? new List<AdsFormatConfig>();
        int First(AdsType type) => formats.FindIndex(f => f is not null && f.type == type);
        void Check(AdsType earlier, AdsType later, string why)
        {
            int e = First(earlier), l = First(later);
            if (l >= 0 && e > l) problems.Add($"{later} is listed before {earlier}: {why}");
        }
        Check(AdsType.REWARDED, AdsType.INTERSTITIAL, "the interstitial cool-down will not restart when a rewarded ad closes");
        Check(AdsType.REWARDED, AdsType.APP_OPEN, "app-open ads will not stand aside while a rewarded ad shows");
        Check(AdsType.INTERSTITIAL, AdsType.APP_OPEN, "app-open ads will not stand aside while an interstitial shows");
        return problems;
    }

    /// <summary>Logs each problem of the format order as a warning.</summary>
    public void WarnFormatOrder()
    {
        foreach (var problem in FormatOrderProblems()) Log.Warning("Ads - formats: " + problem);
    }
}

[Serializable]
public class NativeAdsConfig
{
    public bool noDelayRefresh;
    public int delayRefreshSeconds = 30;
}

/// <summary>One ad network: its id, whether it is created and its keys per platform.</summary>
[Serializable]
public class AdsNetworkConfig
{
    public AdsNetworkID id;
    public bool enabled;
    public bool enableSDKKey = true;
    public PlatformConfig ios = new();
    public PlatformConfig android = new();
    public PlatformConfig web = new();

    public PlatformConfig PlatformConfig => android;
}

[Serializable]
public class PlatformConfig
{
    /// <summary>The network's SDK or application key on the platform.</summary>
    public string sdkKey = "";
}

/// <summary>The formats of one platform, in the order their controllers are created.</summary>
[Serializable]
public class AdsPlatformConfig
{
    public List<AdsFormatConfig> formats = new();
    public List<NetworkUsage> usages = new();

    public AdsFormatConfig? FindAdsFormat(AdsType type) => formats.Find(f => f is not null && f.type == type);
}

[Serializable]
public class AdsFormatConfig
{
    public AdsType type;
    public List<DisplayConfig> displays = new();
}

/// <summary>One ad unit of one network for one format; a lower order is preferred.</summary>
[Serializable]
public class DisplayConfig
{
    public AdsNetworkID networkId;
    public int order = 1;
    public string placement = "";
    public string placement2nd = "";
    public bool useMultiPlacements;
    public List<string> placements = new();
    public List<string> placement2nds = new();

    public override string ToString() => $"{networkId}|{order}";
}

/// <summary>The roles of formats per network, carried in the configuration.</summary>
[Serializable]
public class NetworkUsage
{
    public AdsNetworkID id;
    public List<FormatUsage> formats = new();
    [NonSerialized] private Dictionary<AdsType, FormatUsage>? _formats;

    /// <summary>The usages by format, built from <see cref="formats"/> on first read or while empty; a later entry of a type wins.</summary>
    public Dictionary<AdsType, FormatUsage> Formats
    {
        get
        {
            if (_formats is { Count: > 0 }) return _formats;
            _formats = new Dictionary<AdsType, FormatUsage>();
            foreach (var usage in formats)
                if (usage is not null) _formats[usage.type] = usage;
            return _formats;
        }
    }
}

[Serializable]
public class FormatUsage
{
    public enum ORDER { __ = 0, MAIN = 1, BACKUP = 2 }

    public AdsType type;
    public ORDER order;
}

[Serializable]
public class AdTypeConfig
{
    public string placement = "";
    public int value;
}

[Serializable]
public class AdsActiveConfig
{
    public object? adsNetwork;
}
