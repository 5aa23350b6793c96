namespace Game.Screens;

/// <summary>The new-world screen over the level map; its button loads the next level.</summary>
public class UINewWorldUnlock : UIBaseScreen
{
    static SceneRef<UINewWorldUnlock> instanceRef;

    public static UINewWorldUnlock? instance => instanceRef.Value;

    public Text? worldName;

    public override void Awake()
    {
        base.Awake();
        instanceRef.Set(this);
    }

    public void Show(string world)
    {
        if (worldName.OrNull() is { } label) label.Value = world.ToUpperInvariant();
        base.Show();
    }
}
