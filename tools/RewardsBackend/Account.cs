namespace RewardsBackend;

/// <summary>One player's account at the backend. Public fields so the accounts file reads and writes them as they are.</summary>
public sealed class Account
{
    public string Id = "";
    /// <summary>The linked wallet's gamertag; null until a wallet is linked.</summary>
    public string? GamerTag;
    public double Satoshi;
    public double LastReward;
    public string LastRewardTime = "";
    public double DailyRvClaimed;
    public double SatsConsumed;
    public string Day = "";
    public int DailySpinCount;
    public string LastSpin = "0";
    public int CurrentStreak;
    /// <summary>UTC day of the last streak claim ("" before the first).</summary>
    public string LastStreakClaimDay = "";
    public double Piggy;
    /// <summary>A cash-out answers "require captcha" until a captcha was solved.</summary>
    public bool RequireCaptcha = true;
    public string? CaptchaPhrase;
}
