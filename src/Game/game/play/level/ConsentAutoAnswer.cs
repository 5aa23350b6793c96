using Platform.Consent;

namespace Game.Play.Level;

/// <summary>
/// For demonstrations and the window test: when the consent dialog comes up, taps "Accept all" as a
/// player would, after the dialog has been on screen for a moment. Lives across scene loads.
/// </summary>
public sealed class ConsentAutoAnswer : Behaviour
{
    /// <summary>Real seconds the dialog stays up before the tap.</summary>
    public const float Delay = 0.75f;

    static SceneRef<ConsentAutoAnswer> instanceRef;
    ConsentDialog? seen;
    float seenAt;

    public static void Attach()
    {
        if (instanceRef.Value is not null) return;
        var go = new GameObject(nameof(ConsentAutoAnswer));
        GameObject.DontDestroyOnLoad(go);
        instanceRef.Set(go.AddComponent<ConsentAutoAnswer>());
    }

    public override void Update()
    {
        var dialog = ConsentPlatform.Shared.Dialog;
        if (dialog is null) { seen = null; return; }
        if (!ReferenceEquals(dialog, seen))
        {
            seen = dialog;
            seenAt = Time.UnscaledTime;
            return;
        }
        if (Time.UnscaledTime - seenAt < Delay) return;
        if (dialog.Current == ConsentDialog.Layer.First && dialog.Control(ConsentDialog.AcceptAllName) is Button accept)
        {
            EngineLog.Info("Autoplay: tapping \"Accept all\" on the consent dialog.");
            accept.Press();
        }
    }
}
