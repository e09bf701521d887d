using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tevro.engine;

/// <summary>Key-value preferences of the current game, kept in a file in the data folder.</summary>
public static class Preferences
{
    private static PreferenceStore S => Game.Current?.Preferences ?? throw new InvalidOperationException("No game is running");

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.Set(key, value);
    public static void SetFloat(string key, float value) => S.Set(key, value);
    public static void SetString(string key, string value) => S.Set(key, value);
    public static void DeleteKey(string key) => S.Delete(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}

public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private bool _dirty;

    public PreferenceStore(string path)
    {
        _path = path;
        Load();
    }

    public string Path => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void Set(string key, int value) => Put(key, value);
    public void Set(string key, float value) => Put(key, value);
    public void Set(string key, string value) => Put(key, value ?? "");

    public void Delete(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { if (_values.Count > 0) { _values.Clear(); _dirty = true; } }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the file when something changed; a failure is logged and retried at the next save.</summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            var root = new JObject();
            foreach (var (k, v) in _values)
                root[k] = v switch
                {
                    int i => new JObject { ["i"] = i },
                    float f => new JObject { ["f"] = f.ToString("R", CultureInfo.InvariantCulture) },
                    _ => new JObject { ["s"] = (string)v },
                };
            AtomicFile.WriteAllText(_path, root.ToString(Formatting.Indented));
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not write {_path}: {ex.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JObject.Parse(File.ReadAllText(_path));
            foreach (var (k, token) in root)
            {
                if (token is not JObject o) continue;
                if (o["i"] is { Type: JTokenType.Integer } i) _values[k] = (int)i;
                else if (o["f"] is { } f && float.TryParse((string?)f, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) _values[k] = fv;
                else if (o["s"] is { Type: JTokenType.String } s) _values[k] = (string)s!;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidCastException or OverflowException or ArgumentException)
        {
            var aside = AtomicFile.KeepAside(_path);
            Log.Error($"Preferences: {_path} could not be read ({ex.Message}); kept aside as {aside}");
            _values.Clear();
        }
    }
}
