namespace Quarnel.Plugins;

/// <summary>Analytics events sent through the plugins service.</summary>
public interface IPluginsTracking
{
    void LogEvent(string eventName);
}
