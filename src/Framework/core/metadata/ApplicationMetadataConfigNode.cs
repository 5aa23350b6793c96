namespace Quarnel;

/// <summary>The "core_applicationMetadata" section: legal links, per language where translated.</summary>
[Serializable]
public class ApplicationMetadataConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "core_applicationMetadata";
    public const string DefaultAssetName = "Application Metadata Config Node";

    /// <summary>Where attribution reports went before the current address.</summary>
    public const string FormerDefaultAttributionEndpoint = "https://attribution.truckpark-game.com/report";

    /// <summary>The attribution report address of this deployment.</summary>
    public const string CurrentDefaultAttributionEndpoint = "https://attribution.truckpark-game.com/v2/report";

    [DontSerializeToJson]
    public int companyIndex;

    public string? termsOfServiceUrl;
    public string? privacyPolicyUrl;
    public List<LocalizedPrivacyPolicyUrls> localizedUrls = new();

    [DontSerializeToJson]
    public string advertisingAttributionReportEndpoint = CurrentDefaultAttributionEndpoint;

    [DontSerializeToJson]
    public string? appStoreId;

    public override string Key => ConfigKey;

    public bool UpgradeVersion()
    {
        if (advertisingAttributionReportEndpoint != FormerDefaultAttributionEndpoint)
            return false;
        advertisingAttributionReportEndpoint = CurrentDefaultAttributionEndpoint;
        return true;
    }
}

/// <summary>The legal links of one language.</summary>
[Serializable]
public class LocalizedPrivacyPolicyUrls
{
    public string? isoLanguageCode;
    public string? privacyPolicyUrl;
    public string? termsOfServiceUrl;
}
