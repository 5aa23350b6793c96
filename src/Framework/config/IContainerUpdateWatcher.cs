namespace Quarnel;

/// <summary>A section made from the whole configuration, told when the configuration changed.</summary>
public interface IContainerUpdateWatcher
{
    void OwnerContainerUpdated();
}
