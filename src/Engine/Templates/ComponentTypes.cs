using System.Reflection;

namespace Engine.Templates;

/// <summary>Finds component types by short or full name across the loaded assemblies.</summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    static readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> scanned = new();
    static int assemblyCount;

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length != assemblyCount) Scan(assemblies);
            if (ambiguous.Contains(name)) return null;
            return byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    public static bool IsAmbiguous(string name)
    {
        Find(name);
        lock (Gate) return ambiguous.Contains(name);
    }

    // only an assembly built against the engine can hold components, and each is read once: loading
    // every type of the runtime's libraries again whenever one more of them loaded slowed every start
    static void Scan(Assembly[] assemblies)
    {
        assemblyCount = assemblies.Length;
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic || !scanned.Add(asm)) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engineName)) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                byName[t.FullName!] = t;
                if (!byName.TryAdd(t.Name, t) && byName[t.Name] != t) ambiguous.Add(t.Name);
            }
        }
    }
}
