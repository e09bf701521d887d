namespace tevro;

/// <summary>
/// The analytics configuration: which vendors the hub creates, which of them take every event that has no
/// routing entry, and which event names go to which vendors.
/// </summary>
[Serializable]
public class TrackingConfig
{
    /// <summary>Log every routed event.</summary>
    public bool debugLog;
    /// <summary>Developer key of the attribution SDK.</summary>
    public string appFlyerKey = "";
    public string iosAdjustKey = "";
    public string androidAdjustKey = "";
    public string huaweiAdjustKey = "";
    /// <summary>The vendors to create, in order.</summary>
    public List<VendorConfig> vendors = new();
    /// <summary>Per-event-name routing; a later entry of the same name replaces an earlier one.</summary>
    public List<EventConfig> customEvents = new();
}

/// <summary>One analytics vendor: its class name without the namespace, e.g. "FirebaseTrackingVendor".</summary>
[Serializable]
public class VendorConfig : BaseData
{
    public string className = "";
    public bool enabled = true;
    /// <summary>Receives every event without a routing entry, and the login and quit notifications.</summary>
    public bool asDefault = true;

    public VendorConfig() { }

    public VendorConfig(string name) : base(name) { }
}

/// <summary>The vendors (by their configuration ids) that receive the events of one name.</summary>
[Serializable]
public class EventConfig
{
    public string name = "";
    public List<int> vendorIds = new();
    /// <summary>For the editor; the hub ignores it.</summary>
    public bool deletable;
}
