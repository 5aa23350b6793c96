namespace Quarnel;

/// <summary>
/// Loads the framework's configuration once per run. (Stand-in until the packaged configuration and its
/// remote patches land: it only parses a given text and caches an empty configuration otherwise.)
/// </summary>
public static class ConfigTools
{
    private static Config? lastLoadedConfig;

    public static Config LoadConfig() => LoadConfig(false);

    public static Config LoadConfig(bool forceReload)
    {
        if (lastLoadedConfig is null || forceReload)
        {
            lastLoadedConfig = new Config();
        }

        return lastLoadedConfig;
    }

    public static Config LoadConfig(string configText) => new(Json.GetPropertyTreeFromJson(configText));

    public static void ResetConfigCache() => lastLoadedConfig = null;
}
