namespace Quarnel.Localization;

/// <summary>Told when it is registered with the localization service and when the language changes.</summary>
public interface ILanguageChangeObserver
{
    void OnRegisteredToLanguageChanges();

    void OnUnregisteredFromLanguageChanges();

    void OnLanguageChanged(ILanguage language);

    [Obsolete("The service calls OnLanguageChanged(ILanguage).")]
    void OnLanguageChanged(string language);
}
