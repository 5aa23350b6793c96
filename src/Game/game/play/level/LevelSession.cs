namespace Game.Play.Level;

/// <summary>
/// The level loop's state that outlives a scene (static fields). A fresh launch starts with these
/// values; tests and tools that run several games in one process put them back between runs.
/// </summary>
public static class LevelSession
{
    public static void Reset()
    {
        LevelProgress.Reset();
        TruckEvents.InPlay = false;
        TruckEvents.notCollidable = false;
        WinTrigger.reverseParked = false;
        LevelStartManager.isCurrentLevelReverse = false;
    }
}
