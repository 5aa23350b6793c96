namespace Quarnel.CrossPromo;

/// <summary>Configuration of the interactive icons; it adds nothing to the common one.</summary>
[Serializable]
public class InteractiveIconsConfiguration : AdUnitConfiguration
{
}
