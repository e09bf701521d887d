namespace tevro.platform;

/// <summary>The mediation kind an ad-revenue log is filed under.</summary>
public enum AdRevenueMediation { GoogleAdMob, IronSource, ApplovinMax }

/// <summary>The attribution SDK as the analytics reach it: the ad-revenue log of its revenue module, and the uninstall-tracking token.</summary>
public interface IAttributionSdk
{
    /// <summary>Logs the revenue of one paid ad, with additional text parameters.</summary>
    void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double eventRevenue, string revenueCurrency,
        IReadOnlyDictionary<string, string> additionalParameters);

    /// <summary>Takes the push-messaging token, by which the service tells an uninstalled app.</summary>
    void UpdateServerUninstallToken(string token);
}
