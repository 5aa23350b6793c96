/*
 * Parses the command line into a port, an accounts file, a key form and a BackendRules, then has
 * ConsoleServer run a BackendServer built from them. An option that is unknown or has a bad value
 * ends the program with code 2 before a server is made. Once the server is there, its address is
 * printed and a background task reads console lines. That task and the server's clock share
 * dayShift, which is how a typed command changes the day the backend sees.
 */
using System.Globalization;
using LoopbackHttp;
using RewardsBackend;

// A rewards backend to play against: 127.0.0.1 only, accounts kept in a file, each request printed with secrets masked.
int port = 3000;
string? accountsFile = null;
string? gameId = null;
var form = PublicKeyForm.SubjectPublicKeyInfo;
// BackendRules itself credits nothing for ad revenue, so the console's rate is set here, before
// the options can override it.
var rules = new BackendRules { SatsPerRevenueDollar = 500 };
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The checks sit in the case guard, so a missing or bad value falls through to default:
        // "--port 70000" prints the usage and returns 2. The extra i++ steps over the value.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536:
            port = p; i++; break;
        case "--accounts" when i + 1 < args.Length:
            accountsFile = args[++i]; break;
        case "--game-id" when i + 1 < args.Length:
            gameId = args[++i]; break;
        case "--pkcs1":
            form = PublicKeyForm.Pkcs1; break;
        case "--balance" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && b >= 0:
            rules.StartingBalance = b; i++; break;
        // NumberStyles.None takes digits only, so a minus sign is refused. A limit of 0 is
        // accepted and leaves no room for a cash-out.
        case "--daily-limit" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var l):
            rules.WithdrawLimit = l; i++; break;
        case "--sats-per-dollar" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) && rate >= 0:
            rules.SatsPerRevenueDollar = rate; i++; break;
        case "--require-captcha":
            rules.RequireCaptcha = true; break;
        case "--gamertag" when i + 1 < args.Length && args[i + 1].Length > 0:
            rules.LinkGamertag = args[++i]; break;
        case "--deny-link":
            rules.DenyLink = true; break;
        case "--help" or "-h":
            Console.WriteLine(Usage());
            return 0;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'");
            Console.Error.WriteLine(Usage());
            return 2;
    }
}
// Filled in only when no --accounts was given, so the console backend runs with a file, never in
// memory alone.
accountsFile ??= DefaultAccountsFile();
rules.GameId = gameId;

// the console's "next-day" moves the backend's clock a day on, to try tomorrow's spins and streak now
var dayShift = TimeSpan.Zero;
// The clock lambda captures the variable dayShift, not its value, so a later shift shows at the
// next reading of the clock without a restart.
return ConsoleServer.Run(port,
    log => new BackendServer(new BackendOptions
    {
        Port = port,
        AccountsFile = accountsFile,
        KeyForm = form,
        Rules = rules,
        UtcNow = () => DateTime.UtcNow + dayShift,
        Log = log,
    }),
    server =>
    {
        Console.WriteLine($"rewards backend on {server.BaseUrl} ({server.Accounts.Count} account(s) in {accountsFile}); Ctrl+C stops it");
        Console.WriteLine($"play against it: TRUCKPARK_REWARDS_URL={server.BaseUrl} TRUCKPARK_WALLET_URL={server.BaseUrl} TruckPark");
        Console.WriteLine("type next-day (and Enter) to move the backend's day on");
        // ReadLine blocks, so the loop runs on a pool thread and lets this callback return. It
        // ends when the input is closed, which does not stop the server.
        _ = Task.Run(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) is not null)
            {
                if (line.Trim() != "next-day")
                {
                    if (line.Trim().Length > 0) Console.WriteLine("commands: next-day");
                    continue;
                }
                // The shift lives in this process only, but days stamped under it are saved with
                // the accounts. After a restart the clock is back on the real day.
                dayShift += TimeSpan.FromDays(1);
                Console.WriteLine($"the backend's day is now {(DateTime.UtcNow + dayShift):yyyy-MM-dd} (UTC)");
            }
        });
    });

static string DefaultAccountsFile()
{
    // An empty variable counts as unset, and the path falls back to .local/share under the user's
    // home.
    var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    return Path.Combine(data, "truckpark-rewards-backend", "accounts.json");
}

static string Usage() => """
    RewardsBackend [--port N] [--accounts FILE] [--game-id ID] [--pkcs1] [--balance SATS] [--daily-limit SATS]
                   [--sats-per-dollar N] [--require-captcha] [--gamertag NAME] [--deny-link]
      --port N         port on 127.0.0.1 (default 3000)
      --accounts FILE  where accounts are kept (default ~/.local/share/truckpark-rewards-backend/accounts.json)
      --game-id ID     accept only this game id (default: any)
      --pkcs1          hand out the public key as "RSA PUBLIC KEY" instead of "PUBLIC KEY"
      --balance SATS   sats a new account starts with (default 0)
      --daily-limit N  sats that can be cashed out per UTC day (default 500)
      --sats-per-dollar N  sats an ad's reported revenue earns per US dollar (default 500)
      --require-captcha  a new account solves a captcha before its first cash-out
      --gamertag NAME  the wallet that linking connects (default trucker); the authorization page is
                       GET /v0/oauth2/authorize (play with TRUCKPARK_WALLET_URL pointing here)
      --deny-link      the authorization page refuses (error=access_denied)
    """;
