namespace Quarnel.CrossPromo;

/// <summary>Cross-promotion a banner.</summary>
public class Banner : PendingAd
{
}
