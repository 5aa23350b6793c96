namespace Quarnel.CrossPromo;

/// <summary>Configuration of the interstitial unit; it adds nothing to the common one.</summary>
[Serializable]
public class InterstitialConfiguration : AdUnitConfiguration
{
}
