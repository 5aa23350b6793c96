/*
 * Fixes the generic queue element to embedded square assets, listed under "video".
 */
namespace Quarnel.CrossPromo.Pruvo;

[Serializable]
public class EmbeddedSquareQueueResponseElement : QueueResponseElement<EmbeddedSquareAssetCollection>
{
}
