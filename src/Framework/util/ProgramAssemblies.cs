using System.Reflection;

namespace Quarnel;

/// <summary>
/// The program's own modules, in a stable order: the entry module's references depth-first (a module
/// after the modules it uses), then any other module already loaded, in load order. Modules the
/// program references but has not touched yet are loaded here so a scan never depends on timing.
/// </summary>
public static class ProgramAssemblies
{
    public static List<Assembly> InLoadOrder(Func<string, bool> isIgnored)
    {
        ArgumentNullException.ThrowIfNull(isIgnored);
        var ordered = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null)
        {
            Visit(entry, isIgnored, seen, ordered);
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Visit(assembly, isIgnored, seen, ordered);
        }

        return ordered;
    }

    /// <summary>Whether a module name is one of the names or starts with one followed by a dot.</summary>
    public static bool MatchesAny(string name, IReadOnlyList<string> names)
    {
        foreach (var n in names)
        {
            if (name.Length >= n.Length && name.StartsWith(n, StringComparison.Ordinal)
                && (name.Length == n.Length || name[n.Length] == '.'))
            {
                return true;
            }
        }

        return false;
    }

    static void Visit(Assembly assembly, Func<string, bool> isIgnored, HashSet<string> seen, List<Assembly> ordered)
    {
        string? name = assembly.GetName().Name;
        if (name is null || !seen.Add(name) || isIgnored(name))
        {
            return;
        }

        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name is null || seen.Contains(reference.Name) || isIgnored(reference.Name))
            {
                continue;
            }

            try
            {
                Visit(Assembly.Load(reference), isIgnored, seen, ordered);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                seen.Add(reference.Name);
            }
        }

        ordered.Add(assembly);
    }
}
