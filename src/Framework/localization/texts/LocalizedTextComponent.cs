/*
 * Ties a LocalizedText to a component's lifetime. Start calls Initialize, which subscribes to
 * ValueUpdated and registers with the localization service; OnDestroy undoes both through
 * Deinitialize. A language change marks the text dirty, and the new string reaches the subclass
 * through TextUpdated.
 */
namespace Quarnel.Localization;

/// <summary>
/// Base of scene components that show one <see cref="LocalizedText"/>: it follows language changes
/// and pushes the text on through <see cref="TextUpdated"/>.
/// </summary>
public abstract class LocalizedTextComponent : Behaviour, ILanguageChangeObserver
{
    public LocalizedText localizedText = new();

    public LocalizedText Text => localizedText;

    /// <summary>
    /// Set by the service's callbacks below, not by the register methods, so it reflects what the
    /// service has confirmed.
    /// </summary>
    public bool RegisteredInLocalizationService { get; private set; }

    public override void Start()
    {
        Initialize();
        localizedText.MarkDirty();
        TextUpdated();
    }

    public override void OnDestroy() => Deinitialize();

    public virtual void Initialize()
    {
        // Removing first keeps a single subscription when Initialize runs again. The handler
        // belongs to this LocalizedText instance, so an override that replaces localizedText must
        // do so before calling the base method, as LocalizedTextSetter does.
        localizedText.ValueUpdated -= TextUpdated;
        localizedText.ValueUpdated += TextUpdated;
        RegisterToLanguageChanges();
        LocaleOnLanguageChanged(Core.Localization?.ActiveLanguage);
    }

    public virtual void Deinitialize()
    {
        UnregisterFromLanguageChanges();
        localizedText.ValueUpdated -= TextUpdated;
    }

    public abstract void TextUpdated();

    public void RegisterToLanguageChanges()
    {
        if (RegisteredInLocalizationService || Core.Localization is not { } service)
            return;
        service.RegisterILanguageChangeObserver(this);
    }

    public void UnregisterFromLanguageChanges()
    {
        if (!RegisteredInLocalizationService || Core.Localization is not { } service)
            return;
        service.UnregisterILanguageChangeObserver(this);
    }

    public void LocaleOnLanguageChanged(ILanguage? language)
    {
        // The language argument is not read; the text resolves again through the service.
        localizedText.MarkDirty();
        TextUpdated();
    }

    [Obsolete("Use LocaleOnLanguageChanged(ILanguage).")]
    public void LocaleOnLanguageChanged(string language) => LocaleOnLanguageChanged(Core.Localization?.GetLanguage(language));

    void ILanguageChangeObserver.OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    void ILanguageChangeObserver.OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    void ILanguageChangeObserver.OnLanguageChanged(ILanguage language) => LocaleOnLanguageChanged(language);

    [Obsolete("The service calls OnLanguageChanged(ILanguage).")]
    void ILanguageChangeObserver.OnLanguageChanged(string language) => LocaleOnLanguageChanged(language);
}
