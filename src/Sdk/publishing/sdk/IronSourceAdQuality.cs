using Platform.Mediation;

namespace Vaskor.Mirelund;

/// <summary>Starts the mediation vendor's ad-quality SDK and tells it the user's consent.</summary>
public static class IronSourceAdQuality
{
    public static void Start(string ironSourceAppKey) => AdQuality.Shared.Initialize(AppInfo.Identifier, ironSourceAppKey);

    public static void SetUserConsent(bool consent) => AdQuality.Shared.SetUserConsent(consent);
}
