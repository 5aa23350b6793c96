namespace Platform.Device;

/// <summary>The test's control over the device stand-in: the calls that fail, as a broken bridge would.</summary>
public sealed class DeviceScript
{
    /// <summary>Package-manager calls throw while set.</summary>
    public bool FailPackageManager { get; set; }

    /// <summary>Reading the display metrics throws while set.</summary>
    public bool FailDisplayMetrics { get; set; }
}
