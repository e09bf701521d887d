using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The desktop has no cloud analytics service: what would be sent is one JSON line each in "cloud-analytics.jsonl" in
/// the data folder, and nothing leaves the machine.
/// </summary>
public sealed class DesktopCloudAnalytics : ICloudAnalytics, IDisposable
{
    public const string FileName = "cloud-analytics.jsonl";

    private JsonLinesFile? _file;

    private JsonLinesFile File => _file ??= new JsonLinesFile(Path.Combine(Application.PersistentDataPath, FileName), nameof(DesktopCloudAnalytics));

    public void LogEvent(string name) => File.Append(name, static (json, name) =>
    {
        json.WritePropertyName("event");
        json.WriteValue(name);
    });

    public void LogEvent(string name, string parameterName, int value) => File.Append((name, parameterName, value), static (json, e) =>
    {
        json.WritePropertyName("event");
        json.WriteValue(e.name);
        json.WritePropertyName("params");
        json.WriteStartObject();
        json.WritePropertyName(e.parameterName);
        json.WriteValue(e.value);
        json.WriteEndObject();
    });

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => File.Append((name, parameters), static (json, e) =>
    {
        json.WritePropertyName("event");
        json.WriteValue(e.name);
        json.WritePropertyName("params");
        json.WriteStartObject();
        foreach (var p in e.parameters)
        {
            json.WritePropertyName(p.Name);
            json.WriteValue(p.Value);
        }
        json.WriteEndObject();
    });

    public void SetUserProperty(string name, string value) => File.Append((name, value), static (json, p) =>
    {
        json.WritePropertyName("user_property");
        json.WriteValue(p.name);
        json.WritePropertyName("value");
        json.WriteValue(p.value);
    });

    public void SetSessionTimeoutDuration(TimeSpan timeout) => File.Append(timeout, static (json, timeout) =>
    {
        json.WritePropertyName("session_timeout_seconds");
        json.WriteValue((long)timeout.TotalSeconds);
    });

    public void Dispose() => _file?.Dispose();
}
