using System.Globalization;
using System.Text;

namespace tevro.platform;

/// <summary>An event as the desktop sink received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters)
{
    /// <summary>The value of a parameter, or none.</summary>
    public object? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;

    /// <summary>"name key=value key=value", values in the invariant culture.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(Name);
        foreach (var (key, value) in Parameters)
            sb.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
