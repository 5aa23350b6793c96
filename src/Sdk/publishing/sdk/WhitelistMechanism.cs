using Platform.Device;

namespace Vaskor.Mirelund;

/// <summary>Tells whether apps of the social network are installed, through the package manager.</summary>
public sealed class WhitelistMechanism : Behaviour
{
    /// <summary>The social network's apps, in the order they are probed.</summary>
    public static readonly IReadOnlyList<string> FacebookPackages = ["com.facebook.orca", "com.facebook.mlite", "com.facebook.lite", "com.facebook.katana"];

    static WhitelistMechanism? live;

    /// <summary>The live component; none once it is destroyed.</summary>
    public static WhitelistMechanism? instance
    {
        get => live.IsAlive() ? live : null;
        set => live = value;
    }

    public void Initialize() => instance = this;

    /// <summary>True at the first installed app of the social network; false without a live component.</summary>
    public static bool IsFbInstalled()
    {
        var probe = instance;
        if (probe is null)
        {
            return false;
        }

        foreach (var package in FacebookPackages)
        {
            if (probe.HasApp(package))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the package manager has a launch intent for the package; any failure answers false.</summary>
    internal bool HasApp(string productName)
    {
        try
        {
            return DeviceStandIn.Shared.getLaunchIntentForPackage(productName) is not null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }
}
