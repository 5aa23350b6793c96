namespace Game.Rewards;

/// <summary>
/// Where the rewards client finds its backend and what it tells it: the two base addresses, which one
/// the scene picks, the game's id, the wallet app's tracking link and the time limit of each attempt.
/// <see cref="UrlVariable"/> in the environment points the game at another backend (the local one).
/// </summary>
public sealed class RewardsSettings
{
    public const string UrlVariable = "TRUCKPARK_REWARDS_URL";

    /// <summary>No live backend answers yet: this address fails at once, so the game plays offline.</summary>
    public string LiveUrl { get; init; } = "https://rewards.truckpark-game.com";

    public string DevUrl { get; init; } = "http://127.0.0.1:3000";

    public ZBDAPI.SERVER Server { get; init; } = ZBDAPI.SERVER.LIVE;

    public string GameId { get; init; } = "truckpark-android";

    public string TrackingLink { get; init; } = "https://truckpark-game.com/zbd-wallet";

    public TimeSpan AttemptTimeLimit { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The settings of this run: the defaults, or the development server at the address the environment names.</summary>
    public static RewardsSettings Current { get; set; } = FromEnvironment(Environment.GetEnvironmentVariable);

    public static RewardsSettings FromEnvironment(Func<string, string?> variable)
    {
        var url = variable(UrlVariable)?.Trim().TrimEnd('/');
        return string.IsNullOrEmpty(url) ? new RewardsSettings() : new RewardsSettings { DevUrl = url, Server = ZBDAPI.SERVER.DEV };
    }
}
