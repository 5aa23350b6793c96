namespace Quarnel.Localization;

/// <summary>Translated texts in the chosen language.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/localizationServiceType", "Quarnel.Localization.LocalizationService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface ILocalizationService : ICoreService
{
    ILanguage? ActiveLanguage { get; }

    ILanguage? GetLanguage(string lang);

    /// <summary>The text of the key in the active language; the key itself when there is none.</summary>
    string GetString(string key);

    [Obsolete("Use GetString(key, ILanguage).")]
    string GetString(string key, string lang);

    string GetString(string key, ILanguage? language);

    /// <summary>The text of the key in the active language with {0}, {1}, ... replaced by the values.</summary>
    string GetStringFormat(string key, params string[] values);

    bool TryGetString(string key, out string text);

    [Obsolete("Use TryGetString(key, ILanguage, out text).")]
    bool TryGetString(string key, string lang, out string text);

    bool TryGetString(string key, ILanguage? language, out string text);

    bool TryGetStringFormat(string key, out string text, params string[] values);

    /// <summary>The text in display order (right-to-left runs reversed, Arabic joined).</summary>
    string ApplyBiDi(string text);

    [Obsolete("The language is not needed; use ApplyBiDi(text).")]
    string ApplyBiDi(string text, ILanguage language);

    void SetActiveLanguage(DeviceLanguage language);

    void SetActiveLanguage(string lang);

    void SetActiveLanguage(ILanguage? language);

    [Obsolete("Use GetAllLanguages().")]
    string[] GetAllLanguageNames();

    List<ILanguage> GetAllLanguages();

    [Obsolete("Use GetAllStrings(ILanguage).")]
    string[] GetAllLocales(string lang);

    [Obsolete("Use GetAllStrings().")]
    string[] GetAllLocales();

    string[] GetAllStrings(ILanguage? language);

    string[] GetAllStrings();

    [Obsolete("Use FontSupportsLanguage(font, ILanguage).")]
    bool ValidateFont(IGlyphFont font, string lang);

    bool FontSupportsLanguage(IGlyphFont? font, ILanguage? language);

    [Obsolete("Use FontSupportsLanguage.")]
    IGlyphFont? ValidateFontForCurrentLanguage(IGlyphFont font);

    void RegisterILanguageChangeObserver(ILanguageChangeObserver observer);

    void UnregisterILanguageChangeObserver(ILanguageChangeObserver observer);

    event Action<ILanguage?> LanguageChanged;
}

/// <summary>Older name of <see cref="ILocalizationService"/>.</summary>
public interface ILocaleService : ILocalizationService
{
}

/// <summary>Older name of <see cref="ILocalizationService"/>.</summary>
public interface ILocaleModule : ILocalizationService
{
}
