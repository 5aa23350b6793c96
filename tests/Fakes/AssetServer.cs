using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fakes;

/// <summary>
/// A file server on 127.0.0.1 for one test, speaking plain HTTP/1.1 over its own sockets so that it
/// can break a transfer the way a network does (a reset, a short body, a stall). Each route answers
/// as the test scripts it and counts its requests; unknown paths answer 404. Every answer closes
/// its connection.
/// </summary>
public sealed class AssetServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, AssetRoute> routes = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    int total;

    public AssetServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>Every request in arrival order.</summary>
    public ConcurrentQueue<AssetRequestRecord> Journal { get; } = new();

    /// <summary>Requests to any path, unknown ones included.</summary>
    public int TotalRequests => Volatile.Read(ref total);

    internal CancellationToken Stopping => stop.Token;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The route of a path (without query), made on first use; it answers 200 with an empty body until scripted.</summary>
    public AssetRoute Route(string path) => routes.GetOrAdd(path, p => new AssetRoute(this, p));

    /// <summary>Requests that reached the path so far.</summary>
    public int Count(string path) => routes.TryGetValue(path, out var route) ? route.Count : 0;

    /// <summary>A loopback port on which nothing listens (it was free a moment ago).</summary>
    public static int ClosedPort() => LoopbackPort.Free();

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                return;
            }
            _ = Task.Run(() => Answer(socket));
        }
    }

    async Task Answer(Socket socket)
    {
        var exchange = new AssetExchange(socket, stop.Token);
        try
        {
            using (socket)
            {
                if (!await exchange.ReadRequest().ConfigureAwait(false))
                    return;
                Interlocked.Increment(ref total);
                Journal.Enqueue(exchange.Request);
                if (routes.TryGetValue(exchange.Request.Path, out var route))
                    await route.Answer(exchange).ConfigureAwait(false);
                else
                    await exchange.Respond(404, [], null).ConfigureAwait(false);
                await exchange.Finish().ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            // the client hung up (a cancel or time-out test), or the server is stopping
            exchange.Reset();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        foreach (var route in routes.Values)
            route.Release();
        listener.Stop();
        try
        {
            loop.Wait(2000);
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }
}

/// <summary>One request as the server saw it.</summary>
public sealed record AssetRequestRecord(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Path => PathAndQuery.Split('?', 2)[0];

    public string BodyText => Encoding.UTF8.GetString(Body);
}
