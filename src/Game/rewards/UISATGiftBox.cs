namespace Game.Rewards;

/// <summary>
/// The in-level gift-box popup. While it is open the level timer stands still; closing it lets the
/// timer go on as it was. Its panel is active exactly while the popup is open.
/// </summary>
public class UISATGiftBox : UIBaseScreen
{
    static SceneRef<UISATGiftBox> instanceRef;

    [NonSerializedField] bool pausedTimer;

    public static UISATGiftBox? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public override void Show()
    {
        base.Show();
        if (PlayerReferences.instance is { } player && player.countDown)
        {
            player.countDown = false;
            pausedTimer = true;
        }
    }

    /// <summary>The popup's open button: a watched video closes it (the video's revenue report brings the sats); otherwise it stays.</summary>
    public void OnClickOpenSATBox() => Ads.ShowRewarded(Ads.AdVariant.RV_GIFT_BOX_SATS, watched =>
    {
        if (watched) HideInstant();
    }, "");

    public override void HideInstant()
    {
        base.HideInstant();
        // only a timer this popup stopped starts again: one that never ran keeps waiting for the first steer
        if (pausedTimer && PlayerReferences.instance is { } player) player.countDown = true;
        pausedTimer = false;
    }
}
