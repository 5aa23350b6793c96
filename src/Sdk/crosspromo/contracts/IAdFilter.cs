namespace Quarnel.CrossPromo;

/// <summary>Tells whether a promoted app may be shown: one the player already has is not.</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    [Obsolete("Use IAdFilter.IsTargetAppNotInstalled instead.")]
    bool CanShowAd(AdFilterArgs args);

    string? GetIosSchema(AdFilterArgs args);

    bool IsTargetAppNotInstalled(AdFilterArgs args);
}
