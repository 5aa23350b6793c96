namespace Quarnel.Localization;

/// <summary>Per font: the languages already checked, and those it was found to support.</summary>
public sealed class FontValidationData
{
    public readonly List<string> supportedLanguage = new();
    public readonly List<string> checkedLanguages = new();
}
