namespace Game.Rewards;

/// <summary>
/// A one-time hint keyed by <see cref="ID"/>: it comes up once after <see cref="showAfterSeconds"/> of
/// play, counted across levels and runs, and goes after <see cref="hideAfterSeconds"/>.
/// </summary>
public sealed class FTUEPrompt : Behaviour
{
    public string ID = "";
    public float showAfterSeconds;
    public float hideAfterSeconds;
    public GameObject? prompt;
    [NonSerializedField] public float timeStart;

    public bool isShown
    {
        get => Settings.GetInt("onboarded." + ID, 0) == 1;
        set => Settings.SetInt("onboarded." + ID, value ? 1 : 0);
    }

    public float timeLeft
    {
        get => Settings.GetFloat("onboardedTime." + ID, showAfterSeconds);
        set => Settings.SetFloat("onboardedTime." + ID, value <= 0f ? 0f : value);
    }

    public override void Awake() => prompt.OrNull()?.SetActive(false);

    public override void Start()
    {
        if (!isShown) CInvoker.InvokeDelayed(Show, timeLeft, "");
        timeStart = Time.TimeSinceStart;
    }

    public void Show()
    {
        // a call left over from a level that has ended finds this hint gone
        if (!this.IsAlive()) return;
        prompt.OrNull()?.SetActive(true);
        isShown = true;
        CInvoker.InvokeDelayed(Hide, hideAfterSeconds, "");
    }

    public void Hide()
    {
        if (!this.IsAlive()) return;
        prompt.OrNull()?.SetActive(false);
    }

    // the wait left carries over to the next level and the next run
    public override void OnDestroy() => timeLeft -= Time.TimeSinceStart - timeStart;
}
