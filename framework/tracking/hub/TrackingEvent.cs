using System.Globalization;
using System.Text;
using tevro.ads;

namespace tevro.tracking;

public enum EventType { Normal = 0, Ads = 1 }

/// <summary>What happened to an ad.</summary>
public enum AdsAction { None = 0, Loaded = 1, LoadFailed = 2, Show = 3, RewardReceived = 4, Click = 5, Canceled = 6, NoFill = 7 }

/// <summary>
/// One analytics event: a name and its parameters in the order they were first added. Events are shared:
/// the hub adds the default parameters into <see cref="contents"/> itself, and a vendor may keep the event.
/// </summary>
public class TrackingEvent
{
    protected TrackingEvent(string name, EventType type, OrderedDictionary<string, object> contents)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        NameCode = name.GetHashCode(StringComparison.Ordinal);
        Type = type;
        this.contents = contents;
    }

    public string Name { get; }
    /// <summary>Hash of the name, computed once; the hub routes by the name itself.</summary>
    public int NameCode { get; }
    public EventType Type { get; }
    /// <summary>A single value of the event; none unless it was created with one.</summary>
    public int? value;
    public OrderedDictionary<string, object> contents;

    internal static OrderedDictionary<string, object> NewContents() => new(StringComparer.Ordinal);

    public static TrackingEvent Create(string name) => new(name, EventType.Normal, NewContents());

    public static TrackingEvent Create(string name, int value) => new(name, EventType.Normal, NewContents()) { value = value };

    /// <summary>Parameters from items read as alternating keys and values (<see cref="TrackingHelper.ParseParameters"/>).</summary>
    public static TrackingEvent Create(string name, params object?[] items) => new(name, EventType.Normal, TrackingHelper.ParseParameters(items));

    /// <summary>Takes the map itself as the parameters.</summary>
    public static TrackingEvent Create(string name, OrderedDictionary<string, object> contents) =>
        new(name, EventType.Normal, contents ?? throw new ArgumentNullException(nameof(contents)));

    /// <summary>"&lt;name&gt; (key,value)|(key,value)|", values in their invariant text form.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append('<').Append(Name).Append("> ");
        foreach (var (key, v) in contents) sb.Append('(').Append(key).Append(',').Append(TextOf(v)).Append(")|");
        return sb.ToString();
    }

    /// <summary>A parameter value as text: decimal integers, doubles with '.', True or False.</summary>
    public static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}

/// <summary>An event about one ad; its network and placement also lead its parameters, which is what vendors read.</summary>
public sealed class TrackingAdsEvent : TrackingEvent
{
    private TrackingAdsEvent(string name, AdsType adsType, AdsAction action, string adsNetwork, string placement)
        : base(name, EventType.Ads, NewContents())
    {
        AdsType = adsType;
        Action = action;
        AdsNetwork = adsNetwork ?? "";
        Placement = placement ?? "";
        contents[TrackingConstants.kAdNetwork] = AdsNetwork;
        contents[TrackingConstants.kPlacement] = Placement;
    }

    public AdsType AdsType { get; }
    public AdsAction Action { get; }
    public string AdsNetwork { get; }
    public string Placement { get; }

    public static TrackingAdsEvent CreateAds(string name, AdsType adsType, AdsAction action, string adsNetwork, string placement) =>
        new(name, adsType, action, adsNetwork, placement);

    /// <summary>As the five-argument form, then the parsed items over the parameters: an item may replace the network or placement.</summary>
    public static TrackingAdsEvent CreateAds(string name, AdsType adsType, AdsAction action, string adsNetwork, string placement, params object?[] items)
    {
        var e = new TrackingAdsEvent(name, adsType, action, adsNetwork, placement);
        foreach (var (key, v) in TrackingHelper.ParseParameters(items)) e.contents[key] = v;
        return e;
    }
}
