namespace Quarnel.CrossPromo;

/// <summary>What every unit configures: the placement asked for when none is named, and how many queue elements are fetched ahead.</summary>
[Serializable]
public abstract class AdUnitConfiguration
{
    public string defaultPlacementIdentifier = "default";
    public int adsDownloadedInAdvance = 1;
}
