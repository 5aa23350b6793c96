using Quarnel;
using Quarnel.Assets;
using Quarnel.CrossPromo;
using Quarnel.Engine;

namespace App.Samples;

/// <summary>
/// Cross-promotion ads on their own: the cross-promotion service fed by the sample source from
/// assets/CrossPromo over 127.0.0.1, and buttons that get and show its banner, interstitial,
/// rewarded ad and more-games page through <see cref="CrossPromoService.GetAd(AdUnit)"/>, as the
/// SDK does. The web-view stand-in draws them; a status line shows their events and the last store call.
/// Below them the game draws an embedded square and interactive icons itself (an overlay at the top,
/// two single displays at the bottom).
/// </summary>
sealed class CrossPromoSample : Sample
{
    static CrossPromoSampleServer? server;

    public override void Build()
    {
        SceneKit.AddCamera(new System.Numerics.Vector3(0, 6, -10), System.Numerics.Vector3.Zero);
        // with the local ad server named, its answer feeds the units; else the sample's own files
        var adServer = Environment.GetEnvironmentVariable(Quarnel.CrossPromo.Pruvo.PruvoConfigNode.UrlVariable);
        if (string.IsNullOrEmpty(adServer))
        {
            server ??= new CrossPromoSampleServer(Path.Combine(AppContext.BaseDirectory, "assets", "CrossPromo"));
            CrossPromoSampleSource.Url = server.Url;
        }
        StartServices(string.IsNullOrEmpty(adServer) ? CrossPromoSampleSource.TypeName : typeof(Quarnel.CrossPromo.Pruvo.PruvoWaterfallSource).FullName!);
        new GameObject("CrossPromoPanel").AddComponent<CrossPromoSamplePanel>();
        new GameObject("CrossPromoSquare").AddComponent<CrossPromoSampleSquare>();
        new GameObject("CrossPromoIcons").AddComponent<CrossPromoSampleIcons>();
    }

    static void StartServices(string source)
    {
        if (Core.IsInitialized) return;
        ThreadUtility.SetMainThreadId();
        Core.CoreInitializer.ServiceTypesSource = static () =>
            [typeof(IBehaviourHostService), typeof(IAssetsService), typeof(ApplicationMetadataService), typeof(CrossPromoService)];
        // the more-games page is asked for over https, which the sample's plain file server never answers: give up soon
        Core.CoreInitializer.ConfigSource = () => ConfigTools.LoadConfig(
            "{\"CrossPromo\": {\"waterfallsSource\": \"" + source + "\", \"interactiveIconsConfiguration\": {\"adsDownloadedInAdvance\": 3}}, \"CoreAssets\": {\"timeout\": 1500}}");
        Core.Initialize();
    }
}
