namespace Quarnel.CrossPromo.Pruvo;

/// <summary>
/// The "CrossPromo.Pruvo" section: where the ad server is, the page that hosts banner creatives, and
/// which units to ask it for. <see cref="AddressOverride"/> points a run at another server.
/// </summary>
[Serializable]
public class PruvoConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "CrossPromo.Pruvo";

    /// <summary>The environment variable that points the game at another ad server (the local one).</summary>
    public const string UrlVariable = "TRUCKPARK_ADSERVER_URL";

    public const string DefaultServiceUrl = "https://ads.truckpark-game.com/";

    /// <summary>The address the server had before it moved to https; stored sections may still hold it.</summary>
    public const string FormerServiceUrl = "http://ads.truckpark-game.com/";

    // https: the creative download rules refuse plain http away from this machine
    public const string DefaultBannerHtmlContainer = "https://cdn.truckpark-game.com/test/banner.html";

    public const string BannerContainerPath = "test/banner.html";

    public string serviceUrl = DefaultServiceUrl;

    /// <summary>Not read: the application's own identifier is sent instead.</summary>
    public string? appStoreId;
    public bool useDifferentAppIdInEditor;
    public string? applicationIdentifier;
    public string editorIdfa = "11122233-0000-0000-0000-000000000000";
    public string bannerHtmlContainer = DefaultBannerHtmlContainer;
    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;
    public bool queryForInterstitials = true;
    public bool queryForRewarded = true;

    /// <summary>
    /// A base address that replaces the configured one for this run (from <see cref="UrlVariable"/>
    /// at start; tests set it); the banner container then becomes its "test/banner.html".
    /// </summary>
    public static string? AddressOverride { get; set; } = Environment.GetEnvironmentVariable(UrlVariable);

    public override string Key => ConfigKey;

    /// <summary>Moves the former plain-http address to the https one.</summary>
    public bool UpgradeVersion()
    {
        if (!string.Equals(serviceUrl, FormerServiceUrl, StringComparison.Ordinal))
            return false;
        serviceUrl = DefaultServiceUrl;
        return true;
    }

    /// <summary>The section as the configuration holds it now, with the run's address override applied.</summary>
    public static PruvoConfigNode Read()
    {
        var node = Core.Config?.GetDeserializedPropertyTree<PruvoConfigNode>(ConfigKey) ?? new PruvoConfigNode();
        var address = AddressOverride?.Trim();
        if (!string.IsNullOrEmpty(address))
        {
            if (!address.EndsWith('/'))
                address += "/";
            node.serviceUrl = address;
            node.bannerHtmlContainer = address + BannerContainerPath;
        }

        return node;
    }
}
