namespace Game.Play.Minigames;

/// <summary>The drag race's "not so fast" warning: it pops in while the truck is over the limit, and out of sight after.</summary>
public sealed class NotSoFastPrompt : Behaviour
{
    static SceneRef<NotSoFastPrompt> instanceRef;

    /// <summary>The animator of the prompt's picture (a child), with the states "Show" and "Hide".</summary>
    [NonSerializedField] public Animator? anim;

    public static NotSoFastPrompt? instance => instanceRef.Value;

    /// <summary>Showing now (the last state asked for was "Show").</summary>
    [field: NonSerializedField] public bool IsShown { get; private set; }

    GameObject? Picture => anim.OrNull()?.GameObject;

    public override void Awake()
    {
        instanceRef.Set(this);
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        Picture?.SetActive(false);
    }

    public void Show()
    {
        CancelInvoke();
        if (IsShown) return;
        IsShown = true;
        Picture?.SetActive(true);
        anim.OrNull()?.Play(ScreenAnimations.Show);
    }

    public void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        anim.OrNull()?.Play(ScreenAnimations.Hide);
        Invoke(PutAway, 0.25f);
    }

    void PutAway()
    {
        if (!IsShown) Picture?.SetActive(false);
    }
}
