/*
 * Picks a language at start, answers texts in it and announces changes. Initialize loads the bidi
 * tables, then the configuration, settles a language name through the stored property and its
 * fallbacks, and hands the language to SetActiveLanguage. Every switch ends in
 * SetActiveLanguage(ILanguage), which updates ActiveLanguage and the stored property before it
 * calls the observers and the event. Text lookups are passed on to
 * LocalizationConfigNodeController, and ApplyBiDi relies on BidiText. The observer list is shared
 * between threads under observersLock.
 */
using Quarnel.Data;
using Quarnel.FilteredLoggerConfigurator;
using Quarnel.Localization.Bidi;
using Quarnel.Localization.Configuration;

namespace Quarnel.Localization;

/// <summary>
/// The program's translated texts. At start it picks the language from the configuration, the device
/// and a stored choice; then it answers texts by key in that language, turns right-to-left text into
/// display order, checks fonts against languages and tells observers when the language changes.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IDataService))]
[FormerlyKnownAs("Quarnel.Localization.LocaleService")]
[FormerlyKnownAs("Quarnel.Localization.Locale")]
public class LocalizationService : AsyncCoreService, ILocalizationService
{
    public const string BidiDataResource = "Localization/nbidi";
    public const string StoredLanguageKey = "localeLang";
    const string LanguageNotDefined = "Language to set is null, or the used language identifier is incorrect and the language is not defined in Config";

    /// <summary>
    /// Remembered results of FontSupportsLanguage, keyed by font object: two fonts with the same
    /// name are examined separately.
    /// </summary>
    readonly Dictionary<IGlyphFont, FontValidationData> fontSupport = new(ReferenceEqualityComparer.Instance);
    readonly List<ILanguageChangeObserver> languageChangeObservers = new();
    readonly LocalizationConfigNodeController localizationConfigNodeController = new();
    readonly object observersLock = new();
    readonly Config? configOverride;
    readonly IPersistentStringStore? storeOverride;
    /// <summary>
    /// Null until Initialize finds languages or SetActiveLanguage succeeds. Nothing in this class
    /// listens to it, so a switch has to go through SetActiveLanguage and not through its value.
    /// </summary>
    SmartProperty<string>? activeLanguageProperty;
    string? dataContainerKey;

    public LocalizationService()
    {
    }

    /// <summary>A service reading the given configuration instead of the registry's.</summary>
    internal LocalizationService(Config config, IPersistentStringStore? store = null)
    {
        configOverride = config;
        storeOverride = store;
    }

    public event Action<ILanguage?>? LanguageChanged;

    public LocalizationConfigNode? ConfigNode { get; private set; }

    public ILanguage? ActiveLanguage { get; private set; }

    /// <summary>The remembered choice of language (stored when a data service offers storage).</summary>
    public SmartProperty<string>? ActiveLanguageProperty => activeLanguageProperty;

    protected override void Initialize(Action<bool> callback)
    {
        // Runs before the check for languages, so ApplyBiDi has its tables even when no language
        // is configured.
        LoadBidiData();
        var config = configOverride ?? Core.Config;
        ConfigNode = config?.GetDeserializedPropertyTree<LocalizationConfigNode>(LocalizationConfigNode.ConfigKey);
        localizationConfigNodeController.Load(config, false);
        // Having no languages is not a failure: the start succeeds without an active language, and
        // lookups take the path for a null language.
        if (ConfigNode?.languages == null || ConfigNode.languages.Count == 0)
        {
            callback(true);
            return;
        }

        var device = DeviceLanguages.Current;
        // The name of the device's enum value serves as the language name, so configured names
        // have to match those of DeviceLanguage, apart from case.
        var initial = ConfigNode.forceDefaultLanguage || device == DeviceLanguage.Unknown ? ConfigNode.defaultLanguage : device.ToString();
        Log.InfoFormat("Resolved initial language identifier: '{0}'.", initial);

        if ((storeOverride ?? Core.Data as IPersistentStringStore) is { } store)
        {
            dataContainerKey = store.DefaultLocalContainerKey;
            // From here on the property's value decides, which can be an earlier choice instead of
            // initial.
            activeLanguageProperty = store.GetPersistentString(dataContainerKey, StoredLanguageKey, initial);
        }
        else
        {
            dataContainerKey = null;
            activeLanguageProperty = new SmartProperty<string>(initial);
        }
        Log.InfoFormat("Language identifier after save: '{0}'.", activeLanguageProperty.Value);

        // Tried in turn are the name at hand, the configured default, FallbackLanguageName, and an
        // empty string when no language is supported. If "Swedish" was remembered but is no longer
        // configured and the default is "English", the property becomes "English".
        if (GetLanguage(activeLanguageProperty.Value) == null)
            activeLanguageProperty.Value = GetLanguage(ConfigNode.defaultLanguage) != null ? ConfigNode.defaultLanguage : FallbackLanguageName() ?? string.Empty;
        Log.InfoFormat("Language identifier after fallback: '{0}'.", activeLanguageProperty.Value ?? "null");

        var start = activeLanguageProperty.Value;
        Log.InfoFormat("Starting localization with language identifier '{0}'.", start ?? "null");
        var language = start == null ? null : GetLanguage(start);
        if (language != null)
            SetActiveLanguage(language);
        else
            Log.Error(LanguageNotDefined);
        // Success is reported even when no language could be set; the log entry above is then the
        // only sign of it.
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        ILanguageChangeObserver[] observers;
        // A copy is walked because UnregisterILanguageChangeObserver removes from the list. Each
        // observer gets its OnUnregisteredFromLanguageChanges call before the callback runs.
        lock (observersLock)
            observers = languageChangeObservers.ToArray();
        foreach (var observer in observers)
            UnregisterILanguageChangeObserver(observer);
        callback();
    }

