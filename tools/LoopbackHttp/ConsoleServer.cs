namespace LoopbackHttp;

/// <summary>The console entry of a local server: start it, say where it listens, serve until Ctrl+C.</summary>
public static class ConsoleServer
{
    /// <summary>Exit code 0 after Ctrl+C, 1 when the port cannot be had.</summary>
    public static int Run<T>(int port, Func<Action<string>, T> start, Action<T> announce) where T : IDisposable
    {
        using var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        T server;
        try { server = start(line => Console.WriteLine($"{DateTime.Now:HH:mm:ss} {line}")); }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        using (server)
        {
            announce(server);
            done.Wait();
        }
        return 0;
    }
}
