namespace Quarnel;

/// <summary>A section made from the whole configuration, told when the tree changed.</summary>
public interface IPropertyTreeUpdateWatcher
{
    void OwnerPropertyTreeUpdated();
}
