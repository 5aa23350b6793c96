using System.Reflection;

namespace Engine.Templates;

/// <summary>Finds component types by short or full name across the loaded assemblies.</summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static Dictionary<string, Type>? byName;
    static HashSet<string>? ambiguous;
    static int assemblyCount;

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (byName is null || assemblies.Length != assemblyCount) Build(assemblies);
            if (ambiguous!.Contains(name)) return null;
            return byName!.TryGetValue(name, out var t) ? t : null;
        }
    }

    public static bool IsAmbiguous(string name)
    {
        Find(name);
        lock (Gate) return ambiguous!.Contains(name);
    }

    static void Build(Assembly[] assemblies)
    {
        byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        ambiguous = new HashSet<string>(StringComparer.Ordinal);
        assemblyCount = assemblies.Length;
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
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
