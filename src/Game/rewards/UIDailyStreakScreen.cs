namespace Game.Rewards;

/// <summary>
/// The streak calendar: one card per day of the backend's table with its sats and the game's own
/// rewards for that day. It pops up once both records are in and today's reward can be claimed.
/// </summary>
public sealed class UIDailyStreakScreen : UIBaseScreen
{
    static SceneRef<UIDailyStreakScreen> instanceRef;

    public readonly List<UIDailyStreak> streaks = new();
    public readonly List<DailyReward> customRewards = new();
    public Sprite? bitcoinSprite;
    public Button? laterButton;
    [NonSerializedField] bool toldExtraDays;

    public static UIDailyStreakScreen? instance => instanceRef.Value;

    public override void Awake()
    {
        instanceRef.Set(this);
        ZBDAPI.onGotAllStreakData += Refresh;
        ZBDAPI.onGotUserStreakData += Refresh;
        if (laterButton.OrNull() is { } later)
        {
            later.OnClick.RemoveAllListeners();
            later.OnClick.AddListener(Hide);
        }
        base.Awake();
    }

    public override void Start() => Refresh();

    public override void OnDestroy()
    {
        ZBDAPI.onGotAllStreakData -= Refresh;
        ZBDAPI.onGotUserStreakData -= Refresh;
    }

    public override void Update()
    {
        if (isVisible && Input.BackKeyDown) Hide();
    }

    public void Refresh()
    {
        if (!this.IsAlive() || ZBDAPI.streakData is not { } table || ZBDAPI.userStreakData is not { } user) return;
        if (user.canClaim) Show();
        for (int i = 0; i < table.data.Count; i++)
        {
            if (i >= streaks.Count)
            {
                // a longer table than there are cards: the days without a card are left out
                if (!toldExtraDays) EngineLog.Warning($"Daily streak: the backend has {table.data.Count} days and the calendar {streaks.Count} cards; the rest are not shown.");
                toldExtraDays = true;
                break;
            }
            var day = table.data[i];
            var rewards = new List<DailyReward>();
            if (day.rewardType == DailyReward.Satoshi)
                rewards.Add(new DailyReward { Day = (int)day.day, type = DailyReward.Satoshi, Icon = bitcoinSprite, amount = day.rewardAmount });
            foreach (var custom in customRewards)
                if (custom.Day == i) rewards.Add(custom);
            streaks[i].OrNull()?.SetRewards(rewards, user.currentStreak == i, i);
        }
    }
}
