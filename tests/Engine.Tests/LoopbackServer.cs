/*
 * Serves real HTTP on a loopback port so that a test can check both what a client sends and how it
 * copes with an answer. The constructor opens the port and starts the accept loop; each accepted
 * request then runs on its own task, which reads the whole body, journals the request, awaits the
 * test's handler and closes the response. Dispose cancels before it stops the listener, because
 * the loop tells a wanted shutdown by the cancelled token.
 */
using System.Collections.Concurrent;
using System.Net;
using Fakes;

namespace Engine.Tests;

/// <summary>An HTTP server on 127.0.0.1 for one test: answers with the handler given, keeps a journal of requests.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Received(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

    readonly HttpListener listener;
    readonly Func<Received, HttpListenerResponse, Task> handler;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public LoopbackServer(Func<Received, HttpListenerResponse, Task> handler)
    {
        this.handler = handler;
        (listener, Port) = LoopbackPort.Listen();
        loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public ConcurrentQueue<Received> Journal { get; } = new();


    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes this pending accept throw, which is how the loop ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            // Not awaited, so a handler that stalls on purpose does not keep the next request from
            // being accepted.
            _ = Task.Run(async () =>
            {
                var request = context.Request;
                using var reader = new StreamReader(request.InputStream);
                var body = await reader.ReadToEndAsync();
                var headers = request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
                var received = new Received(request.HttpMethod, request.Url!.PathAndQuery, headers, body);
                // Queued before the handler runs, so a client that has its answer can already be
                // found in the journal.
                Journal.Enqueue(received);
                try { await handler(received, context.Response); }
                catch (Exception) { /* the client hung up (a time-out test) */ }
                try { context.Response.Close(); }
                catch (Exception) { }
            });
        }
    }

    public static async Task Write(HttpListenerResponse response, int status, string text, string contentType = "text/plain")
    {
        response.StatusCode = status;
        response.ContentType = contentType;
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // The length counts encoded bytes, not characters: "é" is one char but two bytes.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        listener.Close();
        // Waits for the accept loop only, at most two seconds; handlers still running are not
        // waited for.
        try { loop.Wait(2000); }
        catch (AggregateException) { }
    }
}
