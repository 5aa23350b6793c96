using System.Globalization;
using RewardsBackend;

// A rewards backend to play against: 127.0.0.1 only, accounts kept in a file, each request printed with secrets masked.
int port = 3000;
string? accountsFile = null;
string? gameId = null;
var form = PublicKeyForm.SubjectPublicKeyInfo;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536:
            port = p; i++; break;
        case "--accounts" when i + 1 < args.Length:
            accountsFile = args[++i]; break;
        case "--game-id" when i + 1 < args.Length:
            gameId = args[++i]; break;
        case "--pkcs1":
            form = PublicKeyForm.Pkcs1; break;
        case "--help" or "-h":
            Console.WriteLine(Usage());
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine(Usage());
            return 2;
    }
}
accountsFile ??= DefaultAccountsFile();

using var done = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
BackendServer server;
try
{
    server = new BackendServer(new BackendOptions
    {
        Port = port,
        AccountsFile = accountsFile,
        KeyForm = form,
        Rules = new BackendRules { GameId = gameId },
        Log = line => Console.WriteLine($"{DateTime.Now:HH:mm:ss} {line}"),
    });
}
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}: {e.Message}");
    return 1;
}
using (server)
{
    Console.WriteLine($"rewards backend on {server.BaseUrl} ({server.Accounts.Count} account(s) in {accountsFile}); Ctrl+C stops it");
    Console.WriteLine($"play against it: TRUCKPARK_REWARDS_URL={server.BaseUrl} TruckPark");
    done.Wait();
}
return 0;

static string DefaultAccountsFile()
{
    var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    return Path.Combine(data, "truckpark-rewards-backend", "accounts.json");
}

static string Usage() => """
    RewardsBackend [--port N] [--accounts FILE] [--game-id ID] [--pkcs1]
      --port N         port on 127.0.0.1 (default 3000)
      --accounts FILE  where accounts are kept (default ~/.local/share/truckpark-rewards-backend/accounts.json)
      --game-id ID     accept only this game id (default: any)
      --pkcs1          hand out the public key as "RSA PUBLIC KEY" instead of "PUBLIC KEY"
    """;
