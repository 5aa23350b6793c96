namespace Quarnel.CrossPromo;

/// <summary>What an editor run sends for tracked events; a device build never reads it.</summary>
public enum EditorEventBehaviour
{
    SendSuccessEvents = 0,
    SendFailedEvents = 1,
    DoNotSendEvents = 2,
}
