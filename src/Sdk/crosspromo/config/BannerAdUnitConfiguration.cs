namespace Quarnel.CrossPromo;

/// <summary>Configuration of the banner unit; it adds nothing to the common one.</summary>
[Serializable]
public class BannerAdUnitConfiguration : AdUnitConfiguration
{
}
