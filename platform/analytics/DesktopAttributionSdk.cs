using System.Globalization;
using Newtonsoft.Json;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop has no attribution service: what would be sent is one JSON line each in "attribution.jsonl" in the
/// data folder (each ad-revenue log is also a line of the log), and nothing leaves the machine.
/// </summary>
public sealed class DesktopAttributionSdk : IAttributionSdk, IDisposable
{
    public const string FileName = "attribution.jsonl";

    private JsonLinesFile? _file;

    private JsonLinesFile File => _file ??= new JsonLinesFile(Path.Combine(Application.PersistentDataPath, FileName), nameof(DesktopAttributionSdk));

    /// <summary>Whether the SDK was started; its events are written either way, as the SDK would take them.</summary>
    public bool Started { get; private set; }

    public void InitSdk(string devKey, string appId, object callbackReceiver) => File.Append(appId, static (json, appId) =>
    {
        // The developer key is the deployment's; it is not written down.
        json.WritePropertyName("init");
        json.WriteValue(appId);
    });

    public void SetIsDebug(bool debug) => Flag("debug", debug);

    public void StartSdk()
    {
        Started = true;
        Flag("start", true);
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) => File.Append((eventName, eventValues), static (json, e) =>
    {
        json.WritePropertyName("event");
        json.WriteValue(e.eventName);
        WriteMap(json, "values", e.eventValues);
    });

    public void StartAdRevenue() => Flag("start_ad_revenue", true);

    public void SetAdRevenueDebug(bool debug) => Flag("ad_revenue_debug", debug);

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double eventRevenue, string revenueCurrency,
        IReadOnlyDictionary<string, string> additionalParameters)
    {
        var extra = string.Join(" ", additionalParameters.Select(p => $"{p.Key}={p.Value}"));
        Log.Info($"AttributionSdk - ad revenue {mediation} {monetizationNetwork} {eventRevenue.ToString(CultureInfo.InvariantCulture)} {revenueCurrency} {extra}");
        File.Append((monetizationNetwork, mediation, eventRevenue, revenueCurrency, additionalParameters), static (json, r) =>
        {
            json.WritePropertyName("ad_revenue");
            json.WriteValue(r.monetizationNetwork);
            json.WritePropertyName("mediation");
            json.WriteValue(r.mediation.ToString());
            json.WritePropertyName("revenue");
            json.WriteValue(r.eventRevenue);
            json.WritePropertyName("currency");
            json.WriteValue(r.revenueCurrency);
            WriteMap(json, "params", r.additionalParameters);
        });
    }

    /// <summary>The last uninstall-tracking token handed over; kept, never logged.</summary>
    public string? UninstallToken { get; private set; }

    public void UpdateServerUninstallToken(string token) => UninstallToken = token;

    private void Flag(string name, bool value) => File.Append((name, value), static (json, f) =>
    {
        json.WritePropertyName(f.name);
        json.WriteValue(f.value);
    });

    private static void WriteMap(JsonWriter json, string name, IReadOnlyDictionary<string, string> map)
    {
        json.WritePropertyName(name);
        json.WriteStartObject();
        foreach (var (key, value) in map)
        {
            json.WritePropertyName(key);
            json.WriteValue(value);
        }
        json.WriteEndObject();
    }

    public void Dispose() => _file?.Dispose();
}
