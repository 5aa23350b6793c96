namespace Quarnel.CrossPromo;

/// <summary>Cross-promotion the more-games page.</summary>
public class MoreGames : PendingAd
{
}
