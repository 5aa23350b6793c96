namespace Game.Rewards;

/// <summary>One reward of a streak day: sats from the backend ("satoshi") or a game reward such as coins ("Gem").</summary>
public sealed class DailyReward
{
    public const string Satoshi = "satoshi";
    public const string Gem = "Gem";

    /// <summary>The backend's day for sats, the day's index in the table for game rewards.</summary>
    public int Day;
    public string type = "";
    public Sprite? Icon;
    public double amount;
}
