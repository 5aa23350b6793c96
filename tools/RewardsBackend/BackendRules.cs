namespace RewardsBackend;

/// <summary>What the backend pays and allows; the defaults are those of the console backend.</summary>
public sealed class BackendRules
{
    /// <summary>The game id a request must carry; null takes any.</summary>
    public string? GameId { get; set; }
    public double LevelReward { get; set; } = 5;
    public double RewardedVideoBonus { get; set; } = 10;
    public int DailyRewardedVideoBonuses { get; set; } = 5;
    public double[] Wheel { get; set; } = [1, 2, 3, 5, 8, 10, 15, 21];
    public int DailySpins { get; set; } = 2;
    public double[] StreakRewards { get; set; } = [2, 4, 6, 8, 10, 15, 25];
    public int WithdrawLimit { get; set; } = 500;
}
