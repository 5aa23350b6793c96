using Quarnel.Privacy;

namespace Game.Screens;

/// <summary>
/// The settings screen: sound and haptics switches, and the privacy and terms buttons that open the
/// consent management. The game stands still while it is open, the way it does behind a full-screen ad.
/// </summary>
public sealed class UISettingsScreen : UIBaseScreen
{
    static SceneRef<UISettingsScreen> instanceRef;
    readonly FullScreenPause pause = new();

    public UIMuteButton? muteButton;

    public static UISettingsScreen? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public override void Start() => muteButton.OrNull()?.SetIcon();

    public override void Update()
    {
        if (isVisible && Input.BackKeyDown) base.Hide();
        // the panel may be switched off without this screen knowing (a scene change, another screen)
        if (pause.IsActive && !isVisible) pause.End();
    }

    public override void Show()
    {
        base.Show();
        if (isVisible) pause.Begin();
    }

    public override void Show(Action? callback)
    {
        base.Show(callback);
        if (isVisible) pause.Begin();
    }

    // the game resumes once the screen is gone, not when its closing animation starts
    public override void OnHideAnimationFinished()
    {
        base.OnHideAnimationFinished();
        pause.End();
    }

    public override void HideInstant()
    {
        base.HideInstant();
        pause.End();
    }

    public override void OnDisable() => pause.End();

    public override void OnDestroy() => pause.End();

    public void OnPrivacyPolicyClicked() => OpenConsentManagement();

    public void OnTermsOfUseClicked() => OpenConsentManagement();

    static void OpenConsentManagement()
    {
        var consent = Core.GetService<IConsentService>();
        if (consent is null)
        {
            EngineLog.Warning("Settings: no consent service is running, so the consent management cannot open.");
            return;
        }
        _ = Report(consent.OpenConsentManagementAsync());
    }

    // nobody waits for the consent screen; its failure is still written down rather than lost
    static async Task Report(Task<ConsentViewResult> opening)
    {
        try
        {
            var result = await opening;
            if (result.HasError) EngineLog.Warning("Consent management: " + result.Error);
        }
        catch (Exception e)
        {
            EngineLog.Error("Consent management failed: " + e);
        }
    }
}
