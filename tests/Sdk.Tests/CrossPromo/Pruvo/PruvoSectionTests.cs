/*
 * Checks the parts around the ad queries that mostly work without a server: the configuration
 * section, the address rules of PruvoEndpoint, the device codes, and the signature types. Most
 * tests call one method on plain values and compare the result. The exceptions are the packaged
 * configuration, which is loaded through ConfigTools, and the address override, which is static
 * and shared with the other tests and so has to be put back.
 */
using Quarnel.CrossPromo;
using Quarnel.CrossPromo.Pruvo;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>The section, the endpoint addresses, the device codes and the signature that is never asked for.</summary>
public sealed class PruvoSectionTests
{
    [Fact]
    public void The_former_plain_http_address_is_upgraded_once()
    {
        // UpgradeVersion returns whether it changed the node. The second call has to return false,
        // since the new address no longer matches the old one.
        var node = new PruvoConfigNode { serviceUrl = "http://ads.truckpark-game.com/" };
        Assert.True(node.UpgradeVersion());
        Assert.Equal(PruvoConfigNode.DefaultServiceUrl, node.serviceUrl);
        Assert.False(node.UpgradeVersion());
        // Plain http to this machine is a valid setting for a local server and must be left alone.
        Assert.False(new PruvoConfigNode { serviceUrl = "http://127.0.0.1:3100/" }.UpgradeVersion());
    }

    [Fact]
    public void The_packaged_section_names_the_source_and_https_addresses()
    {
        var config = ConfigTools.LoadConfig();
        // The section names the source by its full type name, so moving or renaming
        // PruvoWaterfallSource needs the same change in the packaged configuration.
        Assert.Equal(typeof(PruvoWaterfallSource).FullName, config.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey)!.waterfallsSource);
        var node = config.GetDeserializedPropertyTree<PruvoConfigNode>(PruvoConfigNode.ConfigKey)!;
        Assert.StartsWith("https://", node.serviceUrl, StringComparison.Ordinal);
        Assert.EndsWith("/", node.serviceUrl, StringComparison.Ordinal);
        Assert.StartsWith("https://", node.bannerHtmlContainer, StringComparison.Ordinal);
        Assert.EndsWith("/test/banner.html", node.bannerHtmlContainer, StringComparison.Ordinal);
        Assert.True(node.queryForBanners && node.queryForEmbeddedSquare && node.queryForInterstitials && node.queryForRewarded);
        Assert.Equal("11122233-0000-0000-0000-000000000000", node.editorIdfa);
    }

    [Theory]
    [InlineData("https://ads.truckpark-game.com/", "https://ads.truckpark-game.com/api/queue")]
    [InlineData("https://ads.truckpark-game.com:8443/v1/x?key=1", "https://ads.truckpark-game.com:8443/api/queue?key=1")]
    [InlineData("http://127.0.0.1:3100/", "http://127.0.0.1:3100/api/queue")]
    [InlineData("http://127.8.9.10/", "http://127.8.9.10/api/queue")]
    [InlineData("http://[::1]:3100/", "http://[::1]:3100/api/queue")]
    [InlineData("http://localhost:3100/", "http://localhost:3100/api/queue")]
    [InlineData("http://ads.truckpark-game.com/", null)]
    [InlineData("http://10.0.0.2/", null)]
    [InlineData("http://128.0.0.1/", null)]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("api/", null)]
    [InlineData("", null)]
    public void Only_https_or_http_to_this_machine_is_used(string serviceUrl, string? queue)
    {
        using var log = EngineLog.Capture();
        Assert.Equal(queue, PruvoEndpoint.Resolve(serviceUrl, PruvoEndpoint.QueuePath)?.AbsoluteUri);
        // A refusal has to be logged exactly once, as null alone tells the user nothing about the
        // cause; an accepted address logs no such line.
        Assert.Equal(queue is null ? 1 : 0, log.Lines.Count(l => l.Message.StartsWith("[pruvo] The ad server address", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_run_override_replaces_the_address_and_the_banner_container()
    {
        try
        {
            // Given without the final "/", which Read adds before it builds the banner container's
            // address from the same base.
            PruvoConfigNode.AddressOverride = "http://127.0.0.1:3100";
            var node = PruvoConfigNode.Read();
            Assert.Equal(("http://127.0.0.1:3100/", "http://127.0.0.1:3100/test/banner.html"), (node.serviceUrl, node.bannerHtmlContainer));
        }
        finally
        {
            // Runs even when the assertion fails; otherwise later tests would contact the address
            // set above.
            PruvoConfigNode.AddressOverride = OfflineAdServer.Address;
        }
    }

    /// <summary>
    /// The codes fall back when they are missing, empty, invariant, or not a country, such as the
    /// numeric region 001. "AT" and "de" pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("AT", "de", "AT", "de")]
    [InlineData("IV", "iv", "US", "en")] // the invariant culture of a desktop without a locale
    [InlineData("001", "", "US", "en")]
    [InlineData(null, null, "US", "en")]
    public void The_device_codes_fall_back_to_us_english(string? region, string? language, string sentRegion, string sentLanguage)
    {
        Assert.Equal((sentRegion, sentLanguage), (DeviceLocaleCodes.RegionOf(region), DeviceLocaleCodes.LanguageOf(language)));
    }

    [Fact]
    public async Task The_signature_completes_at_once_and_empty()
    {
        var task = new PruvoWaterfallSource().GetSkAdNetworkSignatureAsync("com.quarnel.cargoharbor", AdUnit.Interstitial, 1);
        // Checked before the await, which would hide a task that takes time. Completing at once
        // with only default values shows that no server was waited for.
        Assert.True(task.IsCompletedSuccessfully);
        var signature = await task;
        Assert.Equal((null, null, 0L, (ushort)0, null, null), (signature.Signature, signature.Nonce, signature.Timestamp, signature.CampaignId, signature.PromotedAppId, signature.PromotingAppId));
    }

    /// <summary>
    /// The two directions use different names: the answer has "promoted_app" and "source_app", the
    /// request "promoted_app_id" and "source_app_id".
    /// </summary>
    [Fact]
    public void The_signature_answer_reads_its_wire_names()
    {
        var signature = Json.DeserializeFromString<SignResponse>(
            "{\"promoted_app\":\"a\",\"source_app\":\"b\",\"nonce\":\"n\",\"signature\":\"s\",\"campaign_id\":7,\"timestamp\":1700000000000}")!;
        Assert.Equal(("s", "n", 1700000000000L, (ushort)7, "a", "b"), (signature.Signature, signature.Nonce, signature.Timestamp, signature.CampaignId, signature.PromotedAppId, signature.PromotingAppId));
        // Compared as text, so the order of the fields and the "api_version", which the request
        // fills in by itself, are fixed here too.
        Assert.Equal("{\"promoted_app_id\":\"a\",\"source_app_id\":\"b\",\"ad_unit\":\"interstitial\",\"api_version\":\"2.1\",\"fidelity_type\":1}",
            Json.SerializeToString(new SignRequest { promotedAppId = "a", promotingAppId = "b", adUnit = "interstitial", fidelityType = 1 }));
    }
}
