/*
 * Gives fields and properties one face, so that template code can set either by a JSON key. Find
 * picks the member and returns null when none fits, leaving the error message to the caller.
 */
using System.Reflection;

namespace Engine.Templates;

/// <summary>A field or property that templates set and copies carry.</summary>
sealed class TemplateMember
{
    /// <summary>
    /// Exactly one of these two is set, by whichever constructor ran; Set and Get rely on that.
    /// </summary>
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    TemplateMember(FieldInfo f) { field = f; Type = f.FieldType; Name = f.Name; }
    TemplateMember(PropertyInfo p) { property = p; Type = p.PropertyType; Name = p.Name; }

    public Type Type { get; }
    public string Name { get; }

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Public fields, public settable properties and [SerializeField] fields, by exact name, then ignoring case.</summary>
    public static TemplateMember? Find(Type type, string name)
    {
        // The exact pass covers the whole class hierarchy first, so a base member "speed" beats a
        // derived "Speed" for the key "speed".
        return Lookup(type, name, StringComparison.Ordinal) ?? Lookup(type, name, StringComparison.OrdinalIgnoreCase);
    }

    static TemplateMember? Lookup(Type type, string name, StringComparison cmp)
    {
        // Walking from the derived type upwards lets a redeclared member hide the base one; within
        // one type, fields win over properties.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Flags | BindingFlags.DeclaredOnly))
                if (string.Equals(f.Name, name, cmp) && Usable(f)) return new TemplateMember(f);
            foreach (var p in t.GetProperties(Flags | BindingFlags.DeclaredOnly))
                if (string.Equals(p.Name, name, cmp) && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                    && p.GetCustomAttribute<NonSerializedFieldAttribute>() is null) return new TemplateMember(p);
        }
        return null;
    }

    /// <summary>
    /// The exclusion attribute wins even when a field also carries SerializeField.
    /// </summary>
    static bool Usable(FieldInfo f) =>
        !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<NonSerializedFieldAttribute>() is null
        && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null);
}
