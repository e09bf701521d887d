using System.Globalization;

namespace tevro.platform;

/// <summary>
/// Remote configuration kept on the machine: the values it is made with are what a fetch activates;
/// until then, and for every other key, the defaults answer. Values are held as invariant text.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, string> _fetchable;
    private readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);

    public LocalRemoteConfig(IReadOnlyDictionary<string, string>? values = null) =>
        _fetchable = new Dictionary<string, string>(values ?? new Dictionary<string, string>(), StringComparer.Ordinal);

    public int Fetches { get; private set; }

    public Task<bool> FetchAndActivateAsync()
    {
        Fetches++;
        foreach (var (key, value) in _fetchable) _active[key] = value;
        return Task.FromResult(true);
    }

    public string GetValue(string key) =>
        _active.TryGetValue(key, out var value) || _defaults.TryGetValue(key, out value) ? value : "";

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, value) in defaults) _defaults[key] = Text(value);
    }

    private static string Text(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
