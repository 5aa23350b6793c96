/*
 * Gathers the loaders of output configurations, from the caller or from a scan of the program's
 * modules, and passes what they load to the logger. LoadOutputsConfigs does this work and keeps
 * the loaders, so AnyLoaderAutogeneratesCategories can ask them again later. Call
 * LoadOutputsConfigs once per instance, since a second call would subscribe and load the kept
 * loaders again.
 */
using System.Reflection;

namespace Quarnel;

/// <summary>Finds the output configuration loaders and feeds their configurations to the logger.</summary>
public sealed class LoggerOutputInitializer
{
    /// <summary>Modules that hold no loaders: the runtime, tool and test libraries, the engine.</summary>
    public static readonly List<string> ignoredAssemblies =
    [
        "mscorlib", "netstandard", "System", "Microsoft", "xunit", "testhost", "Raylib-cs", "Engine", "Engine.Desktop",
    ];

    public readonly List<ILoggerOutputConfigLoader> loaders = [];
    public readonly Logger logger;

    public LoggerOutputInitializer(Logger logger) => this.logger = logger;

    public void LoadOutputsConfigs(IEnumerable<ILoggerOutputConfigLoader>? explicitLoaders)
    {
        // A given list replaces the scan, even when it is empty.
        loaders.AddRange(explicitLoaders ?? GetOutputLoaders());
        bool autogenerate = false;
        foreach (var loader in loaders)
        {
            // Subscribed before the null check, so a loader with no configuration yet can still
            // report one later.
            loader.LoggerOutputConfigChangedFrom += logger.OutputLoaderOnLoggerOutputConfigChangedFrom;
            var config = loader.Load();
            if (config is null)
            {
                continue;
            }

            logger.AddLoadedConfig(config);
            // Read after Load, because a loader may answer from the configuration it has just
            // loaded.
            autogenerate |= loader.AutogenerateCategories;
        }

        logger.AutogenerateCategories = loaders.Count == 0 || autogenerate;
    }

    internal bool AnyLoaderAutogeneratesCategories()
    {
        foreach (var loader in loaders)
        {
            if (loader.AutogenerateCategories)
            {
                return true;
            }
        }

        return false;
    }

    static List<ILoggerOutputConfigLoader> GetOutputLoaders()
    {
        var found = new List<ILoggerOutputConfigLoader>();
        foreach (var assembly in ProgramAssemblies.InLoadOrder(IsIgnored))
        {
            try
            {
                foreach (var type in assembly.GetTypes())
                {
                    // CreateInstance below needs a concrete, closed class with a public
                    // parameterless constructor.
                    if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters
                        || !typeof(ILoggerOutputConfigLoader).IsAssignableFrom(type)
                        || type.GetConstructor(Type.EmptyTypes) is null)
                    {
                        continue;
                    }

                    found.Add((ILoggerOutputConfigLoader)Activator.CreateInstance(type)!);
                }
            }
            catch (Exception e) when (e is ReflectionTypeLoadException or TargetInvocationException or TypeLoadException)
            {
                // A broken module ends only its own scan.
            }
        }

        return found;
    }

    static bool IsIgnored(string name) => ProgramAssemblies.MatchesAny(name, ignoredAssemblies);
}
