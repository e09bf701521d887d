using System.Globalization;
using tevro.testkit;

namespace tevro.tracking;

/// <summary>A vendor for tests: keeps every event, sign-in and quit it receives, in order.</summary>
public sealed class TestTrackingVendor : TrackingVendor
{
    public List<TrackingEvent> Events { get; } = new();
    public List<string> Logins { get; } = new();
    public int Inits { get; private set; }
    public int Quits { get; private set; }
    /// <summary>Called with each event as it arrives.</summary>
    public Action<TrackingEvent>? Received { get; set; }

    /// <summary>The events as "name key=value key=value", values in their invariant text form.</summary>
    public IEnumerable<string> Texts => Events.Select(Text);

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public static string Text(TrackingEvent e) =>
        string.Concat(e.contents.Select(p => " " + p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)).Prepend(e.Name));

    public override void Init() => Inits++;

    public override void OnEvent(TrackingEvent trackingEvent)
    {
        Events.Add(trackingEvent);
        Received?.Invoke(trackingEvent);
    }

    public override void OnUserLogin(string authId) => Logins.Add(authId);

    public override void OnAppQuit() => Quits++;
}

public static class TestTracking
{
    /// <summary>
    /// Adds a <see cref="TestTrackingVendor"/> to the game's analytics configuration, starts the hub and returns the
    /// vendor; it must run before anything else starts the hub.
    /// </summary>
    public static TestTrackingVendor TrackEvents(this TestGame t, bool asDefault = true)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (TrackingManager.Ins is { trackingConfig: not null })
            throw new InvalidOperationException("TrackEvents: the analytics hub has started already; track the events before it starts");
        var config = ThirdPartyConfig.Ins ?? throw new InvalidOperationException("TrackEvents: no ThirdPartyConfig asset");
        var id = config.trackingConfig.vendors.Select(v => v.id).DefaultIfEmpty(0).Max() + 1;
        config.trackingConfig.vendors.Add(new VendorConfig { id = id, name = "Test", className = nameof(TestTrackingVendor), asDefault = asDefault });
        TrackingManager.Init();
        return TrackingManager.Ins!.vendors.OfType<TestTrackingVendor>().Last();
    }
}
