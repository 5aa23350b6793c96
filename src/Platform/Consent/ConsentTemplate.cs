namespace Platform.Consent;

/// <summary>One service the player can consent to: the platform's template id and what the dialog calls it.</summary>
public sealed record ConsentTemplate(string Id, string Name, string Description)
{
    public const string PersonalisedAds = "8azxiI501";
    public const string AdNetworkData = "fn3Ujxoa6nyY_v";
    public const string AnalyticsAndCrashReports = "42vRvlulK96R-F";
    public const string SocialFeatures = "ocv9HNX_g";

    /// <summary>The templates this game's consent settings list, in the order the dialog shows them.</summary>
    public static IReadOnlyList<ConsentTemplate> All { get; } =
    [
        new(PersonalisedAds, "Personalised ads", "Ads chosen for you by our ad partners."),
        new(AdNetworkData, "Ad-network data", "Ad networks may process data about your device."),
        new(AnalyticsAndCrashReports, "Analytics and crash reports", "How the game is played, and what went wrong when it crashed."),
        new(SocialFeatures, "Social features", "Sharing and friends through the social network."),
    ];
}
