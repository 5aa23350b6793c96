using System.Globalization;

namespace Quarnel;

/// <summary>Small sequence helpers used by the registry and the configuration.</summary>
public static class ExtensionMethods
{
    /// <summary>A sequence holding exactly the one item.</summary>
    public static IEnumerable<T> Yield<T>(this T item)
    {
        yield return item;
    }

    /// <summary>
    /// Depth-first order that puts every item after its dependencies; ties keep input order.
    /// With <paramref name="throwOnCycle"/> a cycle fails with the item where it closes.
    /// </summary>
    public static List<T> TopologicalSort<T>(this IEnumerable<T> items, Func<T, IEnumerable<T>?> dependencies, bool throwOnCycle)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(dependencies);
        var sorted = new List<T>();
        var visited = new HashSet<T>();
        var done = new HashSet<T>();
        foreach (var item in items)
        {
            Visit(item, visited, done, sorted, dependencies, throwOnCycle);
        }

        return sorted;
    }

    public static void Visit<T>(T item, HashSet<T> visited, HashSet<T> done, List<T> sorted, Func<T, IEnumerable<T>?> dependencies, bool throwOnCycle)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(visited);
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(sorted);
        ArgumentNullException.ThrowIfNull(dependencies);
        if (!visited.Add(item))
        {
            if (throwOnCycle && !done.Contains(item))
            {
                throw new CyclicDependencyException(string.Format(CultureInfo.InvariantCulture, "Cyclic dependency found on item '{0}'", item));
            }

            return;
        }

        var deps = dependencies(item);
        if (deps is not null)
        {
            foreach (var dependency in deps)
            {
                Visit(dependency, visited, done, sorted, dependencies, throwOnCycle);
            }
        }

        done.Add(item);
        sorted.Add(item);
    }
}
