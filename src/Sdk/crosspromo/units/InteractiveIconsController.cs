namespace Quarnel.CrossPromo;

/// <summary>The InteractiveIcon unit's queues; it hands out no ads yet.</summary>
public class InteractiveIconsController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.InteractiveIcon;
}
