using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using tevro.engine;

namespace tevro.platform;

/// <summary>
/// Remote configuration kept on the machine: a fetch activates the values of a local JSON file (or of the map it
/// was made with); until then, and for every other key, the defaults answer. Values are held as invariant text.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    /// <summary>The game's remote values when it runs offline, as the asset path of their file.</summary>
    public const string DefaultAsset = "GameAssets/RemoteConfigDefaults";

    private readonly IReadOnlyDictionary<string, string>? _values;
    private readonly string? _file;
    private readonly RemoteValues _held = new();

    public LocalRemoteConfig(IReadOnlyDictionary<string, string>? values = null) =>
        _values = new Dictionary<string, string>(values ?? new Dictionary<string, string>(), StringComparer.Ordinal);

    private LocalRemoteConfig(string file) => _file = file;

    /// <summary>Values read from a JSON object of keys and values at each fetch; a missing or broken file activates nothing.</summary>
    public static LocalRemoteConfig FromFile(string path) => new(path);

    /// <summary>The file the game ships with under its assets.</summary>
    public static LocalRemoteConfig FromAssets() => FromFile(Assets.FullPath(DefaultAsset));

    public int Fetches { get; private set; }

    public Task<bool> FetchAndActivateAsync()
    {
        Fetches++;
        if (_values is not null)
        {
            _held.Activate(_values);
            return Task.FromResult(true);
        }
        string text;
        try { text = File.ReadAllText(_file!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"LocalRemoteConfig - no remote values at {_file}: {ex.Message}; the defaults answer");
            return Task.FromResult(false);
        }
        if (RemoteValues.Parse(text, out var problem) is not { } values)
        {
            Log.Error($"LocalRemoteConfig - {_file} cannot be read: {problem}; the defaults answer");
            return Task.FromResult(false);
        }
        _held.Activate(values);
        return Task.FromResult(true);
    }

    public string GetValue(string key) => _held.Get(key);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => _held.SetDefaults(defaults);
}

/// <summary>
/// The values a remote configuration service holds: the last activated ones, then the defaults registered by key,
/// then the empty text. Safe to use from any thread: a fetch may finish on one.
/// </summary>
public sealed class RemoteValues
{
    private readonly object _gate = new();
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);

    public void Activate(IReadOnlyDictionary<string, string> values)
    {
        var copy = new Dictionary<string, string>(values, StringComparer.Ordinal);
        lock (_gate) _active = copy;
    }

    public string Get(string key)
    {
        lock (_gate) return _active.TryGetValue(key, out var value) || _defaults.TryGetValue(key, out value) ? value : "";
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
            foreach (var (key, value) in defaults) _defaults[key] = Text(value);
    }

    /// <summary>A value as the service keeps it: invariant text, "true" or "false" for a flag.</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// A JSON object of keys and values as texts: a text as it stands, a number as written, a flag as "true" or
    /// "false", an object or a list as its compact JSON; a null member is left out. None, with why, for anything else.
    /// </summary>
    public static Dictionary<string, string>? Parse(string json, out string? problem)
    {
        problem = null;
        JToken token;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Decimal,
                MaxDepth = 64,
            };
            token = JToken.ReadFrom(reader);
        }
        catch (JsonException ex)
        {
            problem = "not JSON: " + ex.Message;
            return null;
        }
        if (token is not JObject map)
        {
            problem = "not a JSON object of keys and values";
            return null;
        }
        return Read(map);
    }

    /// <summary>The members of a JSON object as the texts a service keeps (see <see cref="Parse"/>).</summary>
    public static Dictionary<string, string> Read(JObject map)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in map)
        {
            switch (value)
            {
                case null or { Type: JTokenType.Null }: break;
                case JValue { Type: JTokenType.String } text: values[key] = (string)text!; break;
                case JValue { Type: JTokenType.Boolean } flag: values[key] = (bool)flag ? "true" : "false"; break;
                case JValue scalar: values[key] = Text(scalar.Value); break;
                default: values[key] = value.ToString(Formatting.None); break;
            }
        }
        return values;
    }
}
