using Quarnel.AdvertisingId;
using Quarnel.Assets;
using Quarnel.CrossPromo.InteractiveIcons;
using Quarnel.Privacy;

namespace Quarnel.CrossPromo;

/// <summary>
/// The way to the maker's own ads: a waterfall source named in the "CrossPromo" section feeds the
/// six unit controllers, whose queues fetch creatives ahead and skip installed apps. The controllers,
/// the filter and the download manager live as long as the service; the source and the impression
/// targets are made anew at each start.
/// </summary>
[RequiredServices(typeof(IAssetsService))]
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
public class CrossPromoService : ICoreService
{
    CrossPromoConfigNode? configNode;
    readonly IAdUnitController embeddedSquareController;
    readonly IAdUnitController interstitialController;
    readonly IAdUnitController bannerController;
    readonly IAdUnitController rewardedController;
    readonly MoreGamesController moreGamesController;
    readonly IAdUnitController interactiveIconsController;
    readonly List<IImpressionTarget> impressionTargets;
    IClickTarget? clickTarget;

    public CrossPromoService()
    {
        embeddedSquareController = new EmbeddedSquareController();
        interstitialController = new InterstitialController();
        bannerController = new BannerController();
        rewardedController = new RewardedController();
        moreGamesController = new MoreGamesController();
        interactiveIconsController = new InteractiveIconsController();
        impressionTargets = new List<IImpressionTarget>();
        AdFilter = new LocalAdFilter();
        AssetsDownloadManager = new AssetsDownloadManager();
    }

    public IWaterfallsSource? WaterfallsSource { get; set; }

    public bool IsInitialized { get; private set; }

    public LocalAdFilter? AdFilter { get; set; }

    public AssetsDownloadManager AssetsDownloadManager { get; }

    internal IReadOnlyList<IImpressionTarget> ImpressionTargets => impressionTargets;

    internal CrossPromoConfigNode? ConfigNode => configNode;

