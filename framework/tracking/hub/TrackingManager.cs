using tevro.engine;

namespace tevro.tracking;

/// <summary>
/// The analytics hub: the one door through which every part reports what happens. <see cref="Init"/> makes the
/// configured vendors; each event then gets the default parameters and goes to the vendors its name is routed
/// to, or to the default vendors when its name has no routing entry. Events sent before <see cref="Init"/>
/// are dropped. A vendor that fails is logged and the others go on: analytics never stops the game.
/// </summary>
public sealed partial class TrackingManager : SingletonComponent<TrackingManager>
{
    /// <summary>Every vendor made, in configuration order.</summary>
    public readonly List<TrackingVendor> vendors = new();
    /// <summary>The vendors made with asDefault set, in the same order.</summary>
    public readonly List<TrackingVendor> defaults = new();
    /// <summary>Routing by event name (ordinal); an entry, even an empty one, replaces the defaults.</summary>
    public readonly Dictionary<string, List<TrackingVendor>> customVendors = new(StringComparer.Ordinal);
    /// <summary>Added to every event that lacks them, after its own parameters.</summary>
    public readonly OrderedDictionary<string, object> defaultEventParameters = new(StringComparer.Ordinal);
    /// <summary>The configuration in use; none until <see cref="Init"/>.</summary>
    public TrackingConfig? trackingConfig;

    /// <summary>Reads the configuration, makes the vendors, builds the routing and starts the vendors; once per run.</summary>
    public static void Init()
    {
        if (Ins is not { } hub || hub.trackingConfig is not null) return;
        hub.StartVendors(ThirdPartyConfig.Ins?.trackingConfig ?? new TrackingConfig());
    }

    private void StartVendors(TrackingConfig config)
    {
        trackingConfig = config;
        foreach (var entry in config.vendors)
        {
            if (entry is not { enabled: true }) continue;
            TrackingVendor vendor;
            try { vendor = TrackingVendor.Create(entry.className); }
            catch (Exception ex)
            {
                Log.Error($"TrackingManager - {ex.Message}");
                continue;
            }
            vendor.id = entry.id;
            vendors.Add(vendor);
            if (entry.asDefault) defaults.Add(vendor);
        }
        foreach (var entry in config.customEvents)
        {
            if (entry?.name is null) continue;
            var ids = entry.vendorIds ?? [];
            customVendors[entry.name] = vendors.Where(v => ids.Contains(v.id)).ToList();
        }
        foreach (var vendor in vendors.ToArray())
        {
            try { vendor.Init(); }
            catch (Exception ex)
            {
                // A vendor that cannot start is gone for the run; the others still start.
                Log.Error($"TrackingManager - {vendor.GetType().Name} failed to start and is left out: {ex.Message}");
                vendors.Remove(vendor);
                defaults.Remove(vendor);
                foreach (var routed in customVendors.Values) routed.Remove(vendor);
            }
        }
    }

    /// <summary>Adds the default parameters the event lacks and hands it to its vendors; dropped before <see cref="Init"/>.</summary>
    public static void SendEvent(TrackingEvent trackingEvent)
    {
        ArgumentNullException.ThrowIfNull(trackingEvent);
        if (Ins is not { trackingConfig: { } config } hub) return;
        var contents = trackingEvent.contents;
        foreach (var (key, value) in hub.defaultEventParameters) contents.TryAdd(key, value);
        if (config.debugLog && Log.Enabled) Log.Info("ONEVENT " + trackingEvent);
        var to = hub.customVendors.TryGetValue(trackingEvent.Name, out var routed) ? routed : hub.defaults;
        for (var i = 0; i < to.Count; i++)
        {
            var vendor = to[i];
            try { vendor.OnEvent(trackingEvent); }
            catch (Exception ex) { Log.Error($"TrackingManager - {vendor.GetType().Name} failed on {trackingEvent.Name}: {ex.Message}"); }
        }
    }

    public static void SendEvent(string eventName) => SendEvent(TrackingEvent.Create(eventName));

    /// <summary>Sends an event whose parameters are the items read as alternating keys and values.</summary>
    public static void SendEvent(string eventName, params object?[] contents) => SendEvent(TrackingEvent.Create(eventName, contents));

    /// <summary>A parameter every later event carries unless it has its own; a key set again takes the new value.</summary>
    public static void SetDefaultEventParameters(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null) throw new NullReferenceException("Value can not be null");
        if (Ins is { } hub) hub.defaultEventParameters[key] = value;
    }

    /// <summary>A user signed in with this id: each default vendor is told, in order.</summary>
    public static void OnUserLogin(string authId)
    {
        if (Ins is not { } hub) return;
        EachDefault(hub, "the sign-in", v => v.OnUserLogin(authId));
    }

    protected override void OnApplicationQuit() => EachDefault(this, "the quit", static v => v.OnAppQuit());

    // The hub owns its vendors for the run: those holding files or handles close with it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var vendor in vendors)
        {
            if (vendor is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception ex) { Log.Error($"TrackingManager - {vendor.GetType().Name} failed to close: {ex.Message}"); }
        }
    }

    private static void EachDefault(TrackingManager hub, string what, Action<TrackingVendor> call)
    {
        foreach (var vendor in hub.defaults.ToArray())
        {
            try { call(vendor); }
            catch (Exception ex) { Log.Error($"TrackingManager - {vendor.GetType().Name} failed on {what}: {ex.Message}"); }
        }
    }
}
