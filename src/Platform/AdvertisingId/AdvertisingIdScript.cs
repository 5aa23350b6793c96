namespace Platform.AdvertisingId;

/// <summary>The test's control over the advertising-id stand-in.</summary>
public sealed class AdvertisingIdScript
{
    /// <summary>While set, requests wait for <see cref="AdvertisingIdStandIn.ReleaseHeld"/>.</summary>
    public bool Hold { get; set; }

    /// <summary>When set, answers carry this error text and no identifier, as a device without the ad services does.</summary>
    public string? Error { get; set; }

    /// <summary>Wall-clock delay of every answer.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.Zero;
}