    /// <summary>
    /// Null, unknown and unsupported names give null, each with a log entry, so this is no silent
    /// way to test for a language.
    /// </summary>
    public ILanguage? GetLanguage(string lang) => localizationConfigNodeController.GetLanguage(lang);

    public string GetString(string key) => localizationConfigNodeController.GetString(key, ActiveLanguage);

    [Obsolete("Use GetString(key, ILanguage).")]
    public string GetString(string key, string lang) => GetString(key, GetLanguage(lang));

    public string GetString(string key, ILanguage? language) => localizationConfigNodeController.GetString(key, language);

    public string GetStringFormat(string key, params string[] values) => localizationConfigNodeController.GetStringFormat(key, ActiveLanguage, values);

    public bool TryGetString(string key, out string text) => localizationConfigNodeController.TryGetString(key, ActiveLanguage, out text);

    [Obsolete("Use TryGetString(key, ILanguage, out text).")]
    public bool TryGetString(string key, string lang, out string text) => TryGetString(key, GetLanguage(lang), out text);

    public bool TryGetString(string key, ILanguage? language, out string text) => localizationConfigNodeController.TryGetString(key, language, out text);

    public bool TryGetStringFormat(string key, out string text, params string[] values)
        => localizationConfigNodeController.TryGetStringFormat(key, ActiveLanguage, out text, values);

    /// <summary>
    /// Expects text in logical order; a result passed in again would be reordered a second time.
    /// </summary>
    public string ApplyBiDi(string text)
    {
        if (string.IsNullOrEmpty(text))
            return text;
        var visual = BidiText.LogicalToVisual(text);
        // The test looks at the first typed character. The mark is added last because
        // LogicalToVisual drops such marks from its output: two Hebrew letters AB become the mark
        // followed by BA.
        return TextUtility.IsCharacterRAndAlCat(text, 0) ? "\u200F" + visual : visual;
    }

    [Obsolete("The language is not needed; use ApplyBiDi(text).")]
    public string ApplyBiDi(string text, ILanguage language) => ApplyBiDi(text);

    /// <summary>
    /// A device language that is not configured or not supported arrives as null in the ILanguage
    /// overload and is treated as an invalid argument there.
    /// </summary>
    public void SetActiveLanguage(DeviceLanguage language) => SetActiveLanguage(GetLanguage(language.ToString()));

    public void SetActiveLanguage(string lang) => SetActiveLanguage(GetLanguage(lang));

