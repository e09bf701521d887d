namespace tevro.platform;

/// <summary>Whether the game may count on a connection; the game freezes behind its no-connection popup while it says no.</summary>
public interface IConnectivity
{
    bool HaveInternet { get; }
}

/// <summary>The desktop plays without a network: it always reports a connection.</summary>
public sealed class DesktopConnectivity : IConnectivity
{
    public bool HaveInternet => true;
}
