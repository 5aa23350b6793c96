using System.Net;
using System.Net.Sockets;

namespace LoopbackHttp;

/// <summary>
/// A plain HTTP/1.1 listener on 127.0.0.1: each connection brings one request, which goes to the
/// owner's answer on a thread of the pool. A client that goes away, or a stop, ends its connection quietly.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    /// <summary>Answers one request on its connection (the stream is the client's).</summary>
    public delegate Task Answer(TcpClient client, NetworkStream stream, HttpWire.Request request, CancellationToken stopping);

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Answer answer;
    readonly int maxBody;
    readonly Task loop;

    /// <summary>Listens on the port (0 picks a free one); throws a <see cref="SocketException"/> when it is taken.</summary>
    public LoopbackListener(int port, int maxBody, Answer answer)
    {
        this.answer = answer;
        this.maxBody = maxBody;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Cancelled when the listener stops, so answers that wait give up.</summary>
    public CancellationToken Stopping => stop.Token;

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await HttpWire.ReadRequest(stream, maxBody, stop.Token);
                if (request is null) return;
                await answer(client, stream, request, stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // the client went away or the server is stopping
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(2000); }
        catch (AggregateException) { }
    }
}
