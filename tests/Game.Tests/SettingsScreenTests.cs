/*
 * Tests the settings screen through simulated clicks and key presses. The consent tests build a
 * bare screen with the Screen helper. One of them also makes Core start RecordingConsentService,
 * whose pending answers the test completes itself after the clicks. The level test runs a whole
 * level through LevelFixture and uses the screen that level contains. Core, the sound and wheel
 * events and the service's Last field are static, so a test that changes Core or subscribes to an
 * event has to undo that before it ends.
 */
using Game.Tests.Play;
using Quarnel;
using Quarnel.Privacy;

namespace Game.Tests;

/// <summary>A consent service that records each management request and answers when the test says.</summary>
public sealed class RecordingConsentService : CoreService, IConsentService
{
    /// <summary>
    /// Core creates the service from its type, so this is how a test gets hold of the instance.
    /// Initialize sets it and nothing clears it, so read it after Core.Initialize has run in the
    /// same test.
    /// </summary>
    public static RecordingConsentService? Last;
    /// <summary>
    /// One unanswered request per call, in call order, so index 0 belongs to the first button
    /// clicked.
    /// </summary>
    public readonly List<TaskCompletionSource<ConsentViewResult>> Opened = new();

    /// <summary>
    /// The empty accessors satisfy the interface while keeping no subscribers, so these events are
    /// never raised.
    /// </summary>
    public event Action<ConsentType> ConsentChanged { add { } remove { } }
    public event Action<ConsentType, string, ConsentStatus> ConsentStatusChanged { add { } remove { } }
    public event Action<string> AskForConsentFailed { add { } remove { } }
    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => [];
    public ConsentStatus GetConsentStatus(string serviceId) => ConsentStatus.Unknown;
    public bool DidAskForConsent(ConsentType consentType) => false;
    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType) => Task.FromResult(new ConsentViewResult([]));

    /// <summary>
    /// The returned task stays incomplete until the test sets a result or an exception on the
    /// stored source. A caller that blocked on it would hang the test.
    /// </summary>
    public Task<ConsentViewResult> OpenConsentManagementAsync()
    {
        var answer = new TaskCompletionSource<ConsentViewResult>();
        Opened.Add(answer);
        return answer.Task;
    }

    protected override void Initialize() => Last = this;
    protected override void Deinitialize() { }
}

public class SettingsScreenTests
{
    /// <summary>
    /// Builds a screen outside any level. The object stays inactive until panel is assigned, so the
    /// screen component is never active with a null panel.
    /// </summary>
    static UISettingsScreen Screen(out GameObject panel)
    {
        var go = new GameObject("Settings");
        go.SetActive(false);
        ScreenAnimations.AddTo(go);
        panel = new GameObject("Panel", go.Transform);
        var screen = go.AddComponent<UISettingsScreen>();
        screen.panel = panel;
        go.SetActive(true);
        return screen;
    }

    [Fact]
    public void The_privacy_and_terms_buttons_open_the_consent_management_without_waiting()
    {
        using var t = new GameTestHost();
        // Kept so that the finally block can put it back, since the source is static and outlives
        // this test.
        var scan = Core.CoreInitializer.ServiceTypesSource;
        // Replaces the search for service types with a list of one, so Core starts with the
        // recording service.
        Core.CoreInitializer.ServiceTypesSource = static () => [typeof(RecordingConsentService)];
        Core.Initialize();
        try
        {
            Assert.True(Core.IsInitialized);
            var screen = Screen(out _);
            Assert.Same(screen, UISettingsScreen.instance);
            using var log = EngineLog.Capture();

            // Both clicks must return while neither request has been answered. A count of 2
            // therefore shows that the handlers do not wait and that a pending first request does
            // not block the second.
            screen.OnPrivacyPolicyClicked();
            screen.OnTermsOfUseClicked();
            var service = RecordingConsentService.Last!;
            Assert.Equal(2, service.Opened.Count);

            // The two ways a request can go wrong: a result carrying an error text, expected as a
            // warning with a prefix, and a faulted task, expected as a logged error.
            service.Opened[0].SetResult(new ConsentViewResult("Unable to open consent management: legal consent view is not configured."));
            service.Opened[1].SetException(new InvalidOperationException("the consent platform crashed"));
            // The log is read after two more frames, which gives the code waiting on the tasks
            // time to run.
            t.Step(2);
            Assert.True(log.Contains("Consent management: Unable to open consent management: legal consent view is not configured.", LogLevel.Warning));
            Assert.True(log.Contains("the consent platform crashed", LogLevel.Error));
        }
        finally
        {
            Core.ShutDown(true);
            Core.CoreInitializer.ServiceTypesSource = scan;
        }
    }

