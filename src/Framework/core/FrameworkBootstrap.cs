namespace Quarnel;

/// <summary>
/// The engine's start hooks for the framework: after the program's code is loaded, before the first
/// scene loads, and after the first scene has loaded. <see cref="Attach"/> wires them into a host.
/// </summary>
public static class FrameworkBootstrap
{
    /// <summary>
    /// Runs the code-loaded hook now and chains the scene hooks into the host's options. Without
    /// <paramref name="startServices"/> the services (and with them the consent dialog, ads and
    /// analytics) stay off: a showcase scene has no player to ask.
    /// </summary>
    public static void Attach(HostOptions options, bool startServices = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        AfterCodeLoaded();
        var before = options.BeforeFirstScene;
        var after = options.AfterFirstScene;
        options.BeforeFirstScene = world =>
        {
            before?.Invoke(world);
            BeforeFirstSceneLoad();
        };
        options.AfterFirstScene = world =>
        {
            after?.Invoke(world);
            if (startServices) AfterFirstSceneLoad();
            else ThreadUtility.SetMainThreadId();
        };
    }

    public static void AfterCodeLoaded() => SystemLocaleProvider.Initialize();

    public static void BeforeFirstSceneLoad() => Quarnel.Engine.Application.CacheRuntimeValues();

    public static void AfterFirstSceneLoad()
    {
        ThreadUtility.SetMainThreadId();
        Core.TryInitializeAutomatically();
    }
}
