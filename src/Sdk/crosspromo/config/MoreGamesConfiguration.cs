namespace Quarnel.CrossPromo;

/// <summary>Configuration of the more-games page; it adds nothing to the common one.</summary>
[Serializable]
public class MoreGamesConfiguration : AdUnitConfiguration
{
}
