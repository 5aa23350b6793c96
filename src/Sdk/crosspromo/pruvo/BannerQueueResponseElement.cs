/*
 * Fixes the generic queue element to banner pictures, for the "banner" list.
 */
namespace Quarnel.CrossPromo.Pruvo;

[Serializable]
public class BannerQueueResponseElement : QueueResponseElement<BannerAssetCollection>
{
}
