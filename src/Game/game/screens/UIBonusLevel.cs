namespace Game.Screens;

/// <summary>
/// Offered as a bonus level starts: watch a video to play it, or miss it, which counts the level as
/// done and goes on as after a won level. A replayed level never offers it. While it is up the truck
/// waits: the intro gives control only when it is gone.
/// </summary>
public class UIBonusLevel : UIBaseScreen
{
    static SceneRef<UIBonusLevel> instanceRef;

    public Button? rvButton;

    // one availability poll at a time, however often the screen asks again
    [NonSerializedField] CInvoker.CallHandle? poll;

    public static UIBonusLevel? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public override void Show()
    {
        if (LevelManager.isReplayingLevel) return;
        base.Show();
        GetRV();
    }

    /// <summary>The play button works while a video is there; until then it asks again every second, while the offer shows.</summary>
    public void GetRV()
    {
        if (!this.IsAlive()) return;
        poll?.Cancel();
        poll = null;
        // an offer taken or left stops asking: the level is being played by then
        if (!isVisible) return;
        bool available = Ads.IsRewardedAvailable(Ads.AdVariant.RV_BONUS_LEVEL, "");
        if (rvButton.OrNull() is { } button) button.Interactable = available;
        if (!available) poll = CInvoker.InvokeDelayedCancelable(GetRV, 1f);
    }

    public void OnClickPlay() => Ads.ShowRewarded(Ads.AdVariant.RV_BONUS_LEVEL, OnVideo, "", null);

    void OnVideo(bool watched)
    {
        if (!this.IsAlive()) return;
        if (!watched)
        {
            GetRV();
            return;
        }
        Play();
    }

    /// <summary>Takes the offer: the screen goes and the bonus level is played as usual.</summary>
    public void Play()
    {
        HideInstant();
        LevelStartManager.Current?.SetControl(true);
    }

    /// <summary>Leaves the bonus level unplayed: it counts as done and the route goes on.</summary>
    public void OnClickMiss()
    {
        if (!LevelManager.isReplayingLevel) LevelManager.instance?.IncreaseLevel();
        var ui = UIManager.instance;
        ui?.StartGame(false);
        ui?.uiRefs.OrNull()?.levelText.OrNull()?.GameObject.SetActive(false);
        UIManager.RaiseWheelPressed();
        HideInstant();
        CInvoker.InvokeDelayed(static () => UISilhouetteScreen.instance?.Show(), 0f);
    }

    public override void OnDisable()
    {
        poll?.Cancel();
        poll = null;
    }
}
