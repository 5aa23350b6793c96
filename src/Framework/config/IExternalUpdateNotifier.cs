namespace Quarnel;

/// <summary>An object told when a configuration patch changed it in place.</summary>
[FormerlyKnownAs("Quarnel.Data.IExternalUpdateNotifier")]
public interface IExternalUpdateNotifier
{
    void UpdatedExternally();
}
