namespace Game.Rewards;

/// <summary>
/// The rewards client's calls that the level flow makes. No rewards account exists yet, so each call
/// says so in the log and changes nothing; callers never wait for or rely on a result.
/// </summary>
public static class ZBDAPI
{
    /// <summary>Claims the reward of a won level.</summary>
    public static void GetReward() => EngineLog.Info("ZBDAPI.GetReward: no rewards account exists; nothing is claimed.");

    /// <summary>Doubles the last reward after a watched video.</summary>
    public static void DoubleLastReward() => EngineLog.Info("ZBDAPI.DoubleLastReward: no rewards account exists; nothing is doubled.");
}