    public void Initialize()
    {
        // straight to the engine console, whatever the log filters say
        EngineLog.Info("[CP] INITIALIZING");
        configNode = Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey) ?? new CrossPromoConfigNode();
        AssetsDownloadManager.MaximumActiveDownloads = configNode.maximumConcurrentDownloads;
        if (string.IsNullOrEmpty(configNode.waterfallsSource))
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source is not set!");
            return;
        }

        WaterfallsSource = CreateSource(configNode.waterfallsSource);
        if (WaterfallsSource is null)
        {
            Log.Error("Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!");
            return;
        }

        IsInitialized = true;
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(IImpressionTarget), includeAbstract: false, includeInterfaces: false))
        {
            if (ReflectionUtility.CreateInstance(type) is IImpressionTarget target)
            {
                impressionTargets.Add(target);
                target.Initialize();
            }
        }

        // highest priority first; a stable sort keeps equal ones in scan order
        var sorted = impressionTargets.OrderByDescending(static t => t.Priority).ToList();
        impressionTargets.Clear();
        impressionTargets.AddRange(sorted);

        clickTarget = new ClickTarget(100);
        clickTarget.Initialize();

        foreach (var controller in ControllersInStartOrder())
            controller.Initialize();
        WaterfallsSource.Initialize(GetAdUnitController);
        if (WaterfallsSource is IMoreGamesWaterfallSource moreGamesSource)
            moreGamesSource.AttachMoreGamesController(moreGamesController);
        else
            Log.Info("[CP] current waterfallSource does not support MoreGames");
    }

    public void Deinitialize()
    {
        WaterfallsSource?.Deinitialize();
        if (!IsInitialized)
            return;
        foreach (var target in impressionTargets)
            target.Deinitialize();
        impressionTargets.Clear();
        clickTarget?.Deinitialize();
        foreach (var controller in ControllersInStartOrder())
            controller.Deinitialize();
        AssetsDownloadManager.StopAllDownloads();
        configNode = null;
        IsInitialized = false;
    }

    /// <summary>
    /// The source the configuration names: only one of the program's own classes that is a source is
    /// made, so a patched configuration cannot have any other type constructed.
    /// </summary>
    static IWaterfallsSource? CreateSource(string typeName)
    {
        var type = ReflectionUtility.GetProgramTypeIncludingFormerNames(typeName, typeof(IWaterfallsSource));
        return type is null || type.IsAbstract ? null : ReflectionUtility.CreateInstance(type) as IWaterfallsSource;
    }

    IEnumerable<IAdUnitController> ControllersInStartOrder() =>
        [embeddedSquareController, bannerController, interstitialController, rewardedController, moreGamesController, interactiveIconsController];

    /// <summary>An ad of the unit at its default placement, or none (also while the service has no section).</summary>
    public IAd? GetAd(AdUnit adUnit)
    {
        var configuration = GetAdUnitConfiguration(adUnit);
        return configuration is null ? null : GetAd(adUnit, configuration.defaultPlacementIdentifier);
    }

    /// <summary>The unit's controller decides; the service checks nothing itself.</summary>
    public IAd? GetAd(AdUnit adUnit, string placement) => GetAdUnitController(adUnit).GetAdForPlacement(placement);

    public T? GetAd<T>()
        where T : class
    {
        var unit = ConvertTypeToAdUnit(typeof(T));
        return GetAd(unit) as T;
    }

    public T? GetAd<T>(string placement)
        where T : class
    {
        var unit = ConvertTypeToAdUnit(typeof(T));
        return GetAd(unit, placement) as T;
    }

    /// <summary>Exactly <paramref name="count"/> slots, each from its own request; a slot can be none.</summary>
    public T?[] GetAdsInBulk<T>(int count)
        where T : class
    {
        var unit = ConvertTypeToAdUnit(typeof(T));
        var ads = new T?[count];
        for (int i = 0; i < count; i++)
            ads[i] = GetAd(unit) as T;
        return ads;
    }

    public bool IsAdAvailable(AdUnit adUnit) => IsAdAvailable(adUnit, GetAdUnitConfiguration(adUnit)?.defaultPlacementIdentifier);

    public bool IsAdAvailable(AdUnit adUnit, string? placement)
    {
        if (string.IsNullOrEmpty(placement))
            return false;
        var controller = GetAdUnitController(adUnit);
        return controller is not null && controller.IsAdAvailableForPlacement(placement);
    }

    public bool IsAdAvailable<T>()
        where T : class => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)));

    public bool IsAdAvailable<T>(string placement)
        where T : class => IsAdAvailable(ConvertTypeToAdUnit(typeof(T)), placement);

    public static AdUnit ConvertTypeToAdUnit(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(Banner)) return AdUnit.Banner;
        if (type == typeof(EmbeddedSquare)) return AdUnit.EmbeddedSquare;
        if (type == typeof(Interstitial)) return AdUnit.Interstitial;
        if (type == typeof(Rewarded)) return AdUnit.Rewarded;
        if (type == typeof(MoreGames)) return AdUnit.MoreGames;
        if (type == typeof(InteractiveIcon)) return AdUnit.InteractiveIcon;
        throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unsupported ad type: {0}", type.FullName));
    }

    /// <summary>The unit's configuration from the section; none while the service has no section.</summary>
    internal AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit)
    {
        var node = configNode;
        AdUnitConfiguration? configuration = adUnit switch
        {
            AdUnit.EmbeddedSquare => node?.embeddedSquareConfiguration,
            AdUnit.Banner => node?.bannerConfiguration,
            AdUnit.Interstitial => node?.interstitialConfiguration,
            AdUnit.Rewarded => node?.rewardedConfiguration,
            AdUnit.MoreGames => node?.moreGamesConfiguration,
            AdUnit.InteractiveIcon => node?.interactiveIconsConfiguration,
            _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
        };
        return configuration;
    }

    internal IAdUnitController GetAdUnitController(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareController,
        AdUnit.Banner => bannerController,
        AdUnit.Interstitial => interstitialController,
        AdUnit.Rewarded => rewardedController,
        AdUnit.MoreGames => moreGamesController,
        AdUnit.InteractiveIcon => interactiveIconsController,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit), adUnit, null),
    };

    /// <summary>
    /// Reports that an ad was shown: advances the placement's queue when asked, then offers the
    /// impression to the targets, highest priority first, until one records it. Returns at once;
    /// the work goes on in the background on the main thread and only logs.
    /// </summary>
    public void ExecuteImpression(AdUnit adUnit, DisplayedAdInfo info, bool doAdvanceQueue)
    {
        ArgumentNullException.ThrowIfNull(info);
        _ = RunImpression(adUnit, info.Copy(), doAdvanceQueue);
    }

    /// <summary>The work of <see cref="ExecuteImpression"/>; never fails, every failure is logged.</summary>
    internal async Task RunImpression(AdUnit adUnit, DisplayedAdInfo info, bool doAdvanceQueue)
    {
        try
        {
            if (doAdvanceQueue)
                GetAdUnitController(adUnit)?.AdvanceQueue(info.placementIdentifier!);
            if (info.impressionTrackingUrls is { Count: 0 })
                return;
            bool recorded = false;
            // walked live: a stop in the meantime empties the list and ends the walk as an error
            foreach (var target in impressionTargets)
            {
                try
                {
                    if (await target.ExecuteImpression(adUnit, info))
                    {
                        recorded = true;
                        break;
                    }
                }
                catch (Exception e)
                {
                    Log.Warning("[cp] Error when processing impression.\n" + e);
                }
            }

            if (!recorded)
                Log.Warning("[cp] Could not find suitable target for impression!");
        }
        catch (Exception e)
        {
            Log.Error("[cp] Unexpected error while processing impression.\n " + e + ".");
        }
    }

    /// <summary>A tap on an ad, handled by the click target; true when the ad now counts as clicked.</summary>
    public async Task<bool> ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo info)
    {
        try
        {
            var target = clickTarget ?? throw new InvalidOperationException("The cross-promotion service has not started.");
            return await target.ExecuteClick(adUnit, info);
        }
        catch (Exception e)
        {
            Log.Warning("[cp] Error when processing click.\n" + e);
            return false;
        }
    }

    /// <summary>True when no filter is set, else whether the promoted app is missing from the device.</summary>
    internal bool CanShowAd(AdFilterArgs args) => AdFilter is null || AdFilter.IsTargetAppNotInstalled(args);
}
