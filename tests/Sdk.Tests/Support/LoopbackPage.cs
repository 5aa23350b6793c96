using System.Net;
using System.Net.Sockets;

namespace Sdk.Tests.Support;

/// <summary>A web page on 127.0.0.1 that answers every request with one status; counts the requests.</summary>
public sealed class LoopbackPage : IDisposable
{
    readonly HttpListener listener = new();
    int requests;

    public LoopbackPage(int status)
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { } // the port was taken in between
        }
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                Interlocked.Increment(ref requests);
                context.Response.StatusCode = status;
                context.Response.Close();
            }
        });
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/generate_204";
    public int Requests => Volatile.Read(ref requests);

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string RefusedUrl => $"http://127.0.0.1:{FreePort()}/generate_204";

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
