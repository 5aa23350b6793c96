namespace Quarnel.CrossPromo;

/// <summary>Cross-promotion an interstitial.</summary>
public class Interstitial : PendingAd
{
}
