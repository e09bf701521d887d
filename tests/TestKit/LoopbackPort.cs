using System.Net;
using System.Net.Sockets;

namespace tevro.testkit;

public static class LoopbackPort
{
    /// <summary>A port on 127.0.0.1 that nothing listens on: the one of a listener just closed.</summary>
    public static int Closed()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
