namespace Quarnel.CrossPromo;

/// <summary>Cross-promotion an interactive icon.</summary>
public class InteractiveIcon : PendingAd
{
}
