namespace Quarnel.CrossPromo;

/// <summary>The embedded square's queues: a square for the ready video at the placement; the queue moves on when the square shows it.</summary>
public class EmbeddedSquareController : AdUnitControllerBase
{
    public override AdUnit SupportedAdUnit => AdUnit.EmbeddedSquare;

    public override IAd? GetAdForPlacement(string placement)
    {
        if (!IsAvailable || GetQueue(placement) is not { } queue)
            return null;
        var element = queue.GetNextReadyQueueElement(requireHostContent: false, requireAssetContent: true);
        if (element is null)
            return null;
        return new EmbeddedSquare(element.localContentAssetUrl!, true, DisplayedAdInfo.FromAdData(element, placement))
        {
            AutoExecuteImpression = true,
            AutoDisplayNextCreation = true,
            LoopCreationInManualMode = true,
        };
    }
}
