/*
 * Runs the consent services inside a headless game, from the framework's start to the player's
 * taps. StartFramework performs the start by hand, RunUntil steps the game until a condition holds
 * or time runs out, and Tap presses a control. Core and ConsentPlatform.Shared are static state,
 * so both tests shut Core down in a finally block, and a relaunch within a test has to do so
 * first.
 */
using Game.Tests.Play;
using Platform.Consent;
using Quarnel;
using Quarnel.Privacy;

namespace Game.Tests;

/// <summary>The consent dialog as the player meets it: the game started as the application starts it, one settings store across launches.</summary>
public class ConsentFlowTests
{
    static readonly string Analytics = ConsentTemplate.AnalyticsAndCrashReports;

    /// <summary>
    /// Calls the two bootstrap steps in launch order; the service is fetched only once Core reports
    /// itself initialized.
    /// </summary>
    static IConsentService StartFramework()
    {
        FrameworkBootstrap.BeforeFirstSceneLoad();
        FrameworkBootstrap.AfterFirstSceneLoad();
        Assert.True(Core.IsInitialized);
        return Core.GetService<IConsentService>()!;
    }

    /// <summary>
    /// True only when every template is granted, so a single one still open or denied is enough to
    /// make it false.
    /// </summary>
    static bool AllGranted(IConsentService consent) => ConsentTemplate.All.All(t => consent.GetConsentStatus(t.Id) == ConsentStatus.Granted);

    [Fact]
    public void The_first_launch_asks_the_next_remembers_and_the_privacy_button_changes_the_choice()
    {
        using var f = LevelFixture.AtLevel(0);
        try
        {
            var consent = StartFramework();
            Assert.True(f.Game.RunUntil(() => ConsentPlatform.Shared.Dialog is not null));
            var dialog = ConsentPlatform.Shared.Dialog!;
            Assert.Equal(ConsentDialog.Layer.First, dialog.Current);
            Assert.False(AllGranted(consent));

            Tap(f.Host, dialog.Control(ConsentDialog.AcceptAllName)!);
            // Waits for both the statuses and the asked flag, since the answer may take some
            // frames to travel from the dialog to the service.
            Assert.True(f.Game.RunUntil(() => AllGranted(consent) && consent.DidAskForConsent(ConsentType.All)));
            Assert.Null(ConsentPlatform.Shared.Dialog);

            // Without this the second start would meet services still running, and the grants
            // would not prove that they were read from the settings.
            Core.ShutDown(true);
            f.Game.Relaunch();
            consent = StartFramework();
            Assert.True(f.Game.RunUntil(() => AllGranted(consent)));
            Assert.Null(ConsentPlatform.Shared.Dialog);
            // No dialog was saved since the relaunch, so the grants come from the first launch's
            // stored choice.
            Assert.Equal(0, ConsentPlatform.Shared.Journal.Count("DialogSaved"));

            // The handlers are attached only now, so the list holds events from the privacy button
            // onwards and none from the start.
            var events = new List<string>();
            consent.ConsentStatusChanged += (type, id, status) => events.Add($"{type} {id} {status}");
            consent.ConsentChanged += type => events.Add("changed " + type);
            UISettingsScreen.instance!.Show();
            // Gives the settings screen time to open before its button is looked up and tapped.
            f.Steps(30);
            Tap(f.Host, GameObject.Find("PrivacyPolicy")!.GetComponent<Button>()!);
            Assert.True(f.Game.RunUntil(() => ConsentPlatform.Shared.Dialog is { Current: ConsentDialog.Layer.Second }));
            dialog = ConsentPlatform.Shared.Dialog!;
            Assert.True(dialog.IsOn(Analytics));

            Tap(f.Host, dialog.Control(Analytics)!);
            Assert.False(dialog.IsOn(Analytics));
            Tap(f.Host, dialog.Control(ConsentDialog.SaveName)!);
            Assert.True(f.Game.RunUntil(() => consent.GetConsentStatus(Analytics) == ConsentStatus.Denied));

            // Saving reports one status for each template, including those that did not change,
            // and then a single closing event, hence the + 1.
            Assert.Equal(ConsentTemplate.All.Count + 1, events.Count);
            Assert.Contains($"Legal {Analytics} Denied", events);
            Assert.Equal("changed Legal", events[^1]);
            Assert.Equal(ConsentStatus.Granted, consent.GetConsentStatus(ConsentTemplate.PersonalisedAds));
        }
        finally
        {
            Core.ShutDown(true);
        }
    }

    // a press held for a frame on the control's centre, as the mouse gives it
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_host_that_starts_the_services_asks_for_consent_at_first_start(bool startServices)
    {
        // Attach hooks the bootstrap into the options before the host starts, so this test does
        // not call StartFramework itself.
        using var game = new GameTestHost(o =>
        {
            o.Scenes.Add(GameplayScene.Definition(new GameplayScene.Options()));
            o.StartScene = 0;
            FrameworkBootstrap.Attach(o, startServices);
        });
        try
        {
            // long enough for the dialog to come up where the services start
            bool asked = game.RunUntil(() => ConsentPlatform.Shared.Dialog is not null, seconds: startServices ? 10 : 1);
            // RunUntil returns whether the dialog appeared in time; without the services it has to
            // run out its whole second, which is why that wait is kept short.
            Assert.Equal(startServices, asked);
            Assert.Equal(startServices, Core.IsInitialized);
        }
        finally
        {
            Core.ShutDown(true);
        }
    }

    /// <summary>
    /// The pointer gets a frame on the control before the button goes down, and the release gets a
    /// frame of its own, so the input code sees hover, press and release as separate steps. The
    /// control must have a RectTransform, or the cast throws.
    /// </summary>
    static void Tap(HeadlessHost host, Selectable control)
    {
        host.Input.SetPointer(((RectTransform)control.Transform).ScreenCenter);
        host.Step();
        host.Input.SetButton(0, true);
        host.Step(2);
        host.Input.SetButton(0, false);
        host.Step();
    }
}
