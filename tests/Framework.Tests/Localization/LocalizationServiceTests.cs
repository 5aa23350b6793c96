/*
 * Exercises LocalizationService from choosing the start language to looking up, formatting and
 * reordering texts, checking fonts and telling observers about changes. Section and Lang build a
 * small JSON configuration around the shared Translations, and Start sets the device language,
 * creates the service and initializes it. Log lines are read from the HostFixture that each test
 * instance owns. The device language and the current culture are shared process state, so Dispose
 * puts them back after each test. MemoryStore, Observer and FakeFont stand on the other side of
 * the service and record what it does with them.
 */
using System.Globalization;
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Localization;

namespace Framework.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    const string Translations = """
        "languageTranslationsCollection": {
          "english": { "button.continue": "Continue", "game.level": "Level {0}", "brace": "Open {", "stray": "Close }", "literal": "{{curly}}", "menu": { "title": "Menu" } },
          "german": { "game.level": "Level {0}" },
          "spanish": { "button.continue": "Continuar" },
          "hebrew": { "button.continue": "\u05D4\u05DE\u05E9\u05DA" }
        }
        """;

    readonly HostFixture host = new();
    readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Ends with the host, after the culture and the device language have been put back, so a later
    /// test does not inherit the language of this one.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = previousCulture;
        SystemLocaleProvider.Initialize(null);
        host.Dispose();
    }

    /// <summary>
    /// With two dollar signs, double braces mark the inserted parts and single ones are plain JSON.
    /// The extra settings come before another member, so a value passed here has to end with its
    /// own comma.
    /// </summary>
    static string Section(string languages, string extra = "") => $$"""
        { "localization": { {{extra}} "languages": [ {{languages}} ], {{Translations}} } }
        """;

    /// <summary>
    /// The flag is spelled out because formatting a C# bool gives True or False, which are not JSON
    /// words.
    /// </summary>
    static string Lang(string name, bool supported = true) => $$"""{ "name": "{{name}}", "isSupported": {{(supported ? "true" : "false")}} }""";

    static readonly string Standard = Section(string.Join(",", Lang("English"), Lang("German"), Lang("Spanish"), Lang("Hebrew")));

    /// <summary>
    /// The device language has to be set before Initialize, which resolves the start language.
    /// IsInitialized must hold even for a configuration without languages, where ActiveLanguage
    /// stays null.
    /// </summary>
    static LocalizationService Start(string configText, PlatformLocale? device, IPersistentStringStore? store = null)
    {
        SystemLocaleProvider.Initialize(device);
        var service = new LocalizationService(Parse(configText), store);
        ((ICoreServiceBase)service).Initialize();
        Assert.True(service.IsInitialized);
        return service;
    }

    // only the texts of the test configuration, none of the shipped translation files
    static Quarnel.Config Parse(string text) => new(Json.GetPropertyTreeFromJson(text));

    /// <summary>
    /// The rows fix the order of choice: a stored language, then the forced default or the device
    /// language, then the configured default, English, and finally a configured language. In
    /// "device not configured" both French and the default Spanish are missing, so English is
    /// taken. In "stored choice no longer configured" Klingon leads to English and not to the
    /// device's German.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?> Choices() => new()
    {
        // case, configuration, device language, stored choice, expected
        { "device language", Standard, "de", null, "German" },
        { "forced default", Section(string.Join(",", Lang("English"), Lang("German")), "\"forceDefaultLanguage\": true,"), "de", null, "English" },
        { "device not configured", Section(string.Join(",", Lang("English"), Lang("German")), "\"defaultLanguage\": \"Spanish\","), "fr", null, "English" },
        { "no english to fall back on", Section(string.Join(",", Lang("German"), Lang("Spanish"))), "fr", null, "German" },
        { "device language unsupported", Section(string.Join(",", Lang("English"), Lang("German", false))), "de", null, "English" },
        { "unknown device language", Standard, null, null, "English" },
        { "stored choice wins", Standard, "de", "Spanish", "Spanish" },
        { "stored choice no longer configured", Standard, "de", "Klingon", "English" },
        { "no languages at all", "{ \"localization\": { \"languages\": [] } }", "de", null, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_start_language_comes_from_configuration_device_and_stored_choice(string name, string config, string? device, string? stored, string? expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; // an unknown device language reads as Unknown
        // Rows without a stored choice pass no store at all, so they also cover a service that has
        // nowhere to save.
        var store = stored == null ? null : new MemoryStore(stored);
        var service = Start(config, device == null ? null : new PlatformLocale(device, ""), store);
        // Assert.True is used instead of Assert.Equal so that the failure message can name the
        // row.
        Assert.True(expected == service.ActiveLanguage?.Name, name + ": " + service.ActiveLanguage?.Name);
        // The language that was finally chosen is written back, so an outdated choice such as
        // Klingon is replaced by English.
        if (store != null)
            Assert.Equal(expected, store.Property!.Value);
    }

    [Fact]
    public void Fallback_is_logged_with_the_failed_lookups()
    {
        // Has to be created before Start, because the lines checked below are written during
        // initialization.
        using var info = new InfoLines();
        Start(Section(string.Join(",", Lang("English"), Lang("German")), "\"defaultLanguage\": \"Spanish\","), new PlatformLocale("fr", "FR"));
        var lines = host.Capture.Lines.Select(l => l.Message).ToList();
        Assert.Contains("There's no language with identifier: 'French' in the Localization Config Node.", lines);
        Assert.Contains("There's no language with identifier: 'Spanish' in the Localization Config Node.", lines);
        // The device language is reported as resolved although it is not configured; the lookup
        // and the fallback to English come on top of that.
        Assert.Contains("Resolved initial language identifier: 'French'.", lines);
        Assert.Contains("Language identifier after fallback: 'English'.", lines);
        Assert.Contains("Starting localization with language identifier 'English'.", lines);
    }

    [Fact]
    public void A_missing_translation_shows_its_key_or_the_debug_text()
    {
        var service = Start(Standard, new PlatformLocale("de", "DE"));
        // English has this key, but its text is not borrowed: the German lookup returns the key
        // itself and logs a warning.
        Assert.Equal("button.continue", service.GetString("button.continue"));
        Assert.Contains(host.Capture.Lines, l => l.Level == LogLevel.Warning && l.Message == "Key 'button.continue' not found in localization data for 'German'");
        Assert.False(service.TryGetString("", out var empty));
        Assert.Equal("", empty);
        // The cast picks the overload that takes a language. A null language also gives the key
        // back instead of throwing.
        Assert.Equal("button.continue", service.GetString("button.continue", (ILanguage?)null));

        // The same lookups with the debug setting on return the reason for the failure together
        // with the key.
        var debug = Start(Section(string.Join(",", Lang("English"), Lang("German")), "\"returnDebugInfoInLocalizedStrings\": true,"), new PlatformLocale("de", "DE"));
        Assert.Equal("key not found in lang German / button.continue", debug.GetString("button.continue"));
        Assert.Equal("language is null / x", debug.GetString("x", (ILanguage?)null));
    }

    [Fact]
    public void Texts_are_found_under_the_lower_case_language_name_and_nested_keys()
    {
        var service = Start(Standard, new PlatformLocale("en", "US"));
        Assert.Equal("Continue", service.GetString("button.continue"));
        Assert.Equal("Menu", service.GetString("menu/title"));
        // Passing a language reads its text without making it active. GetLanguage finds Spanish by
        // its lower-case name.
        Assert.Equal("Continuar", service.GetString("button.continue", service.GetLanguage("spanish")));
        // Returns the texts of the active language in the order of the configuration. Menu is
        // absent because it lies one level deeper.
        Assert.Equal(["Continue", "Level {0}", "Open {", "Close }", "{{curly}}"], service.GetAllStrings());

        // stored under "German" instead of "german": not found
        var wrongCase = Start(Section(Lang("German")).Replace("\"german\"", "\"German\"", StringComparison.Ordinal), new PlatformLocale("de", "DE"));
        Assert.Equal("game.level", wrongCase.GetString("game.level"));
    }

    /// <summary>
    /// "Level {0}" without a value and "Open {" cannot be formatted, so they are shown as stored
    /// and logged. The "literal" row shows that formatting runs even without values, as {{curly}}
    /// becomes {curly}.
    /// </summary>
    [Theory]
    [InlineData("game.level", new string[0], "Level {0}", true)]
    [InlineData("brace", new string[0], "Open {", true)]
    [InlineData("game.level", new[] { "7" }, "Level 7", false)]
    [InlineData("literal", new string[0], "{curly}", false)]
    public void A_translation_that_does_not_fit_its_values_is_shown_unformatted(string key, string[] values, string expected, bool logged)
    {
        var service = Start(Standard, new PlatformLocale("en", "US"));
        Assert.Equal(expected, service.GetStringFormat(key, values));
        // Returns true even when formatting failed, since the translation itself was found.
        Assert.True(service.TryGetStringFormat(key, out var text, values));
        Assert.Equal(expected, text);
        // Compares the flag in both directions, so rows that fit also prove that no such error was
        // logged.
        Assert.Equal(logged, host.Capture.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("Translation '" + key + "' in 'English' does not fit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_patch_of_the_translations_is_seen_by_the_next_lookup()
    {
        // Does not use Start, because the test needs the configuration object to patch it later.
        var config = Parse(Standard);
        SystemLocaleProvider.Initialize(new PlatformLocale("en", "US"));
        var service = new LocalizationService(config);
        ((ICoreServiceBase)service).Initialize();
        Assert.Equal("Continue", service.GetString("button.continue"));
        // The service is not told about the patch. The next lookups must see both the changed and
        // the added key, so texts must not be kept from earlier lookups.
        config.Update(Json.GetPropertyTreeFromJson("{\"localization\":{\"languageTranslationsCollection\":{\"english\":{\"button.continue\":\"Go on\",\"new.key\":\"New\"}}}}"));
        Assert.Equal("Go on", service.GetString("button.continue"));
        Assert.Equal("New", service.GetString("new.key"));
    }

    [Fact]
    public void Changing_the_language_tells_observers_and_listeners_once()
    {
        var service = Start(Standard, new PlatformLocale("en", "US"));
        var observer = new Observer();
        var events = new List<string?>();
        service.LanguageChanged += l => events.Add(l?.Name);
        service.RegisterILanguageChangeObserver(observer);
        Assert.True(observer.Registered);

        // Setting the active language again, by name or as an object, must not count as a change.
        service.SetActiveLanguage("English");
        service.SetActiveLanguage(service.ActiveLanguage);
        Assert.Empty(events);
        Assert.Empty(observer.Changes);

        service.SetActiveLanguage(DeviceLanguage.German);
        // One change gives one entry in each list, so neither the event nor the observer is called
        // twice.
        Assert.Equal(["German"], events);
        Assert.Equal(["German"], observer.Changes);

        Exceptions.Reset(); // report programming errors instead of throwing them
        service.SetActiveLanguage("Klingon");
        Assert.Equal("German", service.ActiveLanguage?.Name);
        Assert.Contains(host.Capture.Lines, l => l.Message == "There's no language with identifier: 'Klingon' in the Localization Config Node.");

        ((ICoreServiceBase)service).Deinitialize();
        // Deinitialize has to release observers that never unregistered themselves.
        Assert.False(observer.Registered);
    }

    [Fact]
    public void Right_to_left_text_gets_the_mark_and_display_order()
    {
        var service = Start(Standard, new PlatformLocale("he", "IL"));
        Assert.Equal("Hebrew", service.ActiveLanguage?.Name);
        var text = service.GetString("button.continue");
        // The four letters are reversed into display order, with a right-to-left mark in front.
        Assert.Equal("\u200F\u05DA\u05E9\u05DE\u05D4", service.ApplyBiDi(text));
        // Left-to-right text stays unchanged and gets no mark, even while Hebrew is active.
        Assert.Equal("Level 1", service.ApplyBiDi("Level 1"));
        // the shaping data came from the packaged resource
        Assert.Equal("\uFE90\uFE91", service.ApplyBiDi("\u0628\u0628").TrimStart('\u200F'));
    }

    [Fact]
    public void Fonts_are_checked_once_per_language_skipping_placeholders()
    {
        var service = Start(Section(string.Join(",", Lang("English"), Lang("German")), "\"fontsConfiguration\": [ { \"fontName\": \"Narrow\", \"unsupportedLanguages\": [\"German\"] } ],"),
            new PlatformLocale("en", "US"));
        // The font lacks the digit 0, so "Level {0}" passes only because placeholders are skipped.
        // It does have both braces, which "Open {" and "Close }" need.
        var font = new FakeFont("Latin", "{}ContinueLevlOpnMucrys ");
        Assert.True(service.FontSupportsLanguage(font, service.ActiveLanguage));
        var reads = font.Reads;
        Assert.True(service.FontSupportsLanguage(font, service.ActiveLanguage));
        // An unchanged count proves that the second answer was remembered and the texts were not
        // gone through again.
        Assert.Equal(reads, font.Reads);
        // The stray bracket is only reported; the font above still counts as supporting the
        // language.
        Assert.Contains(host.Capture.Lines, l => l.Message == "Incorrect curly brackets sequence in phrase 'Close }'");

        var poor = new FakeFont("Poor", "Cont");
        Assert.False(service.FontSupportsLanguage(poor, service.ActiveLanguage));
        // C, o, n and t are present, so i is the first character of "Continue" that the font
        // lacks.
        Assert.Contains(host.Capture.Lines, l => l.Message.StartsWith("Unsupported character 'i' (105) in text \"Continue\"", StringComparison.Ordinal));

        Assert.False(service.FontSupportsLanguage(new FakeFont("Narrow", "abc"), service.GetLanguage("German")));
    }

    [Fact]
    public void A_configured_but_unsupported_language_is_hidden()
    {
        var service = Start(Section(string.Join(",", Lang("English"), Lang("German", false))), new PlatformLocale("en", "US"));
        Assert.Equal(["English"], service.GetAllLanguages().Select(l => l.Name));
        // A language marked as unsupported is missing from the list and cannot be found by name
        // either; the log line is the only trace of it.
        Assert.Null(service.GetLanguage("German"));
        Assert.Contains(host.Capture.Lines, l => l.Message == "Language `German` is in config, but is unsupported.");
    }

    /// <summary>
    /// Plays the store that holds the saved language. It checks the container and key names,
    /// because a service asking under other names would no longer find choices already saved, and
    /// it ignores the default value.
    /// </summary>
    sealed class MemoryStore(string stored) : IPersistentStringStore
    {
        public SmartProperty<string>? Property { get; private set; }

        public string DefaultLocalContainerKey => "local";

        public SmartProperty<string> GetPersistentString(string containerKey, string key, string defaultValue)
        {
            Assert.Equal("local", containerKey);
            Assert.Equal("localeLang", key);
            // The same object is kept and returned, so the test sees what the service later writes
            // into it.
            return Property = new SmartProperty<string>(stored);
        }
    }

    sealed class Observer : ILanguageChangeObserver
    {
        public bool Registered { get; private set; }

        public List<string> Changes { get; } = new();

        public void OnRegisteredToLanguageChanges() => Registered = true;

        public void OnUnregisteredFromLanguageChanges() => Registered = false;

        public void OnLanguageChanged(ILanguage language) => Changes.Add(language.Name);

        public void OnLanguageChanged(string language) => throw new InvalidOperationException("the service calls the ILanguage form");
    }

    /// <summary>
    /// A font that has exactly the given characters and counts how often it is asked, which makes
    /// repeated checks visible.
    /// </summary>
    internal sealed class FakeFont(string name, string characters) : IGlyphFont
    {
        public int Reads { get; private set; }

        public string Name => name;

        public bool HasCharacter(char c)
        {
            Reads++;
            return characters.Contains(c, StringComparison.Ordinal);
        }
    }
}
