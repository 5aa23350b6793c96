using Engine.UI;

namespace Game.Screens;

/// <summary>
/// The won-level screen as far as the level loop needs it: a panel that says the level is won. The
/// scored screen with its collect buttons takes its place.
/// </summary>
public class UILevelComplete : UIBaseScreen
{
    static SceneRef<UILevelComplete> instanceRef;

    public Text? message;

    public static UILevelComplete? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public override void Show()
    {
        base.Show();
        if (message.OrNull() is { } m) m.Value = "won";
    }
}
