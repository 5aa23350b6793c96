/*
 * Binds `assets` to RewardedAssetCollection, giving rewarded elements an html and a video address.
 */
namespace Quarnel.CrossPromo.Pruvo;

[Serializable]
public class RewardedQueueResponseElement : QueueResponseElement<RewardedAssetCollection>
{
}
