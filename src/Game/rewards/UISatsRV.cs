namespace Game.Rewards;

/// <summary>
/// The sats bonus offer: a rewarded video whose end asks the backend for a bonus. Its accept button is
/// usable only while a video is there to show; until one is, it asks again every second.
/// </summary>
public sealed class UISatsRV : UIBaseScreen
{
    public const float PollSeconds = 1f;

    static SceneRef<UISatsRV> instanceRef;

    public Button? acceptButton;
    public Button? cancelButton;

    public static UISatsRV? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
        if (acceptButton.OrNull() is { } accept)
        {
            accept.OnClick.RemoveAllListeners();
            accept.OnClick.AddListener(OnClickAccept);
        }
        if (cancelButton.OrNull() is { } cancel)
        {
            cancel.OnClick.RemoveAllListeners();
            cancel.OnClick.AddListener(OnClickReject);
        }
    }

    public override void Show()
    {
        base.Show();
        GetRV();
    }

    public void GetRV()
    {
        if (!this.IsAlive() || acceptButton.OrNull() is not { } accept) return;
        accept.Interactable = false;
        accept.Interactable = Ads.IsRewardedAvailable(Ads.AdVariant.BTC_RV_SatsBonus, "");
        if (!accept.Interactable) CInvoker.InvokeDelayed(GetRV, PollSeconds, "");
    }

    public void OnClickAccept() => Ads.ShowRewarded(Ads.AdVariant.BTC_RV_SatsBonus, watched =>
    {
        if (!watched)
        {
            GetRV();
            return;
        }
        ZBDAPI.GetGameRVReward();
        Hide();
    }, "");

    public void OnClickReject() => Hide();
}
