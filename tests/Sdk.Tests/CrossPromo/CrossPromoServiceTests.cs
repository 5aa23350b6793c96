/*
 * Checks how the service starts from its configuration section, what it answers while it has no
 * source or no ads, and what a stop and restart keep or replace. Each start goes through
 * CrossPromoHost, which builds the registry over the given section and clears the static counters
 * and journals of the test source and targets. That is why the tests can compare starts, stops and
 * journal entries with exact numbers. The final test reads the registry's own log to check the
 * order in which services start.
 */
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.InteractiveIcons;

namespace Sdk.Tests.CrossPromo;

/// <summary>The service's start from its section, its answers with and without a section, and a restart.</summary>
public sealed class CrossPromoServiceTests
{
    const string NotSet = "Could not initialize Cross-Promotion service. The waterfall source is not set!";
    const string NotASource = "Could not initialize Cross-Promotion service. The waterfall source instance type is not assignable to IWaterfallsSource!";

    /// <summary>
    /// A missing or empty name gives the "not set" error. Any other name that does not lead to a
    /// source gives the second one, whether the type is unknown, as with the misspelt
    /// "TestWaterfalSource", or exists but is no source.
    /// </summary>
    public static TheoryData<string, string?, bool> Starts => new()
    {
        { "{}", NotSet, false },
        { "{\"waterfallsSource\": \"\"}", NotSet, false },
        { "{\"waterfallsSource\": \"Sdk.Tests.CrossPromo.TestWaterfalSource\"}", NotASource, false },
        // one of the program's own classes, but no source
        { "{\"waterfallsSource\": \"Quarnel.CrossPromo.LocalAdFilter\"}", NotASource, false },
        // a runtime type is never made from configuration
        { "{\"waterfallsSource\": \"System.Object\"}", NotASource, false },
        { CrossPromoHost.WithTestSource(), null, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_section_names_the_source_and_without_one_no_unit_has_ads(string section, string? error, bool started)
    {
        using var host = new CrossPromoHost(section);
        var service = CrossPromoHost.Service;

        // Logged in each case, so the line shows an attempt to start and not a success.
        Assert.True(host.Sdk.Logged("[CP] INITIALIZING", LogLevel.Info));
        if (error is null)
            Assert.DoesNotContain(host.Sdk.Log.Lines, l => l.Level == LogLevel.Error);
        else
            Assert.True(host.Sdk.Logged(error, LogLevel.Error));
        Assert.Equal(started, service.IsInitialized);
        Assert.Equal(started, service.WaterfallsSource is TestWaterfallSource);
        Assert.Equal(started ? 1 : 0, TestWaterfallSource.Starts);
        // each target starts as it is made; the list keeps them highest priority first
        Assert.Equal(started ? ["start LowImpressionTarget", "start ZeroImpressionTarget"] : [], CountingImpressionTarget.Journal.Order());
        // the two of priority 0 keep no defined order between them
        Assert.Equal(started ? [typeof(DefaultImpressionTarget), typeof(LowImpressionTarget), typeof(Quarnel.CrossPromo.Pruvo.PruvoImpressionTarget), typeof(ZeroImpressionTarget)] : [], service.ImpressionTargets.Select(t => t.GetType()).OrderBy(t => t.Name));
        // Compares the list with itself sorted by falling priority, which leaves the order of
        // equal priorities open. After a failed start the list is empty and this holds trivially.
        Assert.Equal(service.ImpressionTargets.Select(t => t.Priority).OrderByDescending(p => p), service.ImpressionTargets.Select(t => t.Priority));
        Assert.Equal(started, host.Sdk.Logged("[CP] current waterfallSource does not support MoreGames", LogLevel.Info));
        // the section is there either way, so the answers are plain "none"
        Assert.Null(service.GetAd(AdUnit.Banner));
        Assert.False(service.IsAdAvailable(AdUnit.Banner));
        // No row sets maximumConcurrentDownloads, so this is the default, and it applies even when
        // the start failed.
        Assert.Equal(3, service.AssetsDownloadManager.MaximumActiveDownloads);
    }

    [Fact]
    public void The_defaults_of_a_missing_section_and_the_packaged_section_agree()
    {
        // A missing section falls back to these property defaults, so a change to either side must
        // be made in both places.
        var defaults = new CrossPromoConfigNode();
        var packaged = ConfigTools.LoadConfig().GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey)!;

        // Both nodes pass through the same asserts; the source's name is the one value expected to
        // differ.
        foreach (var node in new[] { defaults, packaged })
        {
            // only the packaged section names the ad server's source; without a section there is none
            Assert.Equal(node == packaged ? "Quarnel.CrossPromo.Pruvo.PruvoWaterfallSource" : null, node.waterfallsSource);
            // The embedded square is the only unit that keeps two ads downloaded in advance; the
            // units below keep one.
            Assert.Equal(("default", 2, EmbeddedSquareBehaviourOnClick.ShowNextVideo, 0.5f),
                (node.embeddedSquareConfiguration.defaultPlacementIdentifier, node.embeddedSquareConfiguration.adsDownloadedInAdvance, node.embeddedSquareConfiguration.behaviourOnClick, node.embeddedSquareConfiguration.nextVideoDelay));
            AdUnitConfiguration[] others = [node.bannerConfiguration, node.interstitialConfiguration, node.rewardedConfiguration, node.moreGamesConfiguration, node.interactiveIconsConfiguration];
            Assert.All(others, c => Assert.Equal(("default", 1), (c.defaultPlacementIdentifier, c.adsDownloadedInAdvance)));
            Assert.Equal(3, node.maximumConcurrentDownloads);
            Assert.Equal(EditorEventBehaviour.SendSuccessEvents, node.editorEventBehaviour);
            Assert.EndsWith("/Schemes/com.mire.translation.csv", node.iosSchemaTranslationUrl, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_restart_makes_a_new_source_and_new_targets_over_the_same_controllers()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource("\"maximumConcurrentDownloads\": 5"));
        var service = CrossPromoHost.Service;
        var firstSource = service.WaterfallsSource;
        // Copied, so the old targets can still be compared after the stop has emptied the
        // service's list.
        var firstTargets = service.ImpressionTargets.ToList();
        var banners = service.GetAdUnitController(AdUnit.Banner);
        Assert.Equal(5, service.AssetsDownloadManager.MaximumActiveDownloads);

        service.Deinitialize();
        Assert.False(service.IsInitialized);
        // A stop leaves the old source in place; only the next Initialize replaces it. A non-null
        // WaterfallsSource therefore does not mean that the service is running, which is what
        // IsInitialized tells.
        Assert.Same(firstSource, service.WaterfallsSource);
        Assert.Empty(service.ImpressionTargets);
        Assert.Equal(1, TestWaterfallSource.Stops);
        // without a section there is nothing to answer from: no ad, and no error either
        Assert.Null(service.GetAd(AdUnit.Banner));
        Assert.False(service.IsAdAvailable(AdUnit.Interstitial));
        Assert.Null(service.GetAd<Banner>());

        // a second stop only stops the source again
        service.Deinitialize();
        Assert.Equal(2, TestWaterfallSource.Stops);
        // Skips the two "start" entries. Only two "stop" entries follow although Deinitialize ran
        // twice, because the first run had already emptied the target list.
        Assert.Equal(["stop ZeroImpressionTarget", "stop LowImpressionTarget"], CountingImpressionTarget.Journal.Skip(2));

        service.Initialize();
        Assert.True(service.IsInitialized);
        Assert.NotSame(firstSource, service.WaterfallsSource);
        Assert.Equal(2, TestWaterfallSource.Starts);
        // Four again and not eight: the restart fills an emptied list.
        Assert.Equal(4, service.ImpressionTargets.Count);
        Assert.All(service.ImpressionTargets, t => Assert.DoesNotContain(t, firstTargets));
        // Controllers outlive a restart, so a reference taken before it stays valid.
        Assert.Same(banners, service.GetAdUnitController(AdUnit.Banner));
    }

    [Fact]
    public void Ad_classes_name_their_units_and_any_other_class_is_refused_before_a_controller_is_asked()
    {
        using var host = new CrossPromoHost(CrossPromoHost.WithTestSource());
        var service = CrossPromoHost.Service;

        var refused = Assert.Throws<ArgumentException>(() => service.GetAd<string>());
        Assert.Equal("Unsupported ad type: System.String", refused.Message);
        // The ad interface is refused too; only the concrete classes listed below map to a unit.
        Assert.Throws<ArgumentException>(() => service.IsAdAvailable<IAd>());
        Assert.Equal(
            [AdUnit.EmbeddedSquare, AdUnit.Banner, AdUnit.Interstitial, AdUnit.Rewarded, AdUnit.MoreGames, AdUnit.InteractiveIcon],
            new[] { typeof(EmbeddedSquare), typeof(Banner), typeof(Interstitial), typeof(Rewarded), typeof(MoreGames), typeof(InteractiveIcon) }.Select(CrossPromoService.ConvertTypeToAdUnit));
        // The array always has the length asked for, with null in the places where no ad was
        // found: three nulls here.
        Assert.Equal(new Banner?[3], service.GetAdsInBulk<Banner>(3));
        Assert.Null(service.GetAd<Banner>("no-such-placement"));
        // Values just outside the six units, 6 and -1, are refused with an exception, while an
        // unknown placement above only gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAdUnitController((AdUnit)6));
        var outOfRange = Assert.Throws<ArgumentOutOfRangeException>(() => service.GetAdUnitConfiguration((AdUnit)(-1)));
        Assert.Equal("adUnit", outOfRange.ParamName);
    }

    /// <summary>
    /// SkipLast(1) removes the cross-promotion service from the standard list, so that it is not
    /// named twice after being put first.
    /// </summary>
    [Fact]
    public void The_registry_starts_it_after_consent_advertising_id_and_metadata()
    {
        // listed first, so only its declarations can put it last
        using var host = new CrossPromoHost(services: [typeof(CrossPromoService), .. CrossPromoHost.Services.SkipLast(1), .. SdkHost.Adapters.Skip(1)]);
        Assert.True(Core.IsInitialized);

        // The registry logs one such line for each service it starts, so the position in this list
        // is the start order.
        var order = host.Sdk.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Initialize service of type ", StringComparison.Ordinal)).ToList();
        int At(Type type) => order.IndexOf("Initialize service of type '" + type.FullName + "'");
        // IndexOf gives -1 for a service that never started, which the lower bound of 0 catches;
        // the upper bound demands a strictly earlier place. If the cross-promotion service is at
        // 5, the others must be within 0 to 4.
        Assert.All(new[] { typeof(Quarnel.Assets.AssetsService), typeof(ConsentService), typeof(Quarnel.AdvertisingId.AndroidAdvertisingIdService), typeof(ApplicationMetadataService) },
            before => Assert.InRange(At(before), 0, At(typeof(CrossPromoService)) - 1));
    }
}
