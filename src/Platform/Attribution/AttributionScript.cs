namespace Platform.Attribution;

/// <summary>The test's (or the desktop player's) control over the attribution stand-in.</summary>
public sealed class AttributionScript
{
    /// <summary>What the conversion request answers once tracking starts.</summary>
    public ConversionAnswer Conversion { get; set; } = ConversionAnswer.Organic();

    /// <summary>Wall-clock time between the start of tracking and the conversion answer.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.FromMilliseconds(500);
}