    [Fact]
    public void Without_a_consent_service_the_buttons_say_so()
    {
        using var t = new GameTestHost();
        var screen = Screen(out _);
        using var log = EngineLog.Capture();
        screen.OnPrivacyPolicyClicked();
        // With no service started, the click has to end in a warning and not in an exception.
        Assert.True(log.Contains("no consent service is running", LogLevel.Warning));
    }

    [Fact]
    public void The_back_key_closes_the_settings_only_while_they_are_open()
    {
        using var t = new GameTestHost();
        var screen = Screen(out var panel);
        t.Step();
        PressBack(t);
        // The screen was never shown, so the key must leave its animation where it was.
        Assert.Equal("Idle", screen.anim!.CurrentStateName);

        screen.Show();
        // Thirty frames are half a second, time for the opening animation to end before the key is
        // pressed.
        t.Step(30);
        PressBack(t);
        // Right after the key the hide animation is still playing. The panel is checked for being
        // inactive after another thirty frames.
        Assert.Equal("Hide", screen.anim.CurrentStateName);
        t.Step(30);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void In_a_level_the_hud_button_opens_the_settings_their_switches_store_and_the_back_key_closes_them()
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", 2));
        Assert.True(f.RunToControl());
        var screen = UISettingsScreen.instance!;
        Assert.False(screen.isVisible);
        int changes = 0;
        // A named local function, so that the finally block can remove the same handler from the
        // static event.
        void Changed() => changes++;
        UIMuteButton.onSoundChanged += Changed;
        try
        {
            Click(f.Host, Find<Button>(SettingsLayout.ButtonName));
            f.Steps(30);
            Assert.True(screen.isVisible);

            var mute = screen.muteButton!;
            Assert.Same(GamePictures.SoundOn, mute.icon!.Sprite);
            Click(f.Host, mute.GetComponent<Button>()!);
            // The default of 1 makes a switch that stored nothing fail here, because a missing key
            // would read as 1 and not 0.
            Assert.Equal(0, Settings.GetInt(UIMuteButton.SoundKey, 1));
            Assert.Same(GamePictures.SoundOff, mute.icon.Sprite);
            Assert.Equal(1, changes);

            var haptics = GameObject.FindObjectOfType<UIHapticsButton>()!;
            Click(f.Host, haptics.GetComponent<Button>()!);
            Assert.Equal(0, Settings.GetInt(UIHapticsButton.HapticsKey, 1));
            Assert.Same(GamePictures.HapticsOff, haptics.icon!.Sprite);

            // the open screen takes the touches: a press on the wheel's place does not reach the wheel
            int presses = 0;
            void Pressed() => presses++;
            UIManager.onWheelPressed += Pressed;
            Click(f.Host, f.Refs.steeringWheelImage!.RectTransform.ScreenCenter);
            // Removed before the assertion, so a failing check leaves no handler on the static
            // event.
            UIManager.onWheelPressed -= Pressed;
            Assert.Equal(0, presses);

            f.Host.Input.SetKey(Key.Escape, true);
            f.Steps(1);
            f.Host.Input.SetKey(Key.Escape, false);
            f.Steps(30);
            Assert.False(screen.isVisible);
            Assert.Equal(0, Settings.GetInt(UIMuteButton.SoundKey, 1)); // closing keeps what was chosen
        }
        finally { UIMuteButton.onSoundChanged -= Changed; }
    }

    /// <summary>
    /// Throws with the name when either the object or the component is missing, so a renamed object
    /// does not surface as a bare null reference.
    /// </summary>
    static T Find<T>(string name) where T : Component => GameObject.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException(name + " not found");

    static void Click(HeadlessHost host, Button button) => Click(host, ((RectTransform)button.Transform).ScreenCenter);

    /// <summary>
    /// Move, press and release each get a frame of their own. Setting and clearing the button
    /// without a step between would leave the frame nothing to see. A click thus advances the game
    /// by three frames.
    /// </summary>
    static void Click(HeadlessHost host, System.Numerics.Vector2 at)
    {
        host.Input.SetPointer(at);
        host.Step();
        host.Input.SetButton(0, true);
        host.Step();
        host.Input.SetButton(0, false);
        host.Step();
    }

    /// <summary>
    /// Holds the key for one frame and runs another after the release, so that a second call counts
    /// as a new press.
    /// </summary>
    static void PressBack(GameTestHost t)
    {
        t.Host.Input.SetKey(Key.Escape, true);
        t.Step();
        t.Host.Input.SetKey(Key.Escape, false);
        t.Step();
    }
}
