using System.Globalization;
using Newtonsoft.Json;
using tevro.engine;

namespace tevro.tracking;

/// <summary>
/// The desktop's analytics: every event it receives becomes one JSON line in "analytics.jsonl" in the data folder,
/// with the game clock's time, the name, the value and ad fields when the event has them, and the parameters in
/// their order; sign-ins and the quit are lines of their own. Lines are appended and flushed at quit.
/// </summary>
public sealed class RecordingTrackingVendor : TrackingVendor, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private JsonLinesFile? _file;

    /// <summary>The file written to; none before <see cref="Init"/>.</summary>
    public JsonLinesFile? File => _file;

    public override void Init() => _file ??= new JsonLinesFile(Path.Combine(Application.PersistentDataPath, FileName), nameof(RecordingTrackingVendor));

    public override void OnEvent(TrackingEvent trackingEvent) => _file?.Append(trackingEvent, static (json, trackingEvent) =>
    {
        WriteTime(json);
        json.WritePropertyName("name");
        json.WriteValue(trackingEvent.Name);
        if (trackingEvent.value is { } value)
        {
            json.WritePropertyName("value");
            json.WriteValue(value);
        }
        if (trackingEvent is TrackingAdsEvent ads)
        {
            json.WritePropertyName("ads_type");
            json.WriteValue(ads.AdsType.ToString());
            json.WritePropertyName("ads_action");
            json.WriteValue(ads.Action.ToString());
        }
        json.WritePropertyName("params");
        json.WriteStartObject();
        foreach (var (key, v) in trackingEvent.contents)
        {
            json.WritePropertyName(key);
            WriteValue(json, v);
        }
        json.WriteEndObject();
    });

    public override void OnUserLogin(string authId) => _file?.Append(authId, static (json, authId) =>
    {
        WriteTime(json);
        json.WritePropertyName("login");
        json.WriteValue(authId ?? "");
    });

    public override void OnAppQuit()
    {
        _file?.Append(0, static (json, _) =>
        {
            WriteTime(json);
            json.WritePropertyName("quit");
            json.WriteValue(true);
        });
        _file?.Flush();
    }

    private static void WriteTime(JsonWriter json)
    {
        json.WritePropertyName("time");
        json.WriteValue(Time.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
    }

    private static void WriteValue(JsonWriter json, object? value)
    {
        switch (value)
        {
            case string s: json.WriteValue(s); break;
            case bool b: json.WriteValue(b); break;
            case int i: json.WriteValue(i); break;
            case long l: json.WriteValue(l); break;
            case double d: json.WriteValue(d); break;
            case float f: json.WriteValue(f); break;
            default: json.WriteValue(TrackingEvent.TextOf(value)); break;
        }
    }

    public void Dispose() => _file?.Dispose();
}
