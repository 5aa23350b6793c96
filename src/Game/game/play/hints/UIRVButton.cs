namespace Game.Play.Hints;

/// <summary>
/// A button that offers the rewarded video of one placement: it stays disabled while no video is
/// available and checks again once a second until one is, then stops polling.
/// </summary>
public class UIRVButton : Behaviour
{
    public Ads.AdVariant rewardedVariant;
    public Button? button;

    public override void Awake() => button = GameObject.GetComponentInChildren<Button>(includeInactive: true);

    public void SetStateButton(bool interactable, bool checkRV)
    {
        if (button.IsAlive()) button.Interactable = interactable;
        if (interactable && checkRV) CheckRV();
        else CancelInvoke();
    }

    public void CheckRV()
    {
        EngineLog.Debug($"SetStateButton \"{Name}\" For Type: {rewardedVariant}");
        if (!button.IsAlive() || !button.Interactable || RVIsAvailable()) return;
        CancelInvoke();
        button.Interactable = false;
        InvokeRepeating(nameof(LoopRefresh), 0.01f, 1f);
    }

    public void LoopRefresh()
    {
        EngineLog.Debug($"Looping Refresh RV Button \"{Name}\" For Type: {rewardedVariant}");
        if (!RVIsAvailable()) return;
        if (button.IsAlive()) button.Interactable = true;
        CancelInvoke(nameof(LoopRefresh));
    }

    public virtual bool RVIsAvailable() => Ads.IsRewardedAvailable(rewardedVariant, "");

    public override void OnDisable() => CancelInvoke();
}
