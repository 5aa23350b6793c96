namespace Quarnel.CrossPromo;

/// <summary>Cross-promotion a rewarded ad.</summary>
public class Rewarded : PendingAd
{
}
