/*
 * Fixes the generic queue element to interstitial assets, for the "interstitial" list.
 */
namespace Quarnel.CrossPromo.Pruvo;

[Serializable]
public class InterstitialQueueResponseElement : QueueResponseElement<InterstitialAssetCollection>
{
}
