namespace Quarnel;

/// <summary>A plugins service whose system interface asks to disable and enable all touches.</summary>
public interface IPluginsTouchEvents
{
    event Action DisableAllTouches;

    event Action EnableAllTouches;
}
