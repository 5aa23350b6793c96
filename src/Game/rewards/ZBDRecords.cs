namespace Game.Rewards;

// The records the backend's answers are read into, by member name. A missing member keeps the
// field's initial value; a nested record is always there.

/// <summary>The player's balance record.</summary>
public sealed class ZBDGameData
{
    public double Satoshi;
    public string lastRewardTime = "";
    public double dailyRvClaimed;
    /// <summary>Sats already cashed out today.</summary>
    public double satsConsumed;
}

/// <summary>The daily spin's state and the wheel's values.</summary>
public sealed class SpinData
{
    public PlayerSpinData playerData = new();
    public List<double> spinData = new();

    internal SpinData Completed()
    {
        // an explicit null in the answer must not take the nested record away
        playerData ??= new PlayerSpinData();
        spinData ??= new List<double>();
        return this;
    }
}

public sealed class PlayerSpinData
{
    public string lastSpin = "0";
    public double dailySpinCount;

    /// <summary>Two spins a day: the first is free, the second needs a rewarded ad.</summary>
    public bool canSpin => dailySpinCount < 2;
    public bool isRVSpin => dailySpinCount > 0;
}

/// <summary>The result of one spin.</summary>
public sealed class SpinRewardData
{
    public bool success;
    public double reward;
}

/// <summary>The game's streak reward table.</summary>
public sealed class StreakData
{
    public List<Streak> data = new();

    internal StreakData Completed()
    {
        data ??= new List<Streak>();
        return this;
    }
}

public sealed class Streak
{
    public double day;
    public string rewardType = "";
    public double rewardAmount;
}

/// <summary>The player's streak state.</summary>
public sealed class UserStreakData
{
    public bool canClaim;
    public double nextClaim;
    public double currentStreak;
}
