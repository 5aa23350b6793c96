namespace Quarnel.Localization;

/// <summary>Names a language for the commands that set it from a scene event.</summary>
public class LanguageParam : Behaviour
{
    public string language = string.Empty;
}

/// <summary>Event commands that switch the language.</summary>
public static class LocalizationCommands
{
    public static void SetActiveLanguage(LanguageParam langParam)
    {
        ArgumentNullException.ThrowIfNull(langParam);
        Core.Localization?.SetActiveLanguage(langParam.language);
    }
}

[Obsolete("Use LocalizationCommands.")]
public static class LocaleCommands
{
    public static void SetActiveLanguage(LanguageParam langParam)
    {
        Log.Warning("LocaleCommands is obsolete and will be removed in the future. Use LocalizationCommands instead.");
        LocalizationCommands.SetActiveLanguage(langParam);
    }
}
