namespace RewardsBackend;

/// <summary>What the backend pays and allows; the defaults are those of the console backend.</summary>
public sealed class BackendRules
{
    /// <summary>The game id a request must carry; null takes any.</summary>
    public string? GameId { get; set; }
    public double LevelReward { get; set; } = 5;
    public double RewardedVideoBonus { get; set; } = 10;
    public int DailyRewardedVideoBonuses { get; set; } = 5;
    /// <summary>Sats credited per US dollar of reported ad revenue; none unless set (the console backend sets it).</summary>
    public double SatsPerRevenueDollar { get; set; }
    /// <summary>The wheel's eight values; the 100 is its special prize.</summary>
    public double[] Wheel { get; set; } = [1, 2, 3, 5, 8, 10, 21, 100];
    public int DailySpins { get; set; } = 2;
    public double[] StreakRewards { get; set; } = [2, 4, 6, 8, 10, 15, 25];
    public int WithdrawLimit { get; set; } = 500;
    /// <summary>Sats a new account starts with.</summary>
    public double StartingBalance { get; set; }
    /// <summary>New accounts must solve a captcha before their first cash-out.</summary>
    public bool RequireCaptcha { get; set; }

    // the wallet service's side of linking: the game's registration there and the wallet it links
    public string ClientId { get; set; } = "6f1c3a52-8d0e-4b7a-9c25-3e4f5a6b7c8d";
    public string RedirectUrl { get; set; } = "https://truckpark.app-links.example/onzbdlinked";
    /// <summary>The gamertag of the wallet a link connects.</summary>
    public string LinkGamertag { get; set; } = "trucker";
    /// <summary>The player refuses every link on the authorization page.</summary>
    public bool DenyLink { get; set; }
    public TimeSpan LinkCodeLifetime { get; set; } = TimeSpan.FromMinutes(10);
}
