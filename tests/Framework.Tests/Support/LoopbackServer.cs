/*
 * Runs an HTTP listener for one test, with a background task that handles requests one after
 * another: it reads the whole body, records the request in Journal and then answers. Disposal
 * stops the listener first, which is what lets that task end.
 */
using System.Collections.Concurrent;
using System.Net;
using Fakes;

namespace Framework.Tests.Support;

/// <summary>An HTTP server on 127.0.0.1 for one test: answers 200 with an empty body and keeps what it received.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Received(string Method, string ContentType, byte[] Body);

    readonly HttpListener listener;
    readonly Task loop;

    public LoopbackServer()
    {
        (listener, Port) = LoopbackPort.Listen();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public ConcurrentQueue<Received> Journal { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        // Stopping makes the pending GetContextAsync throw, so Serve returns and the wait below,
        // limited to two seconds, can finish.
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            // Recorded before the response is closed, so a client that has received its answer can
            // already find its request in Journal.
            Journal.Enqueue(new Received(context.Request.HttpMethod, context.Request.ContentType ?? string.Empty, body.ToArray()));
            context.Response.StatusCode = 200;
            context.Response.Close();
        }
    }
}
