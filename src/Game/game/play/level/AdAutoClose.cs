using Platform.Mediation;

namespace Game.Play.Level;

/// <summary>
/// For demonstrations and the window test: when a rewarded video's card has played to its end, taps its close
/// button as a player would, so a watched video pays its reward. Lives across scene loads.
/// </summary>
public sealed class AdAutoClose : Behaviour
{
    static SceneRef<AdAutoClose> instanceRef;

    public static void Attach()
    {
        if (instanceRef.Value is not null) return;
        var go = new GameObject(nameof(AdAutoClose));
        GameObject.DontDestroyOnLoad(go);
        instanceRef.Set(go.AddComponent<AdAutoClose>());
    }

    public override void Update()
    {
        if (MediationSdk.Shared.Card is not { Completed: true, Format: AdFormat.Rewarded } card) return;
        EngineLog.Info("Autoplay: closing the watched video.");
        card.Close();
    }
}
