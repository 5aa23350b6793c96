/*
 * Reads the command line, settles on a port and a creatives folder, then hands control to
 * ConsoleServer.Run, whose result becomes the exit code. Help ends early with 0, a bad option with
 * 2.
 */
using System.Globalization;
using AdServer;
using LoopbackHttp;

// The cross-promotion ad server to play against: 127.0.0.1 only, creatives from a folder, each request printed.
int port = 3100;
string? content = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // NumberStyles.None accepts digits alone, so "+80" or " 80" is refused. A refused value
        // falls through to the default case, which names "--port" itself and not the number:
        // "--port 70000" exits with 2.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536:
            port = p; i++; break;
        case "--content" when i + 1 < args.Length:
            content = args[++i]; break;
        case "--help" or "-h":
            Console.WriteLine(Usage());
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine(Usage());
            return 2;
    }
}
content ??= DefaultContent();

return ConsoleServer.Run(port,
    log => new AdServerHost(new AdServerOptions { Port = port, ContentFolder = content, Log = log }),
    server =>
    {
        Console.WriteLine($"ad server on {server.BaseUrl} promoting {string.Join(", ", server.Apps.Select(a => a.Name))}; creatives from {content ?? "(made up)"}; Ctrl+C stops it");
        Console.WriteLine($"play against it: TRUCKPARK_ADSERVER_URL={server.BaseUrl} TruckPark --crosspromo-sample");
    });

// assets/CrossPromo of the repository when run from inside it
static string? DefaultContent()
{
    // The climb starts at the program's own folder, not the current directory, so a build output
    // deep inside the repository still finds the assets.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "assets", "CrossPromo");
        if (Directory.Exists(candidate)) return candidate;
    }
    // Null is a valid result: the start-up line then reports the creatives as made up.
    return null;
}

static string Usage() => """
    AdServer [--port N] [--content FOLDER]
      --port N          port on 127.0.0.1 (default 3100)
      --content FOLDER  creatives served as "<app id>/banner.png", "<app id>/video.mp4", ... before made-up ones
                        (default: the repository's assets/CrossPromo when there is one)
    """;
