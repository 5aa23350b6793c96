namespace Quarnel.CrossPromo;

/// <summary>A filter for runs without a device: every app counts as missing.</summary>
public class EditorAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    [Obsolete("Use IAdFilter.IsTargetAppNotInstalled instead.")]
    public bool CanShowAd(AdFilterArgs args) => true;

    public string? GetIosSchema(AdFilterArgs args) => null;

    public bool IsTargetAppNotInstalled(AdFilterArgs args) => true;
}
