/*
 * Serves the application identifier and the legal links from values read in Initialize; before
 * that they come out as empty strings. The section comes from the node given to the constructor,
 * or else from the registry's configuration. Each link request goes through Pick, which chooses by
 * language, and then WithView, which adds the mobile layout if asked. A missing section or link
 * also gives an empty string, not null.
 */
namespace Quarnel;

/// <summary>Hands out the store identifier and the legal links in the device's language.</summary>
[RequiredServices]
public class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    public const string MobileViewUrlSuffix = "?layout=mobile";

    ApplicationMetadataConfigNode? configNode;
    string engineApplicationIdentifier = string.Empty;

    readonly ApplicationMetadataConfigNode? nodeOverride;

    public ApplicationMetadataService()
    {
    }

    /// <summary>A service reading the given section instead of the registry's configuration.</summary>
    internal ApplicationMetadataService(ApplicationMetadataConfigNode node) => nodeOverride = node;

    public string StoreApplicationIdentifier => engineApplicationIdentifier;

    protected override void Initialize()
    {
        engineApplicationIdentifier = AppInfo.Identifier;
        configNode = nodeOverride ?? Core.Config?.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey);
    }

    protected override void Deinitialize()
    {
    }

    public string GetPrivacyPolicyUrl() => GetPrivacyPolicyUrl(false);

    public string GetPrivacyPolicyUrl(bool shouldGetMobileView) =>
        WithView(Pick(configNode?.privacyPolicyUrl, static entry => entry.privacyPolicyUrl), shouldGetMobileView);

    public string GetTermsOfServiceUrl() => GetTermsOfServiceUrl(false);

    public string GetTermsOfServiceUrl(bool shouldGetMobileView) =>
        WithView(Pick(configNode?.termsOfServiceUrl, static entry => entry.termsOfServiceUrl), shouldGetMobileView);

    /// <summary>
    /// Adds the mobile layout to a link; a link that already has a query gets it with "&amp;", and a
    /// fragment stays at the end.
    /// </summary>
    public static string AddMobileView(string link)
    {
        // An absent link stays empty instead of turning into a bare query.
        if (link.Length == 0)
            return link;
        var hash = link.IndexOf('#', StringComparison.Ordinal);
        var main = hash < 0 ? link : link.Substring(0, hash);
        var fragment = hash < 0 ? string.Empty : link.Substring(hash);
        // Examples: "a" becomes "a?layout=mobile", "a?x=1#top" becomes "a?x=1&layout=mobile#top",
        // and "a?" needs no separator.
        var separator = !main.Contains('?', StringComparison.Ordinal) ? "?"
            : main.EndsWith('?') || main.EndsWith('&') ? string.Empty
            : "&";
        // Substring(1) drops the suffix's own "?", since the separator was chosen above.
        return main + separator + MobileViewUrlSuffix.Substring(1) + fragment;
    }

    string Pick(string? fallback, Func<LocalizedPrivacyPolicyUrls, string?> field)
    {
        var entries = configNode?.localizedUrls;
        if (entries == null || entries.Count == 0)
            return fallback ?? string.Empty;
        // Only the language counts here: "de-AT" and "de-DE" both look for "de".
        var code = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();
        foreach (var entry in entries)
        {
            // The first matching entry decides, even if its link is missing: the result is then
            // empty and not the fallback. Null entries are skipped.
            if (entry != null && string.Equals(entry.isoLanguageCode, code, StringComparison.OrdinalIgnoreCase))
                return field(entry) ?? string.Empty;
        }
        return fallback ?? string.Empty;
    }

    static string WithView(string link, bool mobile) => mobile ? AddMobileView(link) : link;
}
