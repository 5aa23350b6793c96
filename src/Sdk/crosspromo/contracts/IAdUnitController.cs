namespace Quarnel.CrossPromo;

/// <summary>One ad unit's queues and the ads it hands out from them.</summary>
public interface IAdUnitController
{
    /// <summary>Waterfall data has arrived.</summary>
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    IAd? GetAdForPlacement(string placement);

    void SetWaterfallsData(List<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    void AdvanceQueue(string placement);
}
