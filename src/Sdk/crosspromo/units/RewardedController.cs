namespace Quarnel.CrossPromo;

/// <summary>The Rewarded unit's queues; it hands out no ads yet.</summary>
public class RewardedController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.Rewarded;
}
