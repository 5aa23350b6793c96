namespace Quarnel.CrossPromo.Pruvo;

/// <summary>The promoted apps per unit, each list in the order the server wants them shown.</summary>
[Serializable]
public class QueueAdUnits
{
    [SerializeToJsonAs("banner")]
    public List<BannerQueueResponseElement>? banners;

    [SerializeToJsonAs("interstitial")]
    public List<InterstitialQueueResponseElement>? interstitials;

    [SerializeToJsonAs("rewarded")]
    public List<RewardedQueueResponseElement>? rewarded;

    [SerializeToJsonAs("video")]
    public List<EmbeddedSquareQueueResponseElement>? embeddedSquares;
}
