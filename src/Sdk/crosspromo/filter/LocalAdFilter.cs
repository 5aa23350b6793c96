using Platform.Device;

namespace Quarnel.CrossPromo;

/// <summary>
/// Asks the package manager for the promoted app's launch intent: an app that has one is on the
/// device and is not promoted. Anything that goes wrong counts as "not installed". Asked afresh at
/// every call, so an app installed while the game runs is seen at once.
/// </summary>
public class LocalAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    [Obsolete("Use IAdFilter.IsTargetAppNotInstalled instead.")]
    public bool CanShowAd(AdFilterArgs args) => IsTargetAppNotInstalled(args);

    public string? GetIosSchema(AdFilterArgs args) => null;

    public bool IsTargetAppNotInstalled(AdFilterArgs args)
    {
        try
        {
            return DeviceStandIn.Shared.getLaunchIntentForPackage(args.bundleId!) is null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return true;
        }
    }
}
