namespace Quarnel.CrossPromo;

/// <summary>The EmbeddedSquare unit's queues; it hands out no ads yet.</summary>
public class EmbeddedSquareController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;
}
