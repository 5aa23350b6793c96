/*
 * Stands in for a unit's controller: each SetWaterfallsData call adds its list to Handed, and
 * availability is simply whether anything was handed over.
 */
using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>A unit controller that keeps every list a source hands it.</summary>
public sealed class RecordingController : IAdUnitController
{
    public List<List<WaterfallEntry>> Handed { get; } = new();

    public bool IsAvailable => Handed.Count > 0;

    /// <summary>
    /// Throws when nothing has been handed over yet, so check IsAvailable first.
    /// </summary>
    public List<WaterfallEntry> Last => Handed[^1];

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public IAd? GetAdForPlacement(string placement) => null;

    public void SetWaterfallsData(List<WaterfallEntry> entries) => Handed.Add(entries);

    public bool IsAdAvailableForPlacement(string placement) => IsAvailable;

    public void AdvanceQueue(string placement)
    {
    }
}
