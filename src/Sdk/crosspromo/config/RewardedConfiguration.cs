namespace Quarnel.CrossPromo;

/// <summary>Configuration of the rewarded unit; it adds nothing to the common one.</summary>
[Serializable]
public class RewardedConfiguration : AdUnitConfiguration
{
}