    public void SetActiveLanguage(ILanguage? language)
    {
        if (language == null)
        {
            Exceptions.Throw(new ArgumentException(LanguageNotDefined, nameof(language)));
            return;
        }
        // Setting the same object again is no change: the property is not written and nobody is
        // notified.
        if (ReferenceEquals(language, ActiveLanguage))
            return;
        var cache = localizationConfigNodeController.GetAllLanguages();
        // The language has to be one of the supported objects the controller loaded, as
        // GetLanguage returns them; a newly built Language with the same name is refused. Its name
        // must also appear in the service's own ConfigNode.
        if (!cache.Contains(language) || !IsConfigured(language.Name))
        {
            Log.ErrorFormat("Attempting to set language '{0}' but it is not defined in Config", language.Name);
            return;
        }
        // Set before the notifications, so an observer that reads texts from the service already
        // gets the new language.
        ActiveLanguage = language;
        // Stores the configured spelling: a remembered "english" turns into "English" if the
        // configuration writes it so.
        if (activeLanguageProperty != null)
            activeLanguageProperty.Value = language.Name;
        else
            activeLanguageProperty = new SmartProperty<string>(language.Name);
        // Observers run while the lock is held. The same thread may register or unregister from
        // within a callback, but other threads wait until the last observer has returned. An
        // observer added during the broadcast is not called for this change.
        lock (observersLock)
        {
            // a snapshot, so an observer that unregisters itself does not break the broadcast
            foreach (var observer in languageChangeObservers.ToArray())
                observer.OnLanguageChanged(language);
        }
        // Raised after all observers have returned and outside the lock, with the language looked
        // up again by name.
        LanguageChanged?.Invoke(GetLanguage(language.Name));
    }

    /// <summary>
    /// Names supported languages only, since the list behind it was filtered by Load.
    /// </summary>
    [Obsolete("Use GetAllLanguages().")]
    public string[] GetAllLanguageNames() => localizationConfigNodeController.GetAllLanguages().Select(l => l.Name).ToArray();

    public List<ILanguage> GetAllLanguages() => localizationConfigNodeController.GetAllLanguages();

    [Obsolete("Use GetAllStrings(ILanguage).")]
    public string[] GetAllLocales(string lang) => GetAllStrings(GetLanguage(lang));

    [Obsolete("Use GetAllStrings().")]
    public string[] GetAllLocales() => GetAllStrings();

    public string[] GetAllStrings(ILanguage? language) => localizationConfigNodeController.GetAllStrings(language);

    public string[] GetAllStrings()
    {
        if (ActiveLanguage == null)
            return [];
        // The name has to match exactly here, case included, whereas IsConfigured ignores case.
        foreach (var language in ConfigNode?.languages ?? [])
        {
            if (language != null && string.Equals(language.name, ActiveLanguage.Name, StringComparison.Ordinal))
                return localizationConfigNodeController.GetAllStrings(language);
        }
        return [];
    }

    [Obsolete("Use FontSupportsLanguage(font, ILanguage).")]
    public bool ValidateFont(IGlyphFont font, string lang) => FontSupportsLanguage(font, GetLanguage(lang));

    /// <summary>
    /// Answers from three sources in turn: the configured font rules, the remembered result, then a
    /// scan of the language's texts. A language without texts passes, because there is no phrase to
    /// fail on.
    /// </summary>
    public bool FontSupportsLanguage(IGlyphFont? font, ILanguage? language)
    {
        if (language == null)
        {
            Exceptions.Throw(new ArgumentException("Language cannot be null", nameof(language)));
            return false;
        }
        if (font == null)
        {
            Exceptions.Throw(new ArgumentException("Font to validate cannot be null", nameof(font)));
            return false;
        }
        // The first rule that names the font is the only one looked at. A language it lists is
        // refused without being remembered; one it does not list still has to pass the scan.
        foreach (var rule in ConfigNode?.fontsConfiguration ?? [])
        {
            if (rule == null || rule.fontName != font.Name)
                continue;
            if (rule.unsupportedLanguages != null && rule.unsupportedLanguages.Contains(language.Name))
                return false;
            break;
        }
        if (!fontSupport.TryGetValue(font, out var data))
            fontSupport[font] = data = new FontValidationData();
        // checkedLanguages holds the names already scanned, supportedLanguage those that passed.
        if (data.checkedLanguages.Contains(language.Name))
            return data.supportedLanguage.Contains(language.Name);
        // Entered before the scan so that a failing phrase can return at once: later calls find
        // the name checked but not supported and give false without scanning again.
        data.checkedLanguages.Add(language.Name);
        foreach (var phrase in GetAllStrings(language))
        {
            if (!PhraseFits(font, phrase))
                return false;
        }
        data.supportedLanguage.Add(language.Name);
        return true;
    }

    /// <summary>
    /// Gives the default font when no language is active or when the font does not support the
    /// active one.
    /// </summary>
    [Obsolete("Use FontSupportsLanguage.")]
    public IGlyphFont? ValidateFontForCurrentLanguage(IGlyphFont font)
        => ActiveLanguage != null && FontSupportsLanguage(font, ActiveLanguage) ? font : FontUtility.DefaultFont;

