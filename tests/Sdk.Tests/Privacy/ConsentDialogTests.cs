/*
 * Plays the player's part in the consent dialog: it sends the back key, presses buttons and flips
 * toggles, then checks the visible layer, the returned consents and the stored choices. Each test
 * starts an SdkHost, opens the view directly and takes the live dialog from SdkHost.ConsentNative,
 * which is null again once the settings have closed. The two tests differ in how the dialog is
 * entered, and that decides what the back key does: it returns to the first layer, or it ends the
 * show.
 */
using Platform.Consent;

namespace Sdk.Tests.Privacy;

/// <summary>The consent platform's dialog under the player's hands, with the legal view over it.</summary>
public sealed class ConsentDialogTests
{
    const string Config = "{\"usercentrics\":{\"shouldPauseEngine\":true}}";

    /// <summary>
    /// Holds the key for one step and releases it for the next, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    void PressBack(SdkHost sdk)
    {
        sdk.Host.Input.SetKey(Key.Escape, true);
        sdk.Step();
        sdk.Host.Input.SetKey(Key.Escape, false);
        sdk.Step();
    }

    [Fact]
    public void The_first_layer_waits_for_an_answer_the_back_key_leaves_its_settings_and_a_saved_choice_is_the_answer()
    {
        using var sdk = new SdkHost(Config);
        var show = new UsercentricsConsentView().Show();
        var dialog = SdkHost.ConsentNative.Dialog!;
        Assert.Equal(0f, Time.TimeScale);

        PressBack(sdk);
        Assert.Equal(ConsentDialog.Layer.First, dialog.Current);
        ((Button)dialog.Control(ConsentDialog.SettingsName)!).Press();
        Assert.Equal(ConsentDialog.Layer.Second, dialog.Current);
        ((Toggle)dialog.Control(ConsentTemplate.AnalyticsAndCrashReports)!).IsOn = true;
        PressBack(sdk);
        Assert.Equal(ConsentDialog.Layer.First, dialog.Current);
        Assert.False(show.IsCompleted);

        ((Button)dialog.Control(ConsentDialog.SettingsName)!).Press();
        // The toggle was flipped before the back key and nothing was saved, yet reopening the
        // settings within the same show still finds it on.
        Assert.True(dialog.IsOn(ConsentTemplate.AnalyticsAndCrashReports));
        ((Button)dialog.Control(ConsentDialog.SaveName)!).Press();
        var result = sdk.Await(show);

        Assert.Equal(1f, Time.TimeScale);
        // Templates the player never touched come back as Denied instead of being left out, so one
        // toggle gives four consents.
        Assert.Equal(["8azxiI501 Denied", "fn3Ujxoa6nyY_v Denied", "42vRvlulK96R-F Granted", "ocv9HNX_g Denied"], result.Consents!.Select(c => $"{c.ServiceIdentifier} {c.Status}"));
        Assert.True(ConsentChoices.Load()![ConsentTemplate.AnalyticsAndCrashReports]);
    }

    [Fact]
    public void Settings_opened_on_their_own_close_with_the_back_key_keeping_the_stored_choice()
    {
        using var sdk = new SdkHost(Config, before: () => ConsentChoices.Save(new Dictionary<string, bool> { [ConsentTemplate.PersonalisedAds] = true }));
        var manage = new UsercentricsConsentView().ShowLegalConsentManagement();
        var dialog = SdkHost.ConsentNative.Dialog!;
        Assert.Equal(ConsentDialog.Layer.Second, dialog.Current);
        Assert.True(dialog.IsOn(ConsentTemplate.PersonalisedAds));
        ((Toggle)dialog.Control(ConsentTemplate.PersonalisedAds)!).IsOn = false;

        PressBack(sdk);
        var result = sdk.Await(manage);

        // The toggle was switched off just before the back key. That edit is dropped, so both the
        // result and the store still hold the seeded grant.
        Assert.Equal(ConsentStatus.Granted, result.Consents!.Single(c => c.ServiceIdentifier == ConsentTemplate.PersonalisedAds).Status);
        Assert.True(ConsentChoices.Load()![ConsentTemplate.PersonalisedAds]);
        Assert.Null(SdkHost.ConsentNative.Dialog);
    }
}
