/*
 * Runs the framework on its packaged configuration under different device languages and reads the
 * outcome through the static Core class and the captured log lines. The first tests cover start-up
 * and the shipped texts. The next ones follow label components, which take up their text when the
 * host steps and are told of later language changes, and then LocalizedText objects without any
 * component. The last test covers the log filter and a patch applied while the framework runs.
 */
using Framework.Tests.Support;
using Quarnel;
using Quarnel.Engine;
using Quarnel.FilteredLoggerConfigurator;
using Quarnel.Localization;
using Quarnel.Localization.Internal;

namespace Framework.Tests.Startup;

/// <summary>The framework's content services started from the packaged configuration, as the game runs them.</summary>
public class FrameworkContentStartTests
{
    [Fact]
    public void The_packaged_configuration_starts_every_content_service()
    {
        // The region is Austria, yet the language chosen is plain German, so the language code
        // alone is enough for a match.
        using var framework = new StartedFramework(new PlatformLocale("de", "AT"));
        Assert.Equal("German", Core.Localization?.ActiveLanguage?.Name);
        Assert.Equal("Weiter", Core.Localization!.GetStringFormat("button.continue"));
        Assert.IsType<BehaviourHostService>(Core.BehaviourHost);
        Assert.NotNull(GameObject.Find(BehaviourHostService.HostObjectName));
        Assert.IsType<LoggerConfiguratorConfigNode>(Core.LoggerConfigurator?.LoggerOutputConfig);
        var assets = Assert.IsType<Quarnel.Assets.AssetsService>(Core.Assets).ConfigNode!;
        Assert.Equal((60000, 7, 0), (assets.timeout, assets.temporaryResourcesRetention, assets.resources.Count));

        var metadata = Core.GetService<IApplicationMetadataService>()!;
        Assert.Equal(AppInfo.Identifier, metadata.StoreApplicationIdentifier);
        // The active language appears in the path of both addresses, and passing true to the
        // second call adds the mobile layout to its query.
        Assert.Equal("https://www.truckpark-game.com/de/privacy", metadata.GetPrivacyPolicyUrl());
        Assert.Equal("https://www.truckpark-game.com/de/terms?layout=mobile", metadata.GetTermsOfServiceUrl(true));
        Assert.DoesNotContain(framework.Host.Capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("en", "Continue", "Level", "Out of time!")]
    [InlineData("de", "Weiter", "Level", "Zeit abgelaufen!")]
    [InlineData("es", "Continuar", "Nivel", "¡Sin tiempo!")]
    [InlineData("fr", "Continuer", "Niveau", "Temps écoulé !")]
    [InlineData("ar", "متابعة", "المستوى", "انتهى الوقت!")]
    // a device language we do not ship falls back to English
    [InlineData("ja", "Continue", "Level", "Out of time!")]
    public void Every_shipped_language_has_the_game_texts(string device, string continueText, string level, string outOfTime)
    {
        // The region is left empty, so the choice has to come from the language code.
        using var framework = new StartedFramework(new PlatformLocale(device, ""));
        var localization = Core.Localization!;
        Assert.Equal(continueText, localization.GetStringFormat("button.continue"));
        Assert.Equal(level, localization.GetStringFormat("game.level"));
        Assert.Equal(outOfTime, localization.GetStringFormat("fail.time"));
        // The loop visits every language whichever one the device asked for, so one faulty text
        // fails all rows of this theory.
        foreach (var language in localization.GetAllLanguages())
        {
            foreach (var text in localization.GetAllStrings(language))
            {
                // the level screen types a label up to its first colon
                Assert.DoesNotContain(':', text);
            }
            // The number of texts must equal the English number, so a text added to one language
            // has to be added to the others too.
            Assert.Equal(localization.GetAllStrings(localization.GetLanguage("English")).Length, localization.GetAllStrings(language).Length);
        }
    }

    [Fact]
    public void A_label_follows_the_language_and_shows_the_key_of_a_missing_text()
    {
        using var framework = new StartedFramework(new PlatformLocale("en", "US"));
        var shown = new List<string>();
        var label = new GameObject("ContinueLabel").AddComponent<LocalizedTextSetter>();
        label.localizedText = new LocalizedText("button.continue");
        // The callback is attached before the first step so that the label's first text is
        // recorded as well.
        label.textChanged = shown.Add;
        framework.Host.Step();
        Assert.Equal("Continue", shown[^1]);
        Assert.True(label.RegisteredInLocalizationService);

        Core.Localization!.SetActiveLanguage("French");
        // No step lies between the change of language and this check: the label has to be updated
        // within the call.
        Assert.Equal("Continuer", shown[^1]);

        label.Text.SetLocalizedStringKey("button.nothing");
        // A key without a text is shown as itself, which makes a missing translation visible on
        // screen.
        Assert.Equal("button.nothing", shown[^1]);

        EngineObject.DestroyImmediate(label.GameObject);
        Assert.False(label.RegisteredInLocalizationService);
        // The count is taken after the label is destroyed. If it were still registered, the switch
        // to German would add an entry.
        var before = shown.Count;
        Core.Localization.SetActiveLanguage("German");
        Assert.Equal(before, shown.Count);
    }

    [Fact]
    public void A_legacy_key_moves_into_an_empty_text_and_is_refused_for_a_filled_one()
    {
        using var framework = new StartedFramework(new PlatformLocale("es", "ES"));
        var shown = new List<string>();
        var legacy = new GameObject("Legacy").AddComponent<LocalizedTextSetter>();
        // Only the old field is filled here. During the step its key moves into the localized text
        // and the field is emptied, so the key has one home afterwards.
        legacy.localizedStringKey = "game.level";
        legacy.textChanged = shown.Add;
        var filled = new GameObject("Filled").AddComponent<LocalizedTextSetter>();
        filled.localizedText = new LocalizedText("button.continue");
        // Both fields are filled, so moving the old key would overwrite the newer one. The label
        // keeps "button.continue" and logs an error with the object's name as context.
        filled.localizedStringKey = "game.level";
        framework.Host.Step();

        Assert.Equal("Nivel", shown[^1]);
        Assert.Equal("", legacy.localizedStringKey);
        Assert.Equal("Continuar", filled.Text.Value);
        Assert.Contains(framework.Host.Capture.Lines, l => l.Level == LogLevel.Error && l.Context == "Filled"
            && l.Message == "LocalizedTextSetter contains legacy localization key (game.level), but it cannot be restored to already filled localizedText (button.continue).");
    }

    [Fact]
    public void Localized_texts_format_parameters_and_recompute_once_per_batch()
    {
        using var framework = new StartedFramework(new PlatformLocale("en", "US"));
        var text = new LocalizedText("game.level");
        Assert.Equal("Level", text.Value);
        text.SetRawStringParameter(0, "5");
        Assert.Equal("Level", text.Value); // the shipped text has no placeholder for it

        // Passing false makes the first argument a literal template, not a key.
        var raw = new LocalizedText("{0} and {1}", false);
        raw.SetRawStringParameter(0, "one");
        // The template needs two parameters and has one. The failed formatting is not thrown to
        // the caller: the value is the unformatted template, and an error gives the count and an
        // empty key, since no key is in use.
        Assert.Equal("{0} and {1}", raw.Value);
        Assert.Contains(framework.Host.Capture.Lines, l => l.Level == LogLevel.Error
            && l.Message.StartsWith("Incorrect parameters count (1) in LocalizedText using localized string key \"\". FormatException message: ", StringComparison.Ordinal));
        // A parameter can itself be a key. Once index 1 is filled the template can be formatted,
        // and the key is resolved to "Continue".
        raw.SetLocalizedStringParameter(1, "button.continue");
        Assert.Equal("one and Continue", raw.Value);

        var padded = new LocalizedText("x", false);
        padded.SetRawStringParameter(0, "a");
        // Setting index 3 after index 0 stretches the list to four entries. The entries at 1 and 2
        // are fillers, marked as localized keys and holding no key.
        padded.SetRawStringParameter(3, "d");
        Assert.Equal(4, padded.localizedTextParams.Count);
        Assert.True(padded.localizedTextParams[1].isValueLocalizedStringKey);
        Assert.Null(padded.localizedTextParams[2].localizedStringKey);
        Assert.Equal("d", padded.localizedTextParams[3].rawString);

        var batched = new LocalizedText("a {0}{1}", false);
        int dirty = 0, updated = 0;
        batched.BecameDirty += () => dirty++;
        batched.ValueUpdated += () => updated++;
        // Within a batch each of the three changes raises BecameDirty, but ValueUpdated waits. The
        // counts are 3 and 0 before the batch ends and 3 and 1 after it, so the text is recomputed
        // once from the final template and parameters.
        batched.BeginBatchEdit();
        batched.SetRawStringParameter(0, "b");
        batched.SetRawStringParameter(1, "c");
        batched.SetRawString("x {0}{1}");
        Assert.Equal((3, 0), (dirty, updated));
        batched.EndBatchEdit();
        Assert.Equal((3, 1), (dirty, updated));
        Assert.Equal("x bc", batched.Value);

        // releasing a batch that was never begun is a programming error
        Assert.Throws<InvalidOperationException>(batched.EndBatchEdit);
    }

    [Fact]
    public void The_release_filter_writes_warnings_and_a_patch_of_the_section_lets_information_through()
    {
        using var framework = new StartedFramework(new PlatformLocale("en", "US"));
        var capture = framework.Host.Capture;
        // Lines captured during start-up are dropped so that the checks below see just the ones
        // written here.
        capture.Clear();
        Log.Info("quiet line");
        Log.Warning("loud line");
        Assert.DoesNotContain(capture.Lines, l => l.Message == "quiet line");
        Assert.Single(capture.Lines, l => l.Message == "loud line" && l.Level == LogLevel.Warning);

        // The patch addresses the section by its full type name and assembly name. It takes effect
        // on the running logger, as the next information line gets through without a restart.
        ConfigTools.ApplyPatch("{\"Quarnel.FilteredLoggerConfigurator.LoggerConfiguratorConfigNode, Framework\":{\"releaseBuildFilterSettings\":{\"typeFilter\":7}}}", false);
        Log.Info("now visible");
        Assert.Single(capture.Lines, l => l.Message == "now visible" && l.Level == LogLevel.Info);
    }
}
