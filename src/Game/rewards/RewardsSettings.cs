namespace Game.Rewards;

/// <summary>
/// Where the rewards client finds its backend and what it tells it: the two base addresses, which one
/// the scene picks, the game's id, the wallet app's tracking link and the time limit of each attempt.
/// <see cref="UrlVariable"/> in the environment points the game at another backend (the local one).
/// </summary>
public sealed class RewardsSettings
{
    public const string UrlVariable = "TRUCKPARK_REWARDS_URL";
    public const string WalletUrlVariable = "TRUCKPARK_WALLET_URL";
    public const string AuthorizePath = "/v0/oauth2/authorize";

    /// <summary>No live backend answers yet: this address fails at once, so the game plays offline.</summary>
    public string LiveUrl { get; init; } = "https://rewards.truckpark-game.com";

    public string DevUrl { get; init; } = "http://127.0.0.1:3000";

    public ZBDAPI.SERVER Server { get; init; } = ZBDAPI.SERVER.LIVE;

    public string GameId { get; init; } = "truckpark-android";

    public string TrackingLink { get; init; } = "https://truckpark-game.com/zbd-wallet";

    public TimeSpan AttemptTimeLimit { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The address the wallet service sends the player back to: an app link of this game, ending in "onzbdlinked".</summary>
    public string RedirectUrl { get; init; } = "https://truckpark.app-links.example/onzbdlinked";

    /// <summary>The game's public client id at the wallet service (a placeholder until the game is registered there).</summary>
    public string ClientId { get; init; } = "6f1c3a52-8d0e-4b7a-9c25-3e4f5a6b7c8d";

    /// <summary>The wallet service's API host; its authorization page is <see cref="AuthorizePath"/> on it.</summary>
    public string WalletUrl { get; init; } = "https://api.zbd-wallet.example";

    public string AuthorizeUrl => WalletUrl + AuthorizePath;

    /// <summary>The settings of this run: the defaults, or the development server at the address the environment names.</summary>
    public static RewardsSettings Current { get; set; } = FromEnvironment(Environment.GetEnvironmentVariable);

    public static RewardsSettings FromEnvironment(Func<string, string?> variable)
    {
        var url = variable(UrlVariable)?.Trim().TrimEnd('/');
        var wallet = variable(WalletUrlVariable)?.Trim().TrimEnd('/');
        var defaults = new RewardsSettings();
        if (!string.IsNullOrEmpty(wallet) && !ZBDAddress.IsAllowed(wallet))
        {
            EngineLog.Warning($"{WalletUrlVariable} must be an https address (plain http only on this machine); the wallet service stays {defaults.WalletUrl}.");
            wallet = null;
        }
        return new RewardsSettings
        {
            DevUrl = string.IsNullOrEmpty(url) ? defaults.DevUrl : url,
            Server = string.IsNullOrEmpty(url) ? ZBDAPI.SERVER.LIVE : ZBDAPI.SERVER.DEV,
            WalletUrl = string.IsNullOrEmpty(wallet) ? defaults.WalletUrl : wallet,
        };
    }
}
