using System.Globalization;

namespace Game.Rewards;

/// <summary>One day card of the streak calendar: its rewards, "DAY n" or "CLAIMED", the outline for past, today and later days, and the claim button.</summary>
public sealed class UIDailyStreak : Behaviour
{
    public const string Claimed = "CLAIMED";

    public readonly List<UiDailyStreakReward> rewardsUI = new();
    public GameObject? todaySetup;
    public GameObject? regularSetup;
    public GameObject? claimedSetup;
    public Button? claimButton;
    public readonly List<Text> dayText = new();
    public Image? outline;
    public Color claimedOutlineColor = new(0.45f, 0.47f, 0.52f);
    public Color regularOutlineColor = new(0.3f, 0.45f, 0.75f);
    public Color todayOutlineColor = Color.FromBytes(0xFF, 0xDC, 0x31);

    public override void Awake()
    {
        if (claimButton.OrNull() is { } b)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(OnClickClaim);
        }
    }

    /// <param name="dayIndex">The card's place in the table, which labels a day without rewards.</param>
    public void SetRewards(IReadOnlyList<DailyReward> dailyRewards, bool isToday, int dayIndex)
    {
        var user = ZBDAPI.userStreakData;
        int d = dailyRewards.Count > 0 ? dailyRewards[0].Day : dayIndex;
        bool canClaim = user?.canClaim ?? false;
        double streak = user?.currentStreak ?? 0;
        foreach (var list in rewardsUI) list.OrNull()?.Refresh(dailyRewards);
        SetDayText("DAY " + (d + 1).ToString(CultureInfo.InvariantCulture));
        SetOutline(regularOutlineColor);
        bool past = streak > d;
        if (past)
        {
            SetDayText(Claimed);
            SetOutline(claimedOutlineColor);
        }
        if (claimButton.OrNull() is { } b) b.Interactable = isToday;
        if (isToday)
        {
            SetOutline(todayOutlineColor);
            todaySetup.OrNull()?.SetActive(canClaim);
        }
        else todaySetup.OrNull()?.SetActive(false);
        claimedSetup.OrNull()?.SetActive(past || (isToday && !canClaim));
    }

    public void OnClickClaim()
    {
        if (claimButton.OrNull() is { } b) b.Interactable = false;
        // what this card pays, taken now: the answer may come after the level (and the card) changed
        var rewards = rewardsUI.Count > 0 && rewardsUI[0].IsAlive() ? rewardsUI[0].Rewards : [];
        ZBDAPI.ClaimUserDailyReward(ok =>
        {
            if (!ok)
            {
                if (claimButton.OrNull() is { } again) again.Interactable = true;
                return;
            }
            UiDailyStreakReward.Pay(rewards);
            UIDailyStreakScreen.instance.OrNull()?.Hide();
        });
    }

    void SetDayText(string value)
    {
        foreach (var t in dayText)
            if (t.IsAlive()) t.Value = value;
    }

    void SetOutline(Color c)
    {
        if (outline.OrNull() is { } o) o.Color = c;
    }
}