    /// <summary>
    /// Registering an observer twice keeps a single entry, but its callback runs each time. The
    /// current language is not sent, so a new observer has to read ActiveLanguage itself.
    /// </summary>
    public void RegisterILanguageChangeObserver(ILanguageChangeObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        lock (observersLock)
        {
            if (!languageChangeObservers.Contains(observer))
                languageChangeObservers.Add(observer);
        }
        // Called outside the lock, so a slow callback does not hold up other threads that
        // register.
        observer.OnRegisteredToLanguageChanges();
    }

    /// <summary>
    /// The callback runs even for an observer that was not in the list.
    /// </summary>
    public void UnregisterILanguageChangeObserver(ILanguageChangeObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        lock (observersLock)
            languageChangeObservers.Remove(observer);
        observer.OnUnregisteredFromLanguageChanges();
    }

    /// <summary>
    /// Counts unsupported languages too; SetActiveLanguage turns those away through the
    /// controller's filtered list.
    /// </summary>
    bool IsConfigured(string name)
    {
        foreach (var language in ConfigNode?.languages ?? [])
        {
            if (language != null && string.Equals(language.name, name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Chooses among the supported languages: the first whose name contains "english" in any case,
    /// such as "British English", else the first in configured order, else null.
    /// </summary>
    string? FallbackLanguageName()
    {
        var cache = localizationConfigNodeController.GetAllLanguages();
        foreach (var language in cache)
        {
            if (language.Name.ToLowerInvariant().Contains("english", StringComparison.Ordinal))
                return language.Name;
        }
        return cache.Count > 0 ? cache[0].Name : null;
    }

    // Placeholders ({0}, {name}) are skipped; doubled braces are literal braces and are checked.
    static bool PhraseFits(IGlyphFont font, string phrase)
    {
        // In "{0} HP {{x}}" the part {0} is skipped, then the spaces, H, P, one opening brace, x
        // and one closing brace are looked up in the font. A wrong brace sequence is logged but
        // does not by itself make the phrase fail.
        var inPlaceholder = false;
        for (var i = 0; i < phrase.Length; i++)
        {
            var c = phrase[i];
            var next = i + 1 < phrase.Length ? phrase[i + 1] : '\0';
            if (c == '{')
            {
                if (!inPlaceholder && next == '{')
                {
                    // Steps over the second brace of the pair and goes on to the font check with
                    // the first.
                    i++;
                }
                else
                {
                    if (inPlaceholder)
                        WarnBraces(phrase);
                    inPlaceholder = true;
                    continue;
                }
            }
            else if (c == '}')
            {
                if (inPlaceholder)
                {
                    if (next == '}')
                    {
                        WarnBraces(phrase);
                        i++;
                    }
                    inPlaceholder = false;
                    continue;
                }
                if (next == '}')
                    i++;
                else
                    WarnBraces(phrase);
            }
            else if (inPlaceholder)
            {
                continue;
            }
            if (!FontUtility.FontHasCharacter(font, c))
            {
                Log.WarningFormat("Unsupported character '{0}' ({1}) in text \"{2}\"", c, ((int)c).ToString(System.Globalization.CultureInfo.InvariantCulture), phrase);
                return false;
            }
        }
        return true;
    }

    static void WarnBraces(string phrase)
        => Log.WarningFormat("Incorrect curly brackets sequence in phrase '{0}'", phrase);

    static void LoadBidiData()
    {
        // Neither missing nor unreadable data stops the start: both are logged, and BidiText goes
        // on with the tables it has, which at first means bracket mirroring without Arabic
        // joining.
        if (!Resources.Exists(BidiDataResource))
        {
            Log.Error("Could not find nbidi asset under Localization/nbidi!");
        }
        else
        {
            try
            {
                // JSON text that holds just null deserializes to null; the exception thrown for it
                // is caught below like other unreadable data.
                var data = Json.DeserializeFromString<BidiData>(Resources.LoadText(BidiDataResource) ?? string.Empty)
                    ?? throw new InvalidJsonFormatException("The data is empty.");
                BidiText.LoadData(data);
            }
            catch (Exception e) when (e is InvalidJsonFormatException or ArgumentException or InvalidCastException or FormatException)
            {
                Log.Error("Could not read nbidi data.\n" + e.Message);
            }
        }
        // The buffers belong to a thread, so this serves the one that runs Initialize; other
        // threads allocate theirs on their first conversion.
        BidiText.ReserveBuffers();
    }
}
