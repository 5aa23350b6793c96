using Quarnel.Privacy;

namespace Game.Play;

/// <summary>The settings screen: sound and haptics switches, and the privacy and terms buttons that open the consent management.</summary>
public sealed class UISettingsScreen : UIBaseScreen
{
    static SceneRef<UISettingsScreen> instanceRef;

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
        if (panel.IsAlive() && panel.ActiveSelf && Input.BackKeyDown) base.Hide();
    }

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
