namespace tevro.tracking;

// Vendors the hub makes by their class names in the hub's tests; it looks them up in this namespace.
public sealed class InitFailingVendor : TrackingVendor
{
    public override void Init() => throw new InvalidOperationException("SDK missing");
    public override void OnEvent(TrackingEvent trackingEvent) { }
}

public sealed class EventFailingVendor : TrackingVendor
{
    public override void Init() { }
    public override void OnEvent(TrackingEvent trackingEvent) => throw new IOException("server down");
    public override void OnUserLogin(string authId) => throw new IOException("server down");
}

public sealed class ConstructorFailingVendor : TrackingVendor
{
    public ConstructorFailingVendor() => throw new InvalidOperationException("no keys");
    public override void Init() { }
    public override void OnEvent(TrackingEvent trackingEvent) { }
}
