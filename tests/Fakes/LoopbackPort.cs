using System.Net;
using System.Net.Sockets;

namespace Fakes;

/// <summary>Ports on 127.0.0.1 for the loopback servers the tests start.</summary>
public static class LoopbackPort
{
    /// <summary>A loopback port on which nothing listens (it was free a moment ago).</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Starts the listener on a free loopback port and returns it; tries another when someone took it in between.</summary>
    public static int Listen(HttpListener listener)
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Free();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return port;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
    }
}
