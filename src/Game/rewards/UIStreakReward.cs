/*
 * Refresh stores and shows a reward that GiveReward later passes to Claim, which is static so that
 * UiDailyStreakReward.Pay can raise the event without a live item.
 */
using System.Globalization;

namespace Game.Rewards;

/// <summary>One reward item of a streak day: its icon and amount; claiming raises <see cref="OnRewardClaimed"/>.</summary>
public sealed class UIStreakReward : Behaviour
{
    public Image? icon;
    public Text? amount;
    public DailyReward? localReward;

    public static event Action<DailyReward>? OnRewardClaimed;

    /// <summary>
    /// The event is static, so its handlers outlast destroyed items until removed or dropped here.
    /// </summary>
    internal static void ResetListeners() => OnRewardClaimed = null;

    public void Refresh(DailyReward reward)
    {
        localReward = reward;
        if (icon.OrNull() is { } i) i.Sprite = reward.Icon;
        if (amount.OrNull() is { } a) a.Value = reward.amount.ToString(CultureInfo.CurrentCulture);
    }

    public void GiveReward()
    {
        // Does nothing before the first Refresh.
        if (localReward is { } r) Claim(r);
    }

    public static void Claim(DailyReward reward) => OnRewardClaimed?.Invoke(reward);
}
