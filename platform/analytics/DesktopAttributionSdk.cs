using System.Globalization;
using tevro.engine;

namespace tevro.platform;

/// <summary>The desktop has no attribution service: each ad-revenue log is a line of the log, and nothing leaves the machine.</summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double eventRevenue, string revenueCurrency,
        IReadOnlyDictionary<string, string> additionalParameters)
    {
        var extra = string.Join(" ", additionalParameters.Select(p => $"{p.Key}={p.Value}"));
        Log.Info($"AttributionSdk - ad revenue {mediation} {monetizationNetwork} {eventRevenue.ToString(CultureInfo.InvariantCulture)} {revenueCurrency} {extra}");
    }

    /// <summary>The last uninstall-tracking token handed over; kept, never logged.</summary>
    public string? UninstallToken { get; private set; }

    public void UpdateServerUninstallToken(string token) => UninstallToken = token;
}
