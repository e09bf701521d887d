using System.Globalization;
using System.Text;

namespace tevro.tracking;

/// <summary>One analytics event: a name and its parameters in the order they were added.</summary>
public class TrackingEvent
{
    protected TrackingEvent(string name, OrderedDictionary<string, object> contents)
    {
        Name = name;
        NameCode = name.GetHashCode(StringComparison.Ordinal);
        this.contents = contents;
    }

    public string Name { get; }
    /// <summary>The routing key of the name.</summary>
    public int NameCode { get; }
    public int? value;
    public OrderedDictionary<string, object> contents;

    public static TrackingEvent Create(string name) => new(name, new OrderedDictionary<string, object>(StringComparer.Ordinal));

    public static TrackingEvent Create(string name, int value) => new(name, new OrderedDictionary<string, object>(StringComparer.Ordinal)) { value = value };

    public static TrackingEvent Create(string name, params object?[] items) => new(name, TrackingHelper.ParseParameters(items));

    /// <summary>Takes the map itself as the parameters.</summary>
    public static TrackingEvent Create(string name, OrderedDictionary<string, object> contents) => new(name, contents);

    /// <summary>"&lt;name&gt; (key,value)|(key,value)|", values in their invariant text form.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (key, v) in contents) sb.Append('(').Append(key).Append(',').Append(Convert.ToString(v, CultureInfo.InvariantCulture)).Append(")|");
        return $"<{Name}> {sb}";
    }
}
