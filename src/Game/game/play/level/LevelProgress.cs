namespace Game.Play.Level;

/// <summary>
/// The player's place in the levels and the rules that read it: the stored level ("Level"), the index
/// it loops to in the level list, every fifth level a bonus level, the number the player knows a level
/// by (bonus levels are not counted), its group of five, and whether a minigame ("specialLevel") is
/// played next. The keys and the rules are written here only; LevelManager's statics forward here.
/// </summary>
public static class LevelProgress
{
    public const string LevelKey = "Level";
    public const string SpecialLevelKey = "specialLevel";
    public const string SpecialLevelIdKey = "specialLevelID";

    /// <summary>Levels in a group: four ordinary levels, then a bonus level; the level map opens each group.</summary>
    public const int GroupSize = 5;

    /// <summary>The first stored level with a clock; the two before it teach the controls.</summary>
    public const int FirstTimedLevel = 2;

    // ----- what outlives a reload of the gameplay scene -----

    /// <summary>Index of the level being played (the stored level, except in test mode, which stores nothing).</summary>
    public static int Current;

    /// <summary>Place of the current level in the progress strip; the HUD shows it plus 1.</summary>
    public static int DisplayIndex;

    /// <summary>Index of the level being replayed.</summary>
    public static int ReplayIndex;

    /// <summary>The next loads replay <see cref="ReplayIndex"/> instead of the current level.</summary>
    public static bool IsReplaying;

    /// <summary>The loaded level is a minigame.</summary>
    public static bool IsMinigame;

    // ----- stored -----

    public static bool HasStored => Settings.HasKey(LevelKey);

    /// <summary>The stored level index, 0 on a fresh install.</summary>
    public static int Stored
    {
        get => Settings.GetInt(LevelKey, 0);
        set => Settings.SetInt(LevelKey, value);
    }

    /// <summary>The next load plays a minigame (kept until one is won or skipped, so a retry plays it again).</summary>
    public static bool SpecialNext
    {
        get => Settings.GetInt(SpecialLevelKey, 0) == 1;
        set => Settings.SetInt(SpecialLevelKey, value ? 1 : 0);
    }

    /// <summary>1-based number of the minigame to play next; 0 before the first.</summary>
    public static int SpecialNumber
    {
        get => Settings.GetInt(SpecialLevelIdKey, 0);
        set => Settings.SetInt(SpecialLevelIdKey, value);
    }

    /// <summary>The next load plays minigame <paramref name="number"/> (1-based), as a won level arms one.</summary>
    public static void ArmMinigame(int number)
    {
        SpecialNext = true;
        SpecialNumber = number;
    }

    /// <summary>The stored level has a clock.</summary>
    public static bool StoredIsTimed => Stored >= FirstTimedLevel;

    /// <summary>The level number the HUD's title shows, less 1: a replayed level by its index, else its place in the strip.</summary>
    public static int TitleIndex => IsReplaying ? ReplayIndex : DisplayIndex;

    // ----- rules -----

    /// <summary>The index into a list of <paramref name="count"/> levels that a level loops to (the list plays forever).</summary>
    public static int Looped(int level, int count)
    {
        if (count <= 0) return 0;
        int r = level % count;
        return r < 0 ? r + count : r;
    }

    /// <summary>The group of five a looped level index belongs to.</summary>
    public static int Group(int looped) => looped / GroupSize;

    /// <summary>The last level of every group is a bonus level.</summary>
    public static bool IsBonus(int looped) => looped % GroupSize == GroupSize - 1;

    /// <summary>The place in the progress strip of a looped index: bonus levels take no number, so the level after one carries on.</summary>
    public static int StripIndex(int looped) => looped - Group(looped);

    /// <summary>The number the player knows a looped level by (from 1).</summary>
    public static int DisplayNumber(int looped) => StripIndex(looped) + 1;

    /// <summary>The level map comes before every level that opens a group (the stored level after a won level).</summary>
    public static bool MapComesBefore(int level) => level % GroupSize == 0;

    /// <summary>A minigame may be played before this level: not one that opens a group, nor the one three into it.</summary>
    public static bool MinigameMayPrecede(int level) => level % GroupSize != 0 && (level + 2) % GroupSize != 0;

    /// <summary>Group pictures a list of <paramref name="count"/> levels needs, one for every group it reaches.</summary>
    public static int GroupsIn(int count) => count / GroupSize + 1;

    /// <summary>A fresh launch's state (stored values stay in the settings store).</summary>
    internal static void Reset()
    {
        Current = 0;
        DisplayIndex = 0;
        ReplayIndex = 0;
        IsReplaying = false;
        IsMinigame = false;
    }
}
