using System.Numerics;

namespace Game.Screens;

/// <summary>
/// The lost level's screen: it names the reason and offers the ways on. Revive, for a video, goes on
/// with the same run with full lives and no time limit (not after a fall); retry plays the level
/// again, after an interstitial when one is allowed; skip, after a lost minigame, leaves it for the
/// next ordinary level. Its reasons go with the fail analytics event.
/// </summary>
public class UIFailScreen : UIBaseScreen
{
    public enum LevelFailState
    {
        NoLives = 0,
        NoTime = 1,
        FellOffMap = 2,
        lose = 3,
    }

    /// <summary>Anything tagged so this near the truck is cleared away by a revive.</summary>
    public const float ReviveClearRadius = 15f;

    public const float RetryY = 415f, AlternateRetryY = 298f;

    public const string NoBuyHealthError = "BuyHealth is not found, is the object active and in the scene?";

    static SceneRef<UIFailScreen> instanceRef;

    public Button? RVButton;
    public Button? retryButton;
    public Button? skip;
    public Text? failText;

    public static UIFailScreen? instance => instanceRef.Value;

    /// <summary>The reason shown last, or none before the first showing.</summary>
    [field: NonSerializedField] public LevelFailState? ShownState { get; private set; }

    // one availability poll at a time, however often the screen asks again
    [NonSerializedField] CInvoker.CallHandle? poll;

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
    }

    public override void Show()
    {
        base.Show();
        if (BuyHealth.instance is null) EngineLog.Error(NoBuyHealthError, this);
    }

    public void Show_WithText(LevelFailState state)
    {
        Show();
        skip.OrNull()?.GameObject.SetActive(false);
        if (ReasonText(state) is { } text)
        {
            ShownState = state;
            if (failText.OrNull() is { } t) t.Value = text;
            // a fall leaves nothing to revive; a lost minigame is skipped instead
            if (state is LevelFailState.FellOffMap or LevelFailState.lose) RVButton.OrNull()?.GameObject.SetActive(false);
            if (state == LevelFailState.lose) skip.OrNull()?.GameObject.SetActive(true);
        }
        if (retryButton.OrNull()?.Transform is RectTransform retry)
            retry.AnchoredPosition = new Vector2(retry.AnchoredPosition.X, ABTestManager.useAlternateButtonPlacements ? AlternateRetryY : RetryY);
        GetRV();
    }

    /// <summary>
    /// What the player reads for a reason: the translation when the localization service runs, the
    /// English text otherwise; a lost minigame is the same in every language. Unknown values show nothing new.
    /// </summary>
    public static string? ReasonText(LevelFailState state) => state switch
    {
        LevelFailState.NoLives => Translated("fail.lives", "Out of lives!"),
        LevelFailState.NoTime => Translated("fail.time", "Out of time!"),
        LevelFailState.FellOffMap => Translated("fail.fall", "You fell off!"),
        LevelFailState.lose => "You Lose!",
        _ => null,
    };

    static string Translated(string key, string english)
        => Core.Localization is { } l && l.TryGetStringFormat(key, out var text) ? text : english;

    /// <summary>The revive button works while a video is there; until then it asks again every second.</summary>
    public void GetRV()
    {
        if (!this.IsAlive()) return;
        poll?.Cancel();
        poll = null;
        bool available = Ads.IsRewardedAvailable(Ads.AdVariant.RV_REVIVE, "");
        if (RVButton.OrNull() is { } button) button.Interactable = available;
        if (!available) poll = CInvoker.InvokeDelayedCancelable(GetRV, 1f);
    }

    public void OnClickRevive()
    {
        if (BuyHealth.instance is null)
        {
            EngineLog.Error(NoBuyHealthError, this);
            if (RVButton.OrNull() is { } button) button.Interactable = false;
            return;
        }
        Ads.ShowRewarded(Ads.AdVariant.RV_REVIVE, OnReviveVideo, "", null);
    }

    void OnReviveVideo(bool watched)
    {
        if (!this.IsAlive()) return;
        if (!watched)
        {
            GetRV();
            return;
        }
        var health = BuyHealth.instance;
        if (health is null)
        {
            EngineLog.Error(NoBuyHealthError, this);
            return;
        }
        health.ResetPlayerHealth();
        var player = GameObject.FindObjectOfType<PlayerReferences>();
        if (player is not null) player.GameTimer = -1f;
        OnRevive();
        Hide();
    }

    /// <summary>Clears the way around the truck: obstacles nearer than <see cref="ReviveClearRadius"/> go.</summary>
    public void OnRevive()
    {
        var vehicle = PlayerVehicle.Current;
        if (vehicle is null) return;
        var at = vehicle.Transform.Position;
        foreach (var obstacle in GameObject.FindGameObjectsWithTag("EnvironmentHitable"))
            if (Vector3.Distance(obstacle.Transform.Position, at) < ReviveClearRadius) obstacle.SetActive(false);
    }

    /// <summary>Plays the level again, after an interstitial when one is allowed.</summary>
    public void OnClickRetry()
    {
        if (Ads.IsInterstitialAvailable(Ads.AdVariant.I_RETRY, "")) Ads.ShowInterstitial(Ads.AdVariant.I_RETRY, Restart);
        else Restart();
    }

    static void Restart() => UIManager.instance.OrNull()?.Restart();

    /// <summary>Leaves the lost minigame: the next load is an ordinary level.</summary>
    public void OnClickSkip()
    {
        LevelProgress.SpecialNext = false;
        LevelManager.LoadScene();
    }
}
