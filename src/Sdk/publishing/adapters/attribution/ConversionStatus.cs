namespace Quarnel.Attribution;

/// <summary>Where the install's conversion data stands.</summary>
public enum ConversionStatus
{
    Unspecified = 0,
    Received = 1,
    Failed = 2,
}
