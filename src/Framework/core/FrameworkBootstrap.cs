namespace Quarnel;

/// <summary>
/// The engine's start hooks for the framework. The host calls them in order: after the program's code
/// is loaded, before the first scene loads, and after the first scene has loaded.
/// </summary>
public static class FrameworkBootstrap
{
    public static void AfterCodeLoaded()
    {
    }

    public static void BeforeFirstSceneLoad()
    {
    }

    public static void AfterFirstSceneLoad() => Core.TryInitializeAutomatically();
}
