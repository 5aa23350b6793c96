namespace Game.Play;

/// <summary>The current level and whether it is a minigame, read by hints, screens and analytics.</summary>
public partial class LevelManager : Behaviour
{
    /// <summary>Index of the current level (mirrors the stored "Level").</summary>
    public static int currentLevel;

    /// <summary>The loaded level is a special level (a minigame).</summary>
    public static bool isMinigame;
}
