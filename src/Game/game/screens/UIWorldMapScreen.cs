namespace Game.Screens;

/// <summary>
/// The world map: a node per level slot of the loop on a vertical scroll. After a level it opens with
/// continue (when the remote flag asks for it); opened from the HUD it is a map to browse, from which
/// a done level can be replayed. The line into the current node draws itself as it opens; the very
/// first opening scrolls the whole map from top to bottom.
/// </summary>
public class UIWorldMapScreen : UIBaseScreen
{
    public const string FirstShowKey = "worldMap.isFirstShow";
    public const string ContinueParameter = "ContinueButton";
    public const float LineTime = 1.5f, FirstScrollTime = 2f, CentreTime = 0.5f;

    static SceneRef<UIWorldMapScreen> instanceRef;

    public static UIWorldMapScreen? instance => instanceRef.Value;

    public ScrollRect? mapScrollRect;
    public RectTransform? currentWorldUI;
    public Button? panelButton;
    public GameObject? continueButton;
    public GameObject? closeButton;
    public List<UIZoneMapSegment> segments = new();

    /// <summary>The node whose line drew on the last opening; none at the loop's first slot.</summary>
    public UIZoneMapSegment? AnimatedSegment { get; private set; }

    /// <summary>Whether the line has drawn and the buttons work again.</summary>
    public bool ContinueShown => anim.OrNull()?.GetBool(ContinueParameter) ?? continueShown;

    bool continueShown;
    SimpleAnimation.Animation? lineAnimation;

    public static bool isFirstShow
    {
        get => Settings.GetInt(FirstShowKey, 1) == 1;
        set => Settings.SetInt(FirstShowKey, value ? 1 : 0);
    }

    public override void Awake()
    {
        instanceRef.Set(this);
        base.Awake();
        segments.Clear();
        segments.AddRange(GetComponentsInChildren<UIZoneMapSegment>(includeInactive: true));
    }

    public void Show(bool showContinueButton)
    {
        base.Show();
        EnableButtons(false);
        SetContinue(false);
        var scroll = mapScrollRect.OrNull();
        if (isFirstShow && scroll is not null) scroll.VerticalNormalizedPosition = 1f;
        if (scroll is not null) scroll.Enabled = false;
        continueButton.OrNull()?.SetActive(showContinueButton);
        if (panelButton.OrNull() is { } panelClose) panelClose.Enabled = !showContinueButton;
        closeButton.OrNull()?.SetActive(!showContinueButton);
        foreach (var s in segments) s.OrNull()?.Refresh();

        int looped = LevelManager.instance.OrNull()?.GetLoopedIndex() ?? 0;
        AnimatedSegment = segments.FirstOrDefault(s => s.IsAlive() && s.indexNumber + 1 == looped);
        var line = AnimatedSegment?.progressLine;
        lineAnimation?.Stop();
        // at the loop's first slot no line leads in, but the map still unlocks after the same time
        lineAnimation = SimpleAnimation.Animate(LineTime, 0f, SimpleAnimation.TimeStep.SMOOTH, v =>
        {
            if (!this.IsAlive() || line.OrNull() is not { } l) return;
            l.LineCut = v;
            l.SetVerticesDirty();
        }, () =>
        {
            if (!this.IsAlive()) return;
            EnableButtons(true);
            SetContinue(true);
        });
        // with no animator the show has no end event: the show is over at once
        if (anim.OrNull() is null) OnShowAnimationFinished();
    }

    void SetContinue(bool on)
    {
        continueShown = on;
        anim.OrNull()?.SetBool(ContinueParameter, on);
        // continue comes in once the line has drawn
        if (continueButton.OrNull() is { } c) c.Transform.LocalScale = on ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
    }

    public override void OnShowAnimationFinished()
    {
        base.OnShowAnimationFinished();
        var scroll = mapScrollRect.OrNull();
        if (scroll is null) return;
        scroll.Enabled = true;
        if (isFirstShow)
        {
            SimpleAnimation.AnimateLinear(FirstScrollTime, v =>
            {
                if (scroll.IsAlive()) scroll.VerticalNormalizedPosition = 1f - Math.Clamp(v, 0f, 1f);
            }, () => isFirstShow = false);
            return;
        }
        var current = currentWorldUI.OrNull();
        var content = scroll.Content.OrNull();
        if (current is null || content is null) return;
        float h = content.Rect.Height;
        if (h <= 0f) return;
        float target = Math.Clamp((h * 0.5f + current.AnchoredPosition.Y) / h, 0f, 1f);
        float start = scroll.VerticalNormalizedPosition;
        SimpleAnimation.AnimateLinear(CentreTime, v =>
        {
            if (scroll.IsAlive()) scroll.VerticalNormalizedPosition = start + Math.Clamp(v, 0f, 1f) * (target - start);
        }, null);
    }

    public void OnClickContinue()
    {
        if (ABTestManager.showMapAfterLevel)
        {
            if (UILevelComplete.LastTierCompleteWithNoVehicleLeft()) LevelManager.LoadScene();
            else CInvoker.InvokeDelayed(UILevelComplete.ShowUnlockProgress, 0f);
        }
        Hide();
    }

    /// <summary>The browse map's close and full-panel buttons.</summary>
    public void OnClickClose() => Hide();

    public override void Hide()
    {
        if (anim.OrNull() is null) HideInstant();
        else base.Hide();
    }
}
