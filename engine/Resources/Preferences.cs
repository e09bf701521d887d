/*
 * Keeps a game's preferences in memory and forwards the static calls to the store of the current
 * game. The store reads its file once, when it is made, and from then on answers from a dictionary
 * of boxed int, float and string values. Changes only set a dirty flag and reach the disk when
 * Save is called, so a change with no later Save is lost. A read-only store still takes changes,
 * but only in memory.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tevro.engine;

/// <summary>Key-value preferences of the current game, kept in a file in the data folder.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up on each call, so callers follow whichever game is current; without one they get an
    /// exception, not the fallback.
    /// </summary>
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
    /// <summary>
    /// Set by changes made through the store; only a successful write clears it.
    /// </summary>
    private bool _dirty;
    // Set when the folder cannot be written, or when an unreadable file could not be moved aside.
    private bool _readOnly;

    /// <param name="readOnly">Read the file but never write or move it.</param>
    public PreferenceStore(string path, bool readOnly = false)
    {
        _path = path;
        // Must be set before Load, which may reach SetAside, where it decides whether the file may
        // be moved.
        _readOnly = readOnly;
        if (!readOnly && System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is { } folder)
            AtomicFile.RemoveLeftovers(folder, name => name == System.IO.Path.GetFileName(path));
        Load();
    }

    public string Path => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The stored type must match, as nothing is converted: after SetInt("volume", 1),
    /// GetFloat("volume", 0.5f) gives 0.5.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void Set(string key, int value) => Put(key, value);
    public void Set(string key, float value) => Put(key, value);
    /// <summary>
    /// Null is replaced before it is stored, so the key exists afterwards and GetString does not
    /// fall back.
    /// </summary>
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
        if (!_dirty || _readOnly) return;
        try
        {
            var root = new JObject();
            // Each entry becomes an object with one member whose name tells TryRead the type: 5
            // gives {"i": 5} and 0.5f gives {"f": "0.5"}. Floats are written as round-trip text in
            // the invariant culture, so they come back unchanged under any locale.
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
        JObject root;
        try { root = JObject.Parse(File.ReadAllText(_path)); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            SetAside(ex.Message);
            return;
        }
        foreach (var (k, token) in root)
        {
            // One bad entry costs only itself.
            if (!TryRead(token, out var value))
            {
                Log.Warning($"Preferences: the entry '{k}' in {_path} could not be read and is dropped");
                continue;
            }
            // Stored directly rather than through Put, so loading does not count as a change. A
            // dropped entry therefore stays in the file until a Save after a real change rewrites
            // it.
            _values[k] = value;
        }
    }

    private static bool TryRead(JToken? token, out object value)
    {
        value = "";
        if (token is not JObject o) return false;
        if (o["i"] is { Type: JTokenType.Integer } i)
        {
            // An integer beyond long does not arrive as a long, and 3000000000 fits long but not
            // int; both fail the entry instead of being cut to a wrong number.
            if (((JValue)i).Value is not long l || l < int.MinValue || l > int.MaxValue) return false;
            value = (int)l;
            return true;
        }
        // Takes the text Save writes and also a plain JSON number, so "0.5" and 0.5 both load as
        // 0.5f.
        if (o["f"] is JValue { Value: { } f } && float.TryParse(Convert.ToString(f, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var fv))
        {
            value = fv;
            return true;
        }
        if (o["s"] is { Type: JTokenType.String } s)
        {
            value = (string)s!;
            return true;
        }
        return false;
    }

    // The unreadable file is kept; where it cannot be moved out of the way, nothing is written over it.
    private void SetAside(string why)
    {
        if (_readOnly)
        {
            Log.Error($"Preferences: {_path} could not be read ({why}); it is left as it is and preferences start empty");
            return;
        }
        try
        {
            // With the old file out of the way the store stays writable, and the next Save after a
            // change makes a new file at the same path.
            var aside = AtomicFile.KeepAside(_path);
            Log.Error($"Preferences: {_path} could not be read ({why}); kept aside as {aside}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            Log.Error($"Preferences: {_path} could not be read ({why}) nor moved aside ({ex.Message}); it is left as it is and preferences are not saved");
        }
    }
}
