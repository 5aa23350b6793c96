using Engine.Animation;
using Quarnel;
using Quarnel.Privacy;

namespace Game.Tests;

/// <summary>A consent service that records each management request and answers when the test says.</summary>
public sealed class RecordingConsentService : CoreService, IConsentService
{
    public static RecordingConsentService? Last;
    public readonly List<TaskCompletionSource<ConsentViewResult>> Opened = new();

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
        var scan = Core.CoreInitializer.ServiceTypesSource;
        Core.CoreInitializer.ServiceTypesSource = static () => [typeof(RecordingConsentService)];
        Core.Initialize();
        try
        {
            Assert.True(Core.IsInitialized);
            var screen = Screen(out _);
            Assert.Same(screen, UISettingsScreen.instance);
            using var log = EngineLog.Capture();

            screen.OnPrivacyPolicyClicked();
            screen.OnTermsOfUseClicked();
            var service = RecordingConsentService.Last!;
            Assert.Equal(2, service.Opened.Count);

            service.Opened[0].SetResult(new ConsentViewResult("Unable to open consent management: legal consent view is not configured."));
            service.Opened[1].SetException(new InvalidOperationException("the consent platform crashed"));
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
        Assert.True(log.Contains("no consent service is running", LogLevel.Warning));
    }

    [Fact]
    public void The_back_key_closes_the_settings_only_while_they_are_open()
    {
        using var t = new GameTestHost();
        var screen = Screen(out var panel);
        t.Step();
        PressBack(t);
        Assert.Equal("Idle", screen.anim!.CurrentStateName);

        screen.Show();
        t.Step(30);
        PressBack(t);
        Assert.Equal("Hide", screen.anim.CurrentStateName);
        t.Step(30);
        Assert.False(panel.ActiveSelf);
    }

    static void PressBack(GameTestHost t)
    {
        t.Host.Input.SetKey(Key.Escape, true);
        t.Step();
        t.Host.Input.SetKey(Key.Escape, false);
        t.Step();
    }
}
