using System.Collections;
using System.Numerics;

namespace Game.Screens;

/// <summary>
/// The minigame's interface: the start panel that unlocks the minigame for a rewarded video or skips
/// it (back to the ordinary level it interrupted), the 3-2-1 countdown, and the in-race panel with
/// the accelerator, gauge, warning and hints. It is part of every gameplay scene and shows only on a
/// minigame; the race itself is level data.
/// </summary>
public sealed class RaceLevelGamePlayUi : Singleton1<RaceLevelGamePlayUi>
{
    public const float SkipDelay = 2f, ButtonTweenSeconds = 0.3f, SkipScale = 0.7f, PollSeconds = 1f;

    public static readonly Color CounterRed = new(1f, 0f, 0f), CounterYellow = new(1f, 0.92156863f, 0.015686275f), CounterGreen = new(0f, 1f, 0f);

    public GameObject? startSpecialLevel;
    public GameObject? gamePlaySpecialLevel;
    public Button? RVButton;
    public Button? skipButton;
    public bool isGameStarted;
    public Text? counter;

    // what the minigames' managers take from the interface
    public GameObject? needle;
    public GameObject? bomb;
    /// <summary>The holder tagged "Warning"; its first child is the warning sign.</summary>
    public GameObject? warning;
    public GameObject? playerControls;
    public PedalButton? accelerator;
    public Image? acceleratorImage;
    public Sprite? acceleratorUp, acceleratorDown;

    /// <summary>A vehicle has reached a finish: the race has its result and no later arrival counts.</summary>
    [NonSerializedField] public bool raceDecided;

    [NonSerializedField] CInvoker.CallHandle? poll;

    public override void Start()
    {
        if (!LevelManager.isMinigame)
        {
            GameObject.SetActive(false);
            return;
        }
        // the accelerator is the player's pedal: the racing truck reads it through the player's controls
        PlayerVehicle.Controls = new PlayerControls(throttle: accelerator);
        ShowStartUi();
        GetRV();
    }

    public void ShowStartUi()
    {
        var video = RVButton.OrNull()?.Transform;
        var skip = skipButton.OrNull()?.Transform;
        if (video is not null) video.LocalScale = Vector3.Zero;
        if (skip is not null) skip.LocalScale = Vector3.Zero;
        startSpecialLevel.OrNull()?.SetActive(true);
        gamePlaySpecialLevel.OrNull()?.SetActive(false);
        if (video is not null) Tweens.Scale(video, 1f, ButtonTweenSeconds).SetEase(Ease.Linear).SetLink(this);
        if (skip is not null) Tweens.Scale(skip, SkipScale, ButtonTweenSeconds).SetDelay(SkipDelay).SetEase(Ease.Linear).SetLink(this);
    }

    /// <summary>The video button works while a video is there; until then it asks again every second.</summary>
    public void GetRV()
    {
        if (!this.IsAlive()) return;
        poll?.Cancel();
        poll = null;
        bool available = Ads.IsRewardedAvailable(Ads.AdVariant.RV_SPECIAL_LEVEL, "");
        if (RVButton.OrNull() is { } button) button.Interactable = available;
        if (!available) poll = CInvoker.InvokeDelayedCancelable(GetRV, PollSeconds);
    }

    /// <summary>The video button: the minigame starts once the video has been watched.</summary>
    public void StartLevel() => Ads.ShowRewarded(Ads.AdVariant.RV_SPECIAL_LEVEL, OnVideo, "", null);

    void OnVideo(bool watched)
    {
        if (!this.IsAlive()) return;
        if (!watched)
        {
            GetRV();
            return;
        }
        DragRaceLevelManager.Instance?.StartGame();
        if (GameObject.FindObjectOfType<SImpleCarController>() is { } tug)
        {
            tug.isGameStarted = true;
            TugOfWarTutorial.instance?.ShowTutorial();
        }
        ShowGameplayUi();
    }

    /// <summary>The skip button: the ordinary level the minigame interrupted is played.</summary>
    public void SkipLevel()
    {
        LevelProgress.SpecialNext = false;
        LevelManager.LoadScene();
    }

    public void ShowGameplayUi()
    {
        startSpecialLevel.OrNull()?.SetActive(false);
        gamePlaySpecialLevel.OrNull()?.SetActive(true);
        // the hint sits on the accelerator, which only a race shows: elsewhere it would be stored as seen unseen
        if (DragRaceLevelManager.Instance is not null) AccelrationButtonTutorial.instance?.ShowTutorial();
        isGameStarted = true;
    }

    public void ShowCounter() => StartRoutine(Counter());

    IEnumerator Counter()
    {
        var c = counter.OrNull();
        if (c is null) yield break;
        c.GameObject.SetActive(true);
        Count(c, "3", CounterRed);
        yield return new WaitForSeconds(1f);
        Count(c, "2", CounterYellow);
        yield return new WaitForSeconds(1f);
        Count(c, "1", CounterGreen);
        yield return new WaitForSeconds(1f);
        c.GameObject.SetActive(false);
    }

    static void Count(Text c, string value, Color color)
    {
        c.Value = value;
        c.Color = color;
    }

    public override void Update()
    {
        if (isGameStarted && DragRaceLevelManager.Instance is not null && Input.GetMouseButtonDown(0))
            AccelrationButtonTutorial.instance?.HideTutorial();
        if (UILevelComplete.instance is { isVisible: true }) gamePlaySpecialLevel.OrNull()?.SetActive(false);
    }
}
