using tevro.engine;
using tevro.platform;

namespace tevro.tracking;

/// <summary>
/// The attribution SDK's side of the analytics: the ad-revenue log that the revenue builders call for every paid
/// ad, whether or not the attribution vendor is configured. The ad format goes under "placement".
/// </summary>
public sealed class AppsFlyerTracking : SingletonComponent<AppsFlyerTracking>
{
    /// <summary>The attribution SDK, registered on the game.</summary>
    public static IAttributionSdk? Sdk
    {
        get => GameServices.Current.Find<IAttributionSdk>();
        set
        {
            if (value is null) GameServices.Current.Remove<IAttributionSdk>();
            else GameServices.Current.Set(value);
        }
    }

    /// <summary>The attribution SDK's developer key, from the analytics configuration.</summary>
    public static string AppToken => ThirdPartyConfig.Ins?.trackingConfig?.appFlyerKey ?? "";

    /// <summary>Starts the SDK, then its ad-revenue module, with debug output while the log is on; not without a developer key.</summary>
    public static void Init()
    {
        if (AppToken == "")
        {
            Log.Error("AppToken of AppsFlyer is empty!!");
            return;
        }
        var sdk = GameServices.Current.Get<IAttributionSdk>();
        var debug = Log.Enabled;
        sdk.InitSdk(AppToken, GlobalConfig.Ins?.iosAppId ?? "", (object?)Ins ?? typeof(AppsFlyerTracking));
        sdk.SetIsDebug(debug);
        sdk.StartSdk();
        sdk.StartAdRevenue();
        sdk.SetAdRevenueDebug(debug);
    }

    /// <summary>One byte per pair of hexadecimal digits; a trailing odd digit is ignored, a pair that is not hexadecimal fails.</summary>
    public static byte[] ConvertHexStringToByteArray(string hexString)
    {
        var bytes = new byte[hexString.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = byte.Parse(hexString.AsSpan(i * 2, 2), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture);
        return bytes;
    }

    public static void OnAdRevenueMax(string monetizationNetwork, double eventRevenue, string revenueCurrency, string adFormat) =>
        LogAdRevenue(AdRevenueMediation.ApplovinMax, monetizationNetwork, eventRevenue, revenueCurrency, adFormat);

    public static void OnAdRevenueIronSource(string monetizationNetwork, double eventRevenue, string revenueCurrency, string adFormat) =>
        LogAdRevenue(AdRevenueMediation.IronSource, monetizationNetwork, eventRevenue, revenueCurrency, adFormat);

    public static void OnAdRevenueAdmob(string monetizationNetwork, double eventRevenue, string revenueCurrency, string adFormat) =>
        LogAdRevenue(AdRevenueMediation.GoogleAdMob, monetizationNetwork, eventRevenue, revenueCurrency, adFormat);

    /// <summary>Hands a push-messaging token to the attribution SDK for its uninstall tracking.</summary>
    public static void UpdateServerUninstallToken(string token)
    {
        if (Game.Current is null || Sdk is not { } sdk) return;
        try { sdk.UpdateServerUninstallToken(token); }
        catch (Exception ex) { Log.Error($"AppsFlyerTracking - the uninstall token could not be handed over: {ex.Message}"); }
    }

    private static void LogAdRevenue(AdRevenueMediation mediation, string network, double revenue, string currency, string adFormat)
    {
        if (Game.Current is null) return;
        if (Sdk is not { } sdk)
        {
            Log.Warning($"AppsFlyerTracking - no attribution SDK is registered; {mediation} ad revenue is not logged");
            return;
        }
        var extra = new Dictionary<string, string>(StringComparer.Ordinal) { [TrackingConstants.kPlacement] = adFormat ?? "" };
        try { sdk.LogAdRevenue(network ?? "", mediation, revenue, currency ?? "", extra); }
        catch (Exception ex) { Log.Error($"AppsFlyerTracking - the ad-revenue log failed: {ex.Message}"); }
    }
}
