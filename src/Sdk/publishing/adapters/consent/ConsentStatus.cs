/*
 * Separates a consent's answer from having none yet.
 */
namespace Quarnel.Privacy;

public enum ConsentStatus
{
    /// <summary>
    /// Zero makes this the default value.
    /// </summary>
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}
