/*
 * Checks which privacy and terms links the metadata service returns for the device language, how
 * the mobile view parameter is added, and how an old endpoint setting is upgraded. The link tests
 * first set the locale through SystemLocaleProvider, which is static, then build a service with
 * Start and ask it for a link.
 */
using Quarnel;

namespace Framework.Tests.Runtime;

public sealed class ApplicationMetadataTests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes an instance per test case, so the static locale is put back after
    /// each one.
    /// </summary>
    public void Dispose() => SystemLocaleProvider.Initialize(null);

    static ApplicationMetadataService Start(bool localized, string defaultLink = "https://x.test/privacy")
    {
        var node = new ApplicationMetadataConfigNode { privacyPolicyUrl = defaultLink, termsOfServiceUrl = "https://x.test/terms" };
        if (localized)
        {
            // The upper-case "DE" must match the device's "de", and the empty terms link is there
            // for the test on empty links. The second entry repeats the language and must lose to
            // this one.
            node.localizedUrls.Add(new LocalizedPrivacyPolicyUrls { isoLanguageCode = "DE", privacyPolicyUrl = "https://x.test/de/privacy?v=2", termsOfServiceUrl = "" });
            node.localizedUrls.Add(new LocalizedPrivacyPolicyUrls { isoLanguageCode = "de", privacyPolicyUrl = "https://x.test/de/second" });
        }
        var service = new ApplicationMetadataService(node);
        ((ICoreServiceBase)service).Initialize();
        return service;
    }

    /// <summary>
    /// Austria still gets the "de" link, so only the language counts. The mobile parameter is
    /// joined with "&amp;" when the link already has a query, as with "?v=2", and with "?"
    /// otherwise.
    /// </summary>
    [Theory]
    [InlineData("de", "AT", true, false, "https://x.test/de/privacy?v=2")]
    [InlineData("de", "AT", true, true, "https://x.test/de/privacy?v=2&layout=mobile")]
    [InlineData("fr", "FR", true, false, "https://x.test/privacy")]
    [InlineData("fr", "FR", true, true, "https://x.test/privacy?layout=mobile")]
    [InlineData("de", "DE", false, false, "https://x.test/privacy")]
    public void Privacy_link_by_device_language(string language, string country, bool localized, bool mobile, string expected)
    {
        SystemLocaleProvider.Initialize(new PlatformLocale(language, country));
        Assert.Equal(expected, Start(localized).GetPrivacyPolicyUrl(mobile));
    }

    [Fact]
    public void An_empty_matching_link_stays_empty_and_fragments_stay_last()
    {
        SystemLocaleProvider.Initialize(new PlatformLocale("de", "DE"));
        // The matching entry wins even when its link is empty: no fallback to the default, and no
        // parameter added despite the mobile flag.
        Assert.Equal("", Start(true).GetTermsOfServiceUrl(true));
        Assert.Equal("https://x.test/p?layout=mobile#top", ApplicationMetadataService.AddMobileView("https://x.test/p#top"));
        Assert.Equal("https://x.test/p?a=1&layout=mobile", ApplicationMetadataService.AddMobileView("https://x.test/p?a=1"));
        // A bare trailing "?" takes the parameter directly, without "&" or a second "?".
        Assert.Equal("https://x.test/p?layout=mobile", ApplicationMetadataService.AddMobileView("https://x.test/p?"));
    }

    [Fact]
    public void Only_the_former_attribution_endpoint_is_upgraded()
    {
        // A new node already holds the current endpoint, so the upgrade reports false; it reports
        // true only when it has replaced the former value.
        var node = new ApplicationMetadataConfigNode();
        Assert.False(node.UpgradeVersion());
        Assert.Equal(ApplicationMetadataConfigNode.CurrentDefaultAttributionEndpoint, node.advertisingAttributionReportEndpoint);
        node.advertisingAttributionReportEndpoint = ApplicationMetadataConfigNode.FormerDefaultAttributionEndpoint;
        Assert.True(node.UpgradeVersion());
        Assert.Equal(ApplicationMetadataConfigNode.CurrentDefaultAttributionEndpoint, node.advertisingAttributionReportEndpoint);
    }
}
