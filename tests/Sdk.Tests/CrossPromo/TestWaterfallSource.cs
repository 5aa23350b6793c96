using Quarnel.CrossPromo;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// A waterfall source for tests, named in their "CrossPromo" section by <see cref="TypeName"/>: at
/// its start it hands each controller the entries the test set in <see cref="Entries"/>, and
/// <see cref="Give"/> hands more while it runs. Its starts and stops are counted.
/// </summary>
public sealed class TestWaterfallSource : IWaterfallsSource
{
    public static readonly string TypeName = typeof(TestWaterfallSource).FullName!;

    /// <summary>What each unit gets at the start; units not named get nothing.</summary>
    public static Dictionary<AdUnit, List<WaterfallEntry>> Entries { get; } = new();

    /// <summary>The source that started last.</summary>
    public static TestWaterfallSource? Live { get; private set; }

    public static int Starts { get; private set; }

    public static int Stops { get; private set; }

    Func<AdUnit, IAdUnitController>? controllers;

    public static void Reset()
    {
        Entries.Clear();
        Live = null;
        Starts = 0;
        Stops = 0;
    }

    public void Initialize(Func<AdUnit, IAdUnitController> getAdController)
    {
        controllers = getAdController;
        Live = this;
        Starts++;
        foreach (var (unit, entries) in Entries)
            getAdController(unit).SetWaterfallsData([.. entries]);
    }

    public void Deinitialize() => Stops++;

    /// <summary>Hands the unit's controller new entries, as the ad server's answer would.</summary>
    public void Give(AdUnit unit, params WaterfallEntry[] entries) =>
        (controllers ?? throw new InvalidOperationException("the source has not started")).Invoke(unit).SetWaterfallsData([.. entries]);

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        throw new NotSupportedException("no signatures in tests");

    /// <summary>An entry for the app at the placement, with its creative and host page addresses.</summary>
    public static WaterfallEntry Entry(string app, string placement = "default", string? video = null, string? page = null) => new()
    {
        internalId = app,
        targetPlacement = placement,
        displayName = app + " name",
        hostAssetUrl = page,
        contentAssetsUrl = new() { ["video"] = video ?? "" },
        bundleId = app,
        creationId = app + "-creative",
    };
}
