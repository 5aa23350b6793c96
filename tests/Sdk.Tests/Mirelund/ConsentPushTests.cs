/*
 * Checks that consent given per template reaches the ad networks' privacy switches, and that the
 * module version table keeps its shape. The consent tests go through Start, which scripts the
 * legal view's answer and builds the host, then call SdkConsentHandler methods directly. Results
 * are read from the shared AdNetworkPrivacy recorder, so the host has to exist before the handler
 * is called. The table test reads static data and needs no host.
 */
using Platform.Mediation;
using Sdk.Tests.Privacy;
using Vaskor.Mirelund;

namespace Sdk.Tests.Mirelund;

/// <summary>The ad networks' privacy switches from the consent service's templates, and the module version table.</summary>
public sealed class ConsentPushTests
{
    /// <summary>
    /// Names the view by its full type name in text, so renaming or moving LegalTestView breaks
    /// these tests without a compile error.
    /// </summary>
    const string Config = "{\"consent\":{\"consentTypeViewConfigurations\":[{\"consentType\":1,\"consentViewTypeName\":\"Sdk.Tests.Privacy.LegalTestView\",\"askForConsentAutomatically\":true}]}}";

    /// <summary>
    /// The answer has to be scripted before the host is constructed, because the config asks for
    /// consent automatically. Resetting right afterwards keeps the script from answering a later
    /// view.
    /// </summary>
    static SdkHost Start(params (string Id, ConsentStatus Status)[] templates)
    {
        ViewScript.Reset();
        ViewScript.Legal = () => ViewScript.Granting(templates);
        var sdk = new SdkHost(Config);
        ViewScript.Reset();
        return sdk;
    }

    [Theory]
    [InlineData(ConsentStatus.Granted, true)]
    [InlineData(ConsentStatus.Denied, false)]
    [InlineData(ConsentStatus.Unknown, false)]
    public void Moloco_gets_consent_and_do_not_sell_from_the_mediation_template(ConsentStatus status, bool consent)
    {
        // Unknown is produced by leaving the template out of the answer, not by passing the
        // status, so that row covers a template the consent service has no entry for.
        using var sdk = status == ConsentStatus.Unknown ? Start() : Start((SdkConsentHandler.molocoTemplateId, status));
        SdkConsentHandler.SetConsent();

        var moloco = AdNetworkPrivacy.Shared.Moloco!;
        Assert.Equal(consent, moloco.IsUserConsent);
        // Do-not-sell is the inverse of consent, so an unknown status gives consent false and
        // do-not-sell true.
        Assert.Equal(!consent, moloco.IsDoNotSell);
        Assert.Null(moloco.IsAgeRestrictedUser);
        Assert.True(sdk.Logged("SdkConsentHandler :: SetMolocoConsent => " + (consent ? "True" : "False"), LogLevel.Info));
    }

    [Theory]
    [InlineData(ConsentStatus.Granted, 1)]
    [InlineData(ConsentStatus.Denied, 0)]
    public void The_audience_network_is_called_only_when_its_template_is_granted(ConsentStatus status, int calls)
    {
        using var sdk = Start((SdkConsentHandler.facebookAudienceNetworkTemplateId, status));
        SdkConsentHandler.SetFacebookAudienceNetworkConsent();

        var privacy = AdNetworkPrivacy.Shared;
        Assert.Equal(calls, privacy.Journal.Count(nameof(AdNetworkPrivacy.AdSettingsSetDataProcessingOptions)));
        // A denied template leaves the recorder untouched, hence null rather than a stored
        // refusal. When granted, the first argument prints as nothing, which gives the text "(, 0,
        // 0)".
        if (calls == 0) Assert.Null(privacy.AudienceNetwork);
        else Assert.Equal("AdSettingsSetDataProcessingOptions(, 0, 0)", privacy.Journal.Last(nameof(AdNetworkPrivacy.AdSettingsSetDataProcessingOptions))!.ToString());
    }

    [Fact]
    public void A_network_that_fails_reaches_the_caller_and_bigo_is_told_both_options()
    {
        using var sdk = Start((SdkConsentHandler.molocoTemplateId, ConsentStatus.Granted));
        SdkConsentHandler.SetBigoAdsConsent();
        // Only the Moloco template was granted, yet both Bigo options are sent explicitly as false
        // instead of being left out.
        Assert.Equal(new Dictionary<int, bool> { [AdNetworkPrivacy.GDPR] = false, [AdNetworkPrivacy.CCPA] = false }, AdNetworkPrivacy.Shared.BigoConsent);

        AdNetworkPrivacy.Shared.FailCalls = true;
        Assert.Throws<InvalidOperationException>(SdkConsentHandler.SetMolocoConsent);
    }

    [Fact]
    public void The_module_table_has_its_rows_in_order_and_ends_with_the_application_facts()
    {
        var modules = MireCoreModules.Modules;
        // The 44 rows are 41 module versions followed by Bundle Version, Product Name and
        // Application Identifier. Adding a module therefore changes this count and the 41 used in
        // the Skip and Take calls below.
        Assert.Equal(44, modules.Count);
        Assert.Equal("core_localization", modules.Keys.First());
        Assert.Equal("Application Identifier", modules.Keys.Last());
        Assert.Equal(AppInfo.Identifier, modules["Application Identifier"]);
        Assert.False(modules.ContainsKey("inapp_purchases"));
        Assert.Equal(["Bundle Version", "Product Name"], modules.Keys.Skip(41).Take(2));
        Assert.All(modules.Take(41), row => Assert.Matches(@"^\d+\.\d+\.\d+\.\d+/beta$", row.Value));
        Assert.Equal("1.58.1", ZovrekVersion.Version);
    }
}
