namespace Game.Rewards;

/// <summary>The reward list of a streak day, made from a template item; paid one item after another.</summary>
public sealed class UiDailyStreakReward : Behaviour
{
    public const float PaySpacingSeconds = 0.1f;

    /// <summary>The item copied for each reward; hidden itself.</summary>
    public UIStreakReward? template;
    public readonly List<UIStreakReward> rewardsItems = new();

    public override void Awake() => template.OrNull()?.GameObject.SetActive(false);

    public void Refresh(IReadOnlyList<DailyReward> rewards)
    {
        foreach (var item in rewardsItems)
            if (item.IsAlive()) GameObject.DestroyImmediate(item.GameObject);
        rewardsItems.Clear();
        if (template.OrNull() is not { } t) return;
        foreach (var reward in rewards)
        {
            var copy = GameObject.Instantiate(t.GameObject, t.Transform.Parent);
            copy.SetActive(true);
            var item = copy.GetComponent<UIStreakReward>()!;
            item.Refresh(reward);
            copy.Transform.LocalScale = System.Numerics.Vector3.One;
            rewardsItems.Add(item);
        }
    }

    public void GiveRewards() => Pay(Rewards);

    /// <summary>The rewards the items show, in order.</summary>
    public IReadOnlyList<DailyReward> Rewards => rewardsItems.Where(i => i.IsAlive() && i.localReward is not null).Select(i => i.localReward!).ToList();

    /// <summary>Pays the rewards one after another, 0.1 s apart; it needs no card, so a claim answered after a level change still pays.</summary>
    public static void Pay(IReadOnlyList<DailyReward> rewards)
    {
        for (int k = 0; k < rewards.Count; k++)
        {
            var reward = rewards[k];
            CInvoker.InvokeDelayed(() => UIStreakReward.Claim(reward), (k + 1) * PaySpacingSeconds, "");
        }
    }
}
