namespace Quarnel.CrossPromo;

/// <summary>Records impressions; targets are tried highest priority first until one records it.</summary>
public interface IImpressionTarget
{
    int Priority { get; }

    void Initialize();

    void Deinitialize();

    /// <summary>True when the impression was recorded and no further target is tried.</summary>
    Task<bool> ExecuteImpression(AdUnit adUnit, DisplayedAdInfo adInfo);
}
