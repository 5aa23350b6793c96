/*
 * Derives a control's visual state from a few flags and blends its graphic's tint towards that
 * state's colour. The pointer handlers only set flags; RefreshState, run every frame, reads
 * CurrentState, notices a change and starts or advances the fade. OnEnable adds the control to the
 * UI system's list and OnDisable removes it, so overrides of either must call the base.
 */
namespace Engine.UI;

/// <summary>
/// Base of controls (button, toggle, slider, input field): interactable on/off (also through canvas
/// groups), and a colour tint on its target graphic for the normal, highlighted, pressed and disabled states.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool interactable = true;
    Graphic? targetGraphic;
    ColorBlock colors = ColorBlock.Default;
    Transition transition = Transition.ColorTint;
    [NonSerializedField] bool pointerInside, pointerDown;
    /// <summary>
    /// A value outside the enum means that no state has been shown yet; the next refresh then
    /// applies its tint at once, without a fade.
    /// </summary>
    [NonSerializedField] SelectionState shownState = (SelectionState)(-1);
    [NonSerializedField] Color fadeFrom, fadeTo;
    /// <summary>
    /// Negative while no fade is running, otherwise the unscaled time at which it began.
    /// </summary>
    [NonSerializedField] float fadeStart = -1f;

    public bool Interactable
    {
        get => interactable;
        // Dropping the press keeps the control from coming back as Pressed when it is made
        // interactable again.
        set { if (interactable == value) return; interactable = value; if (!value) pointerDown = false; RefreshState(); }
    }

    /// <summary>The graphic the state tint goes on; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; shownState = (SelectionState)(-1); } }

    /// <summary>
    /// Forgetting the shown state makes the next refresh apply the new colours even though the
    /// state itself is unchanged.
    /// </summary>
    public ColorBlock Colors { get => colors; set { colors = value; shownState = (SelectionState)(-1); } }
    public Transition TransitionMode { get => transition; set { transition = value; shownState = (SelectionState)(-1); } }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected bool IsPointerInside => pointerInside;
    protected bool IsPointerDown => pointerDown;

    /// <summary>
    /// The order of the tests is the priority: a held press outranks selection, and selection
    /// outranks hover. Leaving the rect with the button held still gives Pressed, as only the
    /// release clears that flag.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>
    /// Subclasses override this to reach the Selected state.
    /// </summary>
    protected virtual bool IsSelected => false;

    /// <summary>
    /// A graphic assigned before Awake is kept.
    /// </summary>
    public override void Awake() => targetGraphic ??= GameObject.GetComponent<Graphic>();

    public override void OnEnable()
    {
        UISystem.Get().selectables.Add(this);
        shownState = (SelectionState)(-1);
        RefreshState();
    }

    public override void OnDisable()
    {
        UISystem.Find()?.selectables.Remove(this);
        // The flags are cleared so that an old hover or press does not show on the next enable.
        pointerInside = pointerDown = false;
        var g = targetGraphic.OrNull();
        if (g is not null) g.Tint = Color.White;
    }

    /// <summary>Applies the tint for the current state (run every frame; a change blends in over the fade time).</summary>
    internal void RefreshState()
    {
        if (destroyed || !IsActiveAndEnabled) return;
        var g = targetGraphic.OrNull();
        if (g is null || transition != Transition.ColorTint) return;
        var state = CurrentState;
        float now = Time.UnscaledTime;
        if (state != shownState)
        {
            var target = TintOf(state);
            bool first = (int)shownState < 0;
            shownState = state;
            // A zero fade time must end here, since the blend below divides by it.
            if (first || colors.FadeDuration <= 0f) { g.Tint = target; fadeStart = -1f; return; }
            // Starting from the tint now on the graphic lets a fade that is interrupted halfway
            // turn without a jump.
            fadeFrom = g.Tint;
            fadeTo = target;
            fadeStart = now;
        }
        if (fadeStart >= 0f)
        {
            // With a fade time of 0.1, 0.025 s after the start gives t = 0.25, a quarter of the
            // way to the new tint.
            float t = (now - fadeStart) / colors.FadeDuration;
            if (t >= 1f) { g.Tint = fadeTo; fadeStart = -1f; }
            else g.Tint = Color.Lerp(fadeFrom, fadeTo, t);
        }
    }

    Color TintOf(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };
        return c * colors.ColorMultiplier;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) pointerDown = true; }
    /// <summary>
    /// The release clears the flag even when the control became non-interactable during the press.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;
    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;
}
