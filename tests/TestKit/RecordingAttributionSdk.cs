using System.Globalization;
using tevro.platform;

namespace tevro.testkit;

/// <summary>An attribution SDK for tests: every call as one line of text, in order.</summary>
public sealed class RecordingAttributionSdk : IAttributionSdk
{
    public List<string> Calls { get; } = new();

    /// <summary>The ad-revenue logs only: "Mediation network revenue currency k=v ...".</summary>
    public IEnumerable<string> Logs => Calls.Where(c => c.StartsWith("revenue ", StringComparison.Ordinal)).Select(c => c["revenue ".Length..]);

    public void InitSdk(string devKey, string appId, object callbackReceiver) => Calls.Add($"init {devKey} {appId} {callbackReceiver.GetType().Name}");
    public void SetIsDebug(bool debug) => Calls.Add($"debug {debug}");
    public void StartSdk() => Calls.Add("start");
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Calls.Add($"event {eventName}" + string.Concat(eventValues.Select(p => $" {p.Key}={p.Value}")));
    public void StartAdRevenue() => Calls.Add("start ad revenue");
    public void SetAdRevenueDebug(bool debug) => Calls.Add($"ad revenue debug {debug}");

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double eventRevenue, string revenueCurrency,
        IReadOnlyDictionary<string, string> additionalParameters) =>
        Calls.Add($"revenue {mediation} {monetizationNetwork} {eventRevenue.ToString(CultureInfo.InvariantCulture)} {revenueCurrency} "
            + string.Join(" ", additionalParameters.Select(p => $"{p.Key}={p.Value}")));

    public void UpdateServerUninstallToken(string token) => Calls.Add("uninstall token");
}
