using Engine.UI;

namespace Game.Screens;

/// <summary>
/// The won-level screen as far as the level loop needs it: a panel that says the level is won. The
/// scored screen with its collect buttons takes its place.
/// </summary>
public class UILevelComplete : Behaviour
{
    static SceneRef<UILevelComplete> instanceRef;

    public GameObject? panel;
    public Text? message;

    public static UILevelComplete? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        panel.OrNull()?.SetActive(false);
    }

    public virtual void Show()
    {
        panel.OrNull()?.SetActive(true);
        if (message.OrNull() is { } m) m.Value = "won";
    }
}
