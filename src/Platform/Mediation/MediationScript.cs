namespace Platform.Mediation;

/// <summary>
/// The test's (or the desktop player's) control over the simulated networks: what the next loads and
/// shows do, which placements are capped, what an impression pays and whether start-up answers.
/// Queued outcomes are used first; when a queue is empty the default applies.
/// </summary>
public sealed class MediationScript
{
    readonly object gate = new();
    readonly Queue<LoadOutcome> interstitialLoads = new();
    readonly Queue<LoadOutcome> rewardedLoads = new();
    readonly Queue<LoadOutcome> bannerLoads = new();
    readonly Queue<ShowOutcome> shows = new();
    readonly HashSet<string> capped = new(StringComparer.Ordinal);

    public LoadOutcome DefaultInterstitialLoad { get; set; } = LoadOutcome.Fill;
    public LoadOutcome DefaultRewardedLoad { get; set; } = LoadOutcome.Fill;
    public LoadOutcome DefaultBannerLoad { get; set; } = LoadOutcome.Fill;
    public ShowOutcome DefaultShow { get; set; } = ShowOutcome.ByPlayer;

    /// <summary>When set, start-up never reports completion until <see cref="MediationSdk.ReleaseInitialization"/>.</summary>
    public bool HoldInitialization { get; set; }

    /// <summary>Wall-clock delay of every load answer, like a network round trip.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.Zero;

    /// <summary>Seconds of real time an ad card counts down before it may be closed (or pays its reward).</summary>
    public float AdSeconds { get; set; } = 5f;

    public string AdNetwork { get; set; } = "StandInNetwork";

    /// <summary>When set, a watched video's reward arrives this long after its close instead of before it.</summary>
    public TimeSpan? RewardAfterClose { get; set; }

    /// <summary>Revenue of one impression by format, in US dollars; null reports an impression without revenue.</summary>
    public double? InterstitialRevenue { get; set; } = 0.012;
    public double? RewardedRevenue { get; set; } = 0.021;
    public double? BannerRevenue { get; set; } = 0.0008;

    public void QueueInterstitialLoads(params LoadOutcome[] outcomes) => Enqueue(interstitialLoads, outcomes);
    public void QueueRewardedLoads(params LoadOutcome[] outcomes) => Enqueue(rewardedLoads, outcomes);
    public void QueueBannerLoads(params LoadOutcome[] outcomes) => Enqueue(bannerLoads, outcomes);

    public void QueueShows(params ShowOutcome[] outcomes)
    {
        lock (gate) foreach (var o in outcomes) shows.Enqueue(o);
    }

    public void Cap(string placement)
    {
        lock (gate) capped.Add(placement);
    }

    public void Uncap(string placement)
    {
        lock (gate) capped.Remove(placement);
    }

    public bool IsCapped(string placement)
    {
        lock (gate) return capped.Contains(placement);
    }

    internal LoadOutcome NextLoad(AdFormat format)
    {
        lock (gate)
        {
            var (queue, fallback) = format switch
            {
                AdFormat.Interstitial => (interstitialLoads, DefaultInterstitialLoad),
                AdFormat.Rewarded => (rewardedLoads, DefaultRewardedLoad),
                _ => (bannerLoads, DefaultBannerLoad),
            };
            return queue.Count > 0 ? queue.Dequeue() : fallback;
        }
    }

    internal ShowOutcome NextShow()
    {
        lock (gate) return shows.Count > 0 ? shows.Dequeue() : DefaultShow;
    }

    internal double? Revenue(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialRevenue,
        AdFormat.Rewarded => RewardedRevenue,
        _ => BannerRevenue,
    };

    void Enqueue(Queue<LoadOutcome> queue, LoadOutcome[] outcomes)
    {
        lock (gate) foreach (var o in outcomes) queue.Enqueue(o);
    }
}
