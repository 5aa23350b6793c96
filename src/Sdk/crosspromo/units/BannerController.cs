namespace Quarnel.CrossPromo;

/// <summary>The Banner unit's queues; it hands out no ads yet.</summary>
public class BannerController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.Banner;
}
