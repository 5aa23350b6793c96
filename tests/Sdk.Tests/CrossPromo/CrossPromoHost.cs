using Fakes;
using Quarnel.Assets;
using Quarnel.CrossPromo;
using Quarnel.Engine;

namespace Sdk.Tests.CrossPromo;

/// <summary>
/// The registry started with the per-frame host, the assets service and the cross-promotion service
/// (or the services a test names) over a "CrossPromo" section, beside a loopback file server for the
/// creatives. Download answers arrive on the main thread as frames are stepped.
/// </summary>
public sealed class CrossPromoHost : IDisposable
{
    public static readonly Type[] Services = [typeof(IBehaviourHostService), typeof(IAssetsService), typeof(ApplicationMetadataService), typeof(CrossPromoService)];

    /// <param name="crossPromo">The section's JSON; none leaves the section out.</param>
    /// <param name="before">Runs with the file server before the services start (the source's entries go here).</param>
    /// <param name="moreSections">Further sections of the configuration, as JSON members.</param>
    public CrossPromoHost(string? crossPromo = "{}", Type[]? services = null, Action<AssetServer>? before = null, string? moreSections = null)
    {
        TestWaterfallSource.Reset();
        CountingImpressionTarget.Journal.Clear();
        CountingImpressionTarget.Answers.Clear();
        TrackingSettings.Reset();
        global::Platform.Links.AddressOpener.ResetShared();
        global::Platform.CrossPromotion.Store.ResetShared();
        Server = new AssetServer();
        var members = new List<string>();
        if (crossPromo is not null) members.Add("\"CrossPromo\": " + crossPromo);
        if (moreSections is not null) members.Add(moreSections);
        var config = "{" + string.Join(", ", members) + "}";
        Sdk = new SdkHost(config, services ?? Services, before: before is null ? null : () => before(Server));
    }

    public SdkHost Sdk { get; }

    public AssetServer Server { get; }

    public static CrossPromoService Service => Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("no cross-promotion service");

    /// <summary>The section naming the test source, with more members when given.</summary>
    public static string WithTestSource(string more = "") =>
        "{\"waterfallsSource\": \"" + TestWaterfallSource.TypeName + "\"" + (more.Length > 0 ? ", " + more : "") + "}";

    public bool RunUntil(Func<bool> condition, double seconds = 10) => Sdk.RunUntil(condition, seconds);

    public void Dispose()
    {
        Sdk.Dispose();
        Server.Dispose();
        TestWaterfallSource.Reset();
        CountingImpressionTarget.Answers.Clear();
        TrackingSettings.Reset();
        global::Platform.Links.AddressOpener.ResetShared();
        global::Platform.CrossPromotion.Store.ResetShared();
    }
}
