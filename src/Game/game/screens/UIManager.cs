using System.Collections;

namespace Game.Screens;

/// <summary>
/// The level flow's hub in the gameplay scene: hands a won or lost level to the level-end screens,
/// restarts and advances levels by reloading the scene, switches the gameplay panel and the hearts,
/// and owns the static events through which the steering wheel, the intro and the HUD meet.
/// </summary>
public sealed class UIManager : Behaviour
{
    static SceneRef<UIManager> instanceRef;

    public UIRefs? uiRefs;
    public float waitTime = 3f;
    [NonSerializedField] public int currentUIHeartIndex;

    public static UIManager? instance => instanceRef.Value;

    /// <summary>Raised on every press of the steering wheel; listeners that need only the first press remove themselves.</summary>
    public static event Action onWheelPressed = delegate { };

    /// <summary>Raised when play begins after the intro, and by <see cref="StartGame"/>(true).</summary>
    public static event Action onGameStarted = delegate { };

    /// <summary>The HUD listens to it; nothing raises it.</summary>
    public static event Action onLevelComplete = delegate { };

    /// <summary>A fresh process's listeners (none but the empty ones).</summary>
    internal static void ResetListeners()
    {
        onWheelPressed = delegate { };
        onGameStarted = delegate { };
        onLevelComplete = delegate { };
    }

    public static void RaiseWheelPressed() => onWheelPressed();

    public static void RaiseGameStarted() => onGameStarted();

    public static void RaiseLevelComplete() => onLevelComplete();

    public override void Awake() => instanceRef.Set(this);

    public override void Start() => AnalyticsManager.LogLevelStartEvent();

    public void LevelComplete()
    {
        AnalyticsManager.LogLevelCompleteEvent();
        C_HapticTouch.SimpleVibrate();
        ZBDAPI.GetReward();
        EngineLog.Debug("GET REWARD");
        var screen = UILevelComplete.instance;
        if (screen is null)
        {
            EngineLog.Error("UILevelComplete not found: the level-complete screen is missing. Place its object, enabled, in the canvas.", this);
            return;
        }
        CInvoker.InvokeDelayed(() => screen.OrNull()?.Show(), 3f);
    }

    public void LevelFail(UIFailScreen.LevelFailState failState)
    {
        AnalyticsManager.LogLevelFailEvent(failState);
        var screen = UIFailScreen.instance;
        if (screen is null) EngineLog.Error("UIFailScreen not found: the fail screen is missing. Place its object, enabled, in the canvas.", this);
        else screen.Show_WithText(failState);
        C_HapticTouch.SimpleVibrate();
    }

    public void Restart()
    {
        AnalyticsManager.LogLevelReset();
        var manager = GameObject.Find(LevelManager.ObjectName)?.GetComponent<LevelManager>();
        if (manager is not null && manager.TestLevel == -1) manager.SaveLevelProgress();
        LevelManager.LoadScene();
    }

    public void LoadNextLevel()
    {
        GameObject.Find(LevelManager.ObjectName)?.GetComponent<LevelManager>()?.IncreaseLevel();
        LevelManager.LoadScene();
    }

    public void StartGame(bool valueToSet)
    {
        uiRefs.OrNull()?.gamePlayPanel.OrNull()?.SetActive(valueToSet);
        // only a new start (the revive) fills the hearts; an end screen shows the lives the player has left
        if (!valueToSet) return;
        SetPlayerHearts();
        onGameStarted();
    }

    public void SetPlayerHearts()
    {
        currentUIHeartIndex = 0;
        var refs = uiRefs.OrNull();
        if (refs is null) return;
        foreach (var heart in refs.hearts) heart.OrNull()?.SetActive(true);
        foreach (var empty in refs.emptyHearts) empty.OrNull()?.SetActive(false);
    }

    public void LoseHealth()
    {
        var refs = uiRefs.OrNull();
        int i = currentUIHeartIndex;
        // lives raised by an upgrade may outnumber the hearts drawn; the row then stays empty
        if (refs is not null && i < refs.hearts.Length) refs.hearts[i].OrNull()?.SetActive(false);
        if (refs is not null && i < refs.emptyHearts.Length) refs.emptyHearts[i].OrNull()?.SetActive(true);
        currentUIHeartIndex = i + 1;
    }

    public void PlayGame()
    {
        uiRefs.OrNull()?.levelStartPanel.OrNull()?.SetActive(false);
        StartGame(true);
    }

    public IEnumerator WaitThenShow(GameObject obj)
    {
        yield return new WaitForSeconds(waitTime);
        obj.OrNull()?.SetActive(true);
    }
}
