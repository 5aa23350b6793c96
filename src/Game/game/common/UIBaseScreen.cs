namespace Game.Common;

/// <summary>
/// Base of every full-screen panel: a panel switched on to show and off to hide, an optional
/// animator on the screen's own object with the states "Show", "Hide" and "Idle", one-shot callbacks
/// fired when those animations end (the clips' end events call <see cref="OnShowAnimationFinished"/>
/// and <see cref="OnHideAnimationFinished"/>), and a switch for the screen's buttons.
/// Without an animator, showing is immediate and only <see cref="HideInstant"/> hides.
/// </summary>
public class UIBaseScreen : Behaviour
{
    public GameObject? panel;
    public bool startHidden = true;
    public Animator? anim;
    protected readonly List<Button> _buttons = new();
    public Action? showCallback;
    public Action? hideCallback;

    /// <summary>The panel's own switch (not whether its parents are on).</summary>
    public bool isVisible => panel.IsAlive() && panel.ActiveSelf;

    /// <summary>The wake hook: finds the animator and the buttons active now, then sets the panel by <see cref="startHidden"/>.</summary>
    public override void Awake()
    {
        anim = GetComponent<Animator>();
        _buttons.AddRange(GetComponentsInChildren<Button>());
        panel.OrNull()?.SetActive(!startHidden);
    }

    public virtual void Show() => ShowPanel();

    /// <summary>Stores the callback (replacing an earlier one) and shows, without going through an overridden <see cref="Show()"/>.</summary>
    public virtual void Show(Action? callback)
    {
        showCallback = callback;
        ShowPanel();
    }

    /// <summary>Plays "Hide"; the panel goes off when the clip ends.</summary>
    public virtual void Hide() => PlayHide();

    public virtual void Hide(Action? callback)
    {
        hideCallback = callback;
        PlayHide();
    }

    /// <summary>Hidden at once, the animator at rest; neither callback is fired or cleared.</summary>
    public virtual void HideInstant()
    {
        anim.OrNull()?.Play(ScreenAnimations.Idle, -1, 0f);
        panel.OrNull()?.SetActive(false);
    }

    public virtual void OnHideAnimationFinished()
    {
        panel.OrNull()?.SetActive(false);
        if (hideCallback is null) return;
        hideCallback();
        hideCallback = null;
    }

    public virtual void OnShowAnimationFinished()
    {
        if (showCallback is null) return;
        showCallback();
        showCallback = null;
    }

    public void EnableButtons(bool on)
    {
        foreach (var b in _buttons)
            if (b.IsAlive()) b.Interactable = on;
    }

    void ShowPanel()
    {
        panel.OrNull()?.SetActive(true);
        anim.OrNull()?.Play(ScreenAnimations.Show, -1, 0f);
    }

    void PlayHide() => anim.OrNull()?.Play(ScreenAnimations.Hide, -1, 0f);
}
