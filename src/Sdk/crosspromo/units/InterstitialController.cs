namespace Quarnel.CrossPromo;

/// <summary>The Interstitial unit's queues; it hands out no ads yet.</summary>
public class InterstitialController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.Interstitial;
}
