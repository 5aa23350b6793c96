namespace Game.Play.Score;

/// <summary>
/// Remembers the lives and time limit the player started the level with, and scores a win from them:
/// 100 for finishing, up to 100 for the lives kept and up to 100 for the time left.
/// </summary>
public sealed class LevelScoreTracker : Behaviour
{
    public const string ObjectName = "LevelScoreTracker";

    static SceneRef<LevelScoreTracker> _instance;

    public static LevelScoreTracker? Instance => _instance.Value;

    public PlayerReferences? references;
    public int startLives;
    public float startTimer;

    public override void Start() => _instance.Set(this);

    public override void Update()
    {
        if (references.IsAlive()) return;
        var player = PlayerReferences.instance;
        if (player is null) return;
        references = player;
        startLives = player.playerHealth;
        startTimer = player.GameTimer;
    }

    /// <summary>The score of the level as it stands now.</summary>
    public static ScoreBreakDown GetScoreNow()
    {
        var player = Tracker().references.OrNull() ?? GameObject.FindObjectOfType<PlayerReferences>();
        if (player is null) return GetScore(0, 0f);
        return GetScore(player.playerHealth, player.GameTimer > 0f ? player.GameTimer : 0f);
    }

    public static ScoreBreakDown GetScore(int currentLives, float currentTime)
    {
        var tracker = Tracker();
        if (LevelManager.isMinigame) return new ScoreBreakDown(100, 1000, 600);
        // a tracker without start values (made on the spot), or a level begun without a time limit,
        // scores that part 0 rather than an undefined or negative number
        int lives = tracker.startLives > 0 ? Round(currentLives / (float)tracker.startLives * 100f) : 0;
        int timer = tracker.startTimer > 0f ? Round(currentTime * 100f / tracker.startTimer) : 0;
        return new ScoreBreakDown(lives, timer);
    }

    static int Round(float value) => float.IsFinite(value) ? (int)MathF.Round(value, MidpointRounding.ToEven) : 0;

    static LevelScoreTracker Tracker()
    {
        var tracker = _instance.Value ?? GameObject.FindObjectOfType<LevelScoreTracker>();
        if (tracker is not null) return tracker;
        var go = new GameObject(ObjectName);
        return go.AddComponent<LevelScoreTracker>();
    }
}
