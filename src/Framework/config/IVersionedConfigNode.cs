namespace Quarnel;

/// <summary>A section that can upgrade values stored by an older version of the game.</summary>
public interface IVersionedConfigNode
{
    bool UpgradeVersion();
}
