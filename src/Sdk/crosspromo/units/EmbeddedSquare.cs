namespace Quarnel.CrossPromo;

/// <summary>Cross-promotion the embedded square.</summary>
public class EmbeddedSquare : PendingAd
{
}
