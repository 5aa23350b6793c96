using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Game.Play.Hud;

/// <summary>
/// The level's title and clock: the title shows in the middle of the screen, fades, and its block
/// slides to its place at the top; from the first steering input the block shows the time left.
/// The first two levels and minigames have neither. On the third level a steering hint comes up
/// shortly after the truck is in play, and stays.
/// </summary>
public sealed class GameTimerUI : Behaviour
{
    public const string Infinity = "∞";
    public const float PromptDelay = 1.5f;

    static SceneRef<GameTimerUI> instanceRef;

    public Text? timerText;
    public PlayerReferences? refs;
    public GameObject? tutorialPrompt;
    public Transform? targetStart;
    public CanvasGroup? textGroup;
    public Text? text;
    public bool startTimer;
    public bool promptShown;

    // the clock text is rebuilt only when the shown second changes, so drawing it allocates nothing per frame
    int shownSeconds = int.MinValue;

    public static GameTimerUI? instance => instanceRef.Value;

    public CanvasGroup? group => ownGroup.OrNull() ?? (ownGroup = GetComponent<CanvasGroup>());

    [NonSerializedField] CanvasGroup? ownGroup;

    // the first level with a clock prompts the steering that starts it
    public static bool ShowTutorialPrompt => LevelProgress.Stored == LevelProgress.FirstTimedLevel;

    public override void Awake() => instanceRef.Set(this);

    public override void Start()
    {
        if (!LevelProgress.StoredIsTimed || LevelProgress.SpecialNext) return;
        waitingForWheel = true;
        UIManager.onWheelPressed += OnWheelPressed;
        StartRoutine(AnimateAtStart());
        CInvoker.InvokeDelayed(FillTitle, 0.1f);
    }

    public override void OnDestroy() => UIManager.onWheelPressed -= OnWheelPressed;

    // listened to for the whole level and acted on once: leaving the event at the first steer would allocate in play
    [NonSerializedField] bool waitingForWheel;

    void OnWheelPressed()
    {
        if (waitingForWheel) StartTimer();
    }

    void FillTitle()
    {
        if (!this.IsAlive()) return;
        var title = text.OrNull();
        int n = LevelProgress.TitleIndex;
        if (title is not null) title.Value = Translated("game.level", "Level") + " " + (n + 1).ToString(CultureInfo.InvariantCulture);
        var player = GameObject.FindObjectOfType<PlayerReferences>();
        if (player is not null)
        {
            // the clock's texts are made with the title, during the intro, rather than at the first steer
            PrepareSecondsTexts(player.GameTimer);
            WriteTime(player);
        }
        if (title is not null && LevelStartManager.Current is { isBonusLevel: true }) title.Value = Translated("game.bonus_level", "Bonus level");
    }

    public void StartTimer()
    {
        if ((refs.OrNull() ?? GameObject.FindObjectOfType<PlayerReferences>()) is { } player) PrepareSecondsTexts(player.GameTimer);
        startTimer = true;
        waitingForWheel = false;
    }

    public void ShowPrompt() => tutorialPrompt.OrNull()?.SetActive(true);

    public override void Update()
    {
        if (ShowTutorialPrompt && TruckEvents.InPlay && !promptShown)
        {
            promptShown = true;
            Invoke(nameof(ShowPrompt), PromptDelay);
        }
        if (!startTimer) return;
        var player = refs.OrNull();
        if (player is null) refs = player = PlayerReferences.instance;
        var g = group;
        if (player is null)
        {
            if (g is not null) g.Alpha = 0f;
            return;
        }
        if (g is not null) g.Alpha += (1f - g.Alpha) * Math.Clamp(Time.DeltaTime, 0f, 1f);
        WriteTime(player);
    }

    void WriteTime(PlayerReferences player)
    {
        var label = timerText.OrNull();
        if (label is null) return;
        int seconds = ShownSeconds(player.GameTimer, player.timeOut);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        label.Value = seconds < 0 ? Infinity : SecondsText(seconds);
    }

    // the texts of the seconds a clock counts through, made once, so a ticking clock allocates nothing
    static readonly string?[] secondsTexts = new string?[1000];

    static string SecondsText(int seconds)
    {
        if (seconds >= secondsTexts.Length) return seconds.ToString("00", CultureInfo.InvariantCulture) + "s";
        return secondsTexts[seconds] ??= seconds.ToString("00", CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>Makes the texts of every second from the level's limit down, before the clock starts.</summary>
    static void PrepareSecondsTexts(float limit)
    {
        int top = Math.Min(secondsTexts.Length - 1, (int)MathF.Ceiling(limit) + 1);
        for (int s = 0; s <= top; s++) SecondsText(s);
    }

    /// <summary>The time text of a timer: "∞" without a limit, else whole seconds (halves to even) with at least two digits and "s".</summary>
    public static string TimeText(float gameTimer, bool timedOut = false)
    {
        int seconds = ShownSeconds(gameTimer, timedOut);
        return seconds < 0 ? Infinity : SecondsText(seconds);
    }

    // -1 stands for no limit (a revive after a time-out sets it too); a clock that ran out reads 00s,
    // never a negative time or "no limit"
    static int ShownSeconds(float gameTimer, bool timedOut)
    {
        if (gameTimer == -1f) return -1;
        if (timedOut) return 0;
        if (gameTimer <= -1f) return -1;
        return Math.Max(0, (int)MathF.Round(gameTimer, MidpointRounding.ToEven));
    }

    // shared waits: the second one comes in play
    static readonly WaitForSecondsRealtime TitleShown = new(3f), BeforeSlide = new(0.5f);

    IEnumerator AnimateAtStart()
    {
        var block = Transform.Parent;
        if (block is null) yield break;
        var home = block.Position;
        if (targetStart.OrNull() is { } start) block.Position = start.Position;
        var titleGroup = textGroup.OrNull();
        if (titleGroup is not null) titleGroup.Alpha = 1f;
        yield return TitleShown;
        while (titleGroup.IsAlive() && titleGroup!.Alpha > 0f)
        {
            titleGroup.Alpha -= 2f * Time.DeltaTime;
            yield return null;
        }
        yield return BeforeSlide;
        while (Vector3.Distance(block.Position, home) > 1f)
        {
            block.Position = MathX.MoveTowards(block.Position, home, 1000f * Time.DeltaTime);
            yield return null;
        }
    }

    internal static string Translated(string key, string english)
        => Core.Localization is { } loc && loc.TryGetStringFormat(key, out var value) ? value : english;
}
