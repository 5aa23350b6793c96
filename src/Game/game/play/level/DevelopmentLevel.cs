namespace Game.Play.Level;

/// <summary>
/// A level chosen on the command line (--level N) is a look at that level, not progress: it is played
/// on a scratch copy of the player's settings, whose stored level is the one played, so stars, coins,
/// used hints and what analytics report all belong to that level and the player's own file is never
/// written. The copy lives in the cache folder and is made afresh at each start.
/// </summary>
public static class DevelopmentLevel
{
    public const string CopyFolder = "level-override";

    /// <summary>The player's own settings file, which a development level leaves as it is.</summary>
    public static string PlayerSettingsPath => Path.Combine(AppInfo.PersistentDataPath, "settings.json");

    /// <summary>Switches the settings to a fresh copy of the player's and stores <paramref name="levelIndex"/> in it as the level played.</summary>
    public static void UseScratchSettings(int levelIndex)
    {
        var player = PlayerSettingsPath;
        // pending changes first, so the copy has everything the player's file will have
        Settings.Flush();
        var folder = Path.Combine(AppInfo.TemporaryCachePath, CopyFolder);
        var copy = Path.Combine(folder, "settings.json");
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.GetFiles(folder)) File.Delete(old);
            if (File.Exists(player)) File.Copy(player, copy, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The level override starts from default settings: {player} could not be copied to {folder} ({e.Message}).");
        }
        Settings.Store = new SettingsStore(copy);
        LevelProgress.Stored = levelIndex;
        EngineLog.Info($"Playing list entry {levelIndex + 1} on a copy of the settings; {player} is left as it is.");
    }
}
