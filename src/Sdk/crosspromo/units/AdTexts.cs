/*
 * Holds the disposed-ad error and content keys; Banner.Show pairs AssetPathKey with its creative's
 * local file address.
 */
namespace Quarnel.CrossPromo;

/// <summary>Texts the web-view ads share.</summary>
static class AdTexts
{
    public const string Disposed = "This ad is disposed and should no longer be used. Request new ad through the service.";
    public const string AssetPathKey = "$asset_path_0$";
    public const string WhitelistKey = "$whitelist_0$";
}
