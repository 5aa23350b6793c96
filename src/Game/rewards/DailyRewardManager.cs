namespace Game.Rewards;

/// <summary>Pays the streak's game rewards: a "Gem" reward as coins, with a medium haptic. Sats are the backend's.</summary>
public sealed class DailyRewardManager : Behaviour
{
    public override void Start() => UIStreakReward.OnRewardClaimed += ClaimReward;

    // a new one comes with every level: the one that goes must stop paying, or each reward is paid once per level played
    public override void OnDestroy() => UIStreakReward.OnRewardClaimed -= ClaimReward;

    public void ClaimReward(DailyReward reward)
    {
        if (reward.type != DailyReward.Gem) return;
        HapticUtil.Haptic(HapticType.MediumImpact);
        CoinsManager.instance.OrNull()?.AddBonus((int)reward.amount);
    }
}
