namespace tevro.platform;

/// <summary>The mediation kind an ad-revenue log is filed under.</summary>
public enum AdRevenueMediation { GoogleAdMob, IronSource, ApplovinMax }

/// <summary>
/// The attribution SDK as the analytics reach it: its start, its in-app events, the ad-revenue log of its revenue
/// module, and the uninstall-tracking token.
/// </summary>
public interface IAttributionSdk
{
    /// <summary>Takes the developer key, the app's id and the object the SDK delivers its callbacks to.</summary>
    void InitSdk(string devKey, string appId, object callbackReceiver);

    void SetIsDebug(bool debug);

    void StartSdk();

    /// <summary>Sends an in-app event with its values as texts.</summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues);

    /// <summary>Starts the ad-revenue module.</summary>
    void StartAdRevenue();

    void SetAdRevenueDebug(bool debug);

    /// <summary>Logs the revenue of one paid ad, with additional text parameters.</summary>
    void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double eventRevenue, string revenueCurrency,
        IReadOnlyDictionary<string, string> additionalParameters);

    /// <summary>Takes the push-messaging token, by which the service tells an uninstalled app.</summary>
    void UpdateServerUninstallToken(string token);
}
