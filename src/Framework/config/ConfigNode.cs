using System.Runtime.Serialization;

namespace Quarnel;

/// <summary>
/// A typed configuration section with its key and its defaults set in the constructor. Patches of its
/// subtree update it in place and then raise <see cref="UpdatedExternally"/>.
/// </summary>
[Serializable]
public abstract class ConfigNode : IExternalUpdateNotifier, IExternalUpdateController, IDeserializationCallback
{
    [DontSerializeToJson]
    public bool useThisConfig = true;

    [DontSerializeToJson]
    public bool isUpToDateWithConfig = true;

    [DontSerializeToJson]
    public GoogleSheetsCache? googleSheetsCache;

    /// <summary>Raised after a patch changed the section.</summary>
    public event Action? UpdatedExternally;

    /// <summary>Unused by the configuration; kept for sections that expect it.</summary>
    public event Action? ContainerUpdated
    {
        add { }
        remove { }
    }

    /// <summary>The section's key in the configuration.</summary>
    public abstract string Key { get; }

    public virtual bool WantsExternalUpdates => true;

    public virtual bool SupportsCache => true;

    public virtual bool SupportsGoogleSheets => false;

    public virtual bool IsValid => true;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    void IDeserializationCallback.OnDeserialization(object? sender) => OnDeserialization(sender);

    public virtual void OnWillSerialize()
    {
    }

    public virtual bool Validate() => false;

    public virtual void OnOwnerContainerUpdated()
    {
    }

    /// <summary>Called when the section has been filled from its subtree.</summary>
    protected virtual void OnDeserialization(object? sender)
    {
    }

    /// <summary>Called after a patch changed the section, before its event.</summary>
    protected virtual void OnContentExternallyUpdated()
    {
    }
}
