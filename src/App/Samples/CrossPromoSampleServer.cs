/*
 * Answers HTTP requests on the loopback address from one folder, one request at a time. The
 * constructor picks a port, starts the listener and launches the Serve loop without waiting for
 * it. Dispose stops the listener, which makes the pending wait throw and so ends the loop. Names
 * that begin like a tracker get an empty 200 before any file is looked up; other names get the
 * file's bytes or a 404.
 */
using System.Net;

namespace App.Samples;

/// <summary>Serves the cross-promotion sample's creatives (assets/CrossPromo) on 127.0.0.1, as the ad server's file host would.</summary>
sealed class CrossPromoSampleServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly string root;

    public CrossPromoSampleServer(string root)
    {
        // Made absolute because Serve compares it with full paths; it must come without a trailing
        // separator, since Serve appends one.
        this.root = Path.GetFullPath(root);
        // a free port: bind one, let it go, listen there
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system choose, and the chosen number can be read only after Start.
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // The probe has to let go of the port before the HTTP listener can bind it.
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Serve();
    }

    public int Port { get; }

    public string Url(string file) => $"http://127.0.0.1:{Port}/{file}";

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try
            {
                // only files inside the folder
                var name = Uri.UnescapeDataString(context.Request.Url?.AbsolutePath ?? "").TrimStart('/');
                // Resolving collapses any ".." parts before the prefix test below. An empty name
                // resolves to the folder itself, which fails that test and ends as a 404.
                var path = Path.GetFullPath(Path.Combine(root, name));
                if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) path = "";
                if (name.StartsWith("impression_", StringComparison.Ordinal) || name.StartsWith("click_", StringComparison.Ordinal))
                {
                    // the trackers: every hit counts, nothing to send back
                    context.Response.StatusCode = 200;
                }
                else if (path.Length == 0 || !File.Exists(path))
                {
                    context.Response.StatusCode = 404;
                }
                else
                {
                    var bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
                    context.Response.ContentType = Path.GetExtension(name) switch
                    {
                        ".html" => "text/html",
                        ".png" => "image/png",
                        ".jpg" => "image/jpeg",
                        ".mp4" => "video/mp4",
                        _ => "application/octet-stream",
                    };
                    await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
                }
                context.Response.Close();
            }
            catch (Exception e) when (e is IOException or HttpListenerException or ObjectDisposedException)
            {
                // A client that drops the connection costs only its own request; the loop goes on
                // to the next one.
                EngineLog.Warning("Cross-promotion sample file server: " + e.Message);
            }
        }
    }

    public void Dispose()
    {
        if (listener.IsListening) listener.Stop();
        listener.Close();
    }
}
