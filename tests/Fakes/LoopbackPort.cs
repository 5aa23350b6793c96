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

    /// <summary>
    /// A listener started on a free loopback port, and the port; tries another when someone took it in
    /// between. A listener whose start failed is closed, so each try takes a new one.
    /// </summary>
    public static (HttpListener Listener, int Port) Listen()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Free();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }
}
