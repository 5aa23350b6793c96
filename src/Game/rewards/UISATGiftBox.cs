namespace Game.Rewards;

/// <summary>
/// The in-level gift-box popup. While it is open the level timer stands still; closing it lets the
/// timer go on as it was. Its panel is active exactly while the popup is open.
/// </summary>
public class UISATGiftBox : Behaviour
{
    static SceneRef<UISATGiftBox> instanceRef;

    public GameObject? panel;

    [NonSerializedField] bool pausedTimer;

    public static UISATGiftBox? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        panel.OrNull()?.SetActive(false);
    }

    public virtual void Show()
    {
        panel.OrNull()?.SetActive(true);
        if (PlayerReferences.instance is { } player && player.countDown)
        {
            player.countDown = false;
            pausedTimer = true;
        }
    }

    public virtual void HideInstant()
    {
        panel.OrNull()?.SetActive(false);
        // only a timer this popup stopped starts again: one that never ran keeps waiting for the first steer
        if (pausedTimer && PlayerReferences.instance is { } player) player.countDown = true;
        pausedTimer = false;
    }
}
