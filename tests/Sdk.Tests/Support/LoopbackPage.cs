/*
 * Serves HTTP on a loopback port from a background task, which the constructor starts and which
 * answers requests one at a time. Dispose stops the listener, so the pending wait throws and the
 * task returns.
 */
using System.Net;
using Fakes;

namespace Sdk.Tests.Support;

/// <summary>A web page on 127.0.0.1 that answers every request with one status; counts the requests.</summary>
public sealed class LoopbackPage : IDisposable
{
    readonly HttpListener listener;
    int requests;

    public LoopbackPage(int status)
    {
        (listener, Port) = LoopbackPort.Listen();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // Counted before the response closes, so a client that has its answer finds the
                // request in Requests. Task and test run on different threads, hence the atomic
                // add.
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
    public static string RefusedUrl => $"http://127.0.0.1:{LoopbackPort.Free()}/generate_204";


    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
