/*
 * Pairs a read-only view of one identifier answer with a serializable class whose properties read
 * its public fields directly, so a later change to a field shows through the interface.
 */
namespace Quarnel.Advertisements;

public interface IAdvertisingIdentifierStatus
{
    bool IsSupported { get; }
    string AdvertisingIdentifier { get; }
    string ErrorMessage { get; }
}

/// <summary>One answer of the older helper.</summary>
[Serializable]
public class AdvertisingIdentifierStatus : IAdvertisingIdentifierStatus
{
    public string advertisingIdentifier = "";
    public string errorMessage = "";
    public bool isSupported;

    public bool IsSupported => isSupported;
    public string AdvertisingIdentifier => advertisingIdentifier;
    public string ErrorMessage => errorMessage;
}
