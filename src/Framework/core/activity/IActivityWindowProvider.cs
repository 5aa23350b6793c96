namespace Quarnel;

/// <summary>A window service that has a window of the activity-window kind.</summary>
public interface IActivityWindowProvider
{
    IActivityWindow? ActivityWindow { get; }
}
