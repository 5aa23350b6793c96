using System.Reflection;

namespace Engine.UI.Documents;

/// <summary>
/// Makes elements of one type for layout documents, which name them by type name. An element type
/// of any assembly takes part by declaring a factory (a nested <c>Factory : ElementFactory&lt;T&gt;</c>
/// is usual); the factories of loaded assemblies are found the first time a name is unknown.
/// </summary>
public abstract class ElementFactory
{
    static readonly object Gate = new();
    static readonly Dictionary<string, ElementFactory> byName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> scanned = new();

    /// <summary>The element type made.</summary>
    public abstract Type ElementType { get; }

    public abstract VisualElement Create();

    /// <summary>The factory for a type name (short or full); none when no loaded assembly has one.</summary>
    public static ElementFactory? Find(string typeName)
    {
        lock (Gate)
        {
            if (byName.TryGetValue(typeName, out var found)) return found;
            ScanLoadedAssemblies();
            return byName.GetValueOrDefault(typeName);
        }
    }

    /// <summary>Adds a factory by hand (one made at run time); a later one for the same name wins.</summary>
    public static void Register(ElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate) Add(factory);
    }

    static void Add(ElementFactory factory)
    {
        byName[factory.ElementType.Name] = factory;
        if (factory.ElementType.FullName is { } full) byName[full] = factory;
    }

    static void ScanLoadedAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !scanned.Add(assembly)) continue;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(ElementFactory).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (Activator.CreateInstance(t) is ElementFactory f && !byName.ContainsKey(f.ElementType.Name)) Add(f);
            }
        }
    }
}

/// <summary>The factory of an element type with a constructor without arguments.</summary>
public class ElementFactory<T> : ElementFactory where T : VisualElement, new()
{
    public override Type ElementType => typeof(T);

    public override VisualElement Create() => new T();
}
