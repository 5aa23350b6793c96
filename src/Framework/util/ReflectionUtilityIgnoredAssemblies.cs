namespace Quarnel;

/// <summary>
/// Modules whose types are never cached: the runtime and its companions, tool and test libraries,
/// and the engine itself. A name also covers its dotted sub-modules ("System" covers "System.Text.Json").
/// </summary>
public static class ReflectionUtilityIgnoredAssemblies
{
    public static readonly List<string> ignoredAssemblies =
    [
        "mscorlib", "netstandard", "System", "Microsoft", "WindowsBase", "Mono", "Newtonsoft", "NuGet",
        "xunit", "testhost", "Castle", "Moq", "NSubstitute", "BenchmarkDotNet", "Perfolizer", "Iced",
        "Raylib-cs", "Engine", "Engine.Desktop",
    ];

    public static List<string> IgnoredAssemblies => ignoredAssemblies;
}
