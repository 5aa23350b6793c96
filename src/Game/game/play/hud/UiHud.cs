namespace Game.Play.Hud;

/// <summary>
/// The in-level menu overlay: the menu groups (shop, map, in-app, level, money, daily spin, settings,
/// and reset when allowed) fade in when the intro hands control to the player and fade out at the
/// first steering input, while the lives fade in. Groups this build has no button for stay unset.
/// </summary>
public sealed class UiHud : Behaviour
{
    const float FadeSeconds = 1f;

    static SceneRef<UiHud> instanceRef;

    public CanvasGroup? shopButton;
    public CanvasGroup? mapButton;
    public CanvasGroup? levelDisplay;
    public CanvasGroup? moneyDisplay;
    public CanvasGroup? livesDisplay;
    public CanvasGroup? IAPButton;
    public CanvasGroup? resetButton;
    public CanvasGroup? dailySpinButton;
    public CanvasGroup? settingsButton;

    public static UiHud? instance => instanceRef.Value;

    // made once: the fades start at the hand-over and at the first steer, in play
    Action<float>? showStep, hideStep;
    static readonly Action RaiseFadedAction = RaiseFaded;
    bool hideOnWheel;

    /// <summary>Raised when the fade-out at the first steering input has ended.</summary>
    public static event Action? onHUDFaded;

    internal static void ResetListeners() => onHUDFaded = null;

    public override void Awake()
    {
        instanceRef.Set(this);
        // the settings cog keeps its own opacity until the menu fades in
        SetAlpha(mapButton, 0f);
        SetAlpha(shopButton, 0f);
        SetAlpha(levelDisplay, 0f);
        SetAlpha(livesDisplay, 0f);
        SetAlpha(moneyDisplay, 0f);
        SetAlpha(IAPButton, 0f);
        SetAlpha(resetButton, 0f);
        SetAlpha(dailySpinButton, 0f);
        if (AppInfo.Platform != RuntimePlatform.Android) IAPButton.OrNull()?.GameObject.SetActive(false);
        showStep = ShowStep;
        hideStep = HideStep;
        UIManager.onGameStarted += ShowMainUI;
        // listened to for the whole level, and acted on only after the menu showed
        UIManager.onWheelPressed += OnWheelPressed;
        UIManager.onLevelComplete += OnLevelComplete;
    }

    public override void OnDestroy()
    {
        UIManager.onGameStarted -= ShowMainUI;
        UIManager.onWheelPressed -= OnWheelPressed;
        UIManager.onLevelComplete -= OnLevelComplete;
    }

    public void ShowMainUI()
    {
        SimpleAnimation.AnimateLinear(FadeSeconds, showStep ??= ShowStep, null);
        hideOnWheel = true;
    }

    void OnWheelPressed()
    {
        if (hideOnWheel) HideMainUi();
    }

    void ShowStep(float v)
    {
        if (!this.IsAlive()) return;
        SetInteractable(shopButton, true);
        if (LevelManager.currentLevel > 0 && ABTestManager.showMapButton) mapButton.OrNull()?.GameObject.SetActive(true);
        SetInteractable(mapButton, true);
        // anything faded out before (a revive starts the game again) takes touches once more
        SetInteractable(levelDisplay, true);
        SetInteractable(IAPButton, true);
        SetInteractable(moneyDisplay, true);
        SetInteractable(dailySpinButton, true);
        SetInteractable(settingsButton, true);
        SetAlpha(mapButton, v);
        SetAlpha(shopButton, v);
        SetAlpha(levelDisplay, v);
        SetAlpha(IAPButton, v);
        SetAlpha(moneyDisplay, v);
        SetAlpha(dailySpinButton, v);
        SetAlpha(settingsButton, v);
        if (ABTestManager.allowLevelReset) SetAlpha(resetButton, v);
    }

    public void HideMainUi()
    {
        SimpleAnimation.AnimateLinear(FadeSeconds, hideStep ??= HideStep, RaiseFadedAction);
        hideOnWheel = false;
    }

    void HideStep(float v)
    {
        if (!this.IsAlive()) return;
        // a faded-out button must not take touches while the player drives
        SetInteractable(shopButton, false);
        SetInteractable(IAPButton, false);
        SetInteractable(mapButton, false);
        SetInteractable(levelDisplay, false);
        SetInteractable(moneyDisplay, false);
        SetInteractable(dailySpinButton, false);
        SetInteractable(settingsButton, false);
        SetAlpha(shopButton, 1f - v);
        SetAlpha(mapButton, 1f - v);
        SetAlpha(IAPButton, 1f - v);
        SetAlpha(levelDisplay, 1f - v);
        SetAlpha(moneyDisplay, 1f - v);
        SetAlpha(dailySpinButton, 1f - v);
        SetAlpha(settingsButton, 1f - v);
        SetAlpha(livesDisplay, v);
    }

    static void RaiseFaded() => onHUDFaded?.Invoke();

    public void OnLevelComplete()
    {
        SimpleAnimation.AnimateLinear(FadeSeconds, v =>
        {
            if (this.IsAlive() && ABTestManager.allowLevelReset) SetAlpha(resetButton, 1f - v);
        }, null);
    }

    public void OnClickReset() => UIManager.instance.OrNull()?.Restart();

    static void SetAlpha(CanvasGroup? group, float alpha)
    {
        var g = group.OrNull();
        if (g is not null) g.Alpha = alpha;
    }

    static void SetInteractable(CanvasGroup? group, bool on)
    {
        var g = group.OrNull();
        if (g is null) return;
        g.Interactable = on;
        g.BlocksRaycasts = on;
    }
}
