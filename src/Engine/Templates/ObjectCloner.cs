/*
 * Cloning works in two passes that share one identity map from source objects to their copies.
 * Clone first has CopyTree build the hierarchy under an inactive root and fill the map. CopyFields
 * then fills the components by reflection, with Remap turning references through the map. The
 * passes can't be merged, because a field may point at an object that is built later in the walk.
 * Parenting, pose and activation follow once the fields are set.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// Copies a live object tree: names, tags, layers, activation, local poses, and every component with
/// its fields. References to objects inside the original tree point into the copy; references outside
/// stay as they are. Arrays, lists, dictionaries and sets are copied (so the copy never edits the
/// original's), other objects are shared. Nothing of the copy wakes before every field is in place.
/// </summary>
static class ObjectCloner
{
    /// <summary>
    /// DeclaredOnly lets FieldsOf climb the base types itself, which also reaches private fields of
    /// base classes that GetFields on the derived type would leave out.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose = null)
    {
        if (!original.IsAlive()) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map, isRoot: true);
        // A plain Transform is skipped because CopyTree has already set its pose; a class derived
        // from Transform still goes through, for the fields it adds.
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst && src.GetType() != typeof(Transform))
                CopyFields(src, dst, map);
        // Passing false keeps the local pose. With a parent, no pose and worldPositionStays false,
        // neither branch below runs, so a root at local (1, 0, 0) stays at (1, 0, 0) under its new
        // parent.
        if (parent is not null) copy.Transform.SetParent(parent, false);
        if (pose is { } p)
        {
            copy.Transform.Position = p.Position;
            copy.Transform.Rotation = p.Rotation;
        }
        else if (parent is null || worldPositionStays)
        {
            // Position and rotation are matched in world space after parenting, since SetParent
            // would otherwise shift them. Scale stays the local one set by CopyTree.
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        // An original that is itself switched off gives a copy that stays inactive, so its
        // components wait until a caller activates it.
        if (original.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, bool isRoot)
    {
        // the root starts inactive so no component wakes before the whole copy exists
        var go = new GameObject(src.Name, parent, isRoot ? false : src.ActiveSelf) { Tag = src.Tag, Layer = src.Layer };
        map[src] = go;
        var st = src.Transform;
        // This must come before the pose and the map entry below, as both read go.Transform and
        // must reach the transform the object ends up with.
        if (st.GetType() != typeof(Transform)) go.AddComponent(st.GetType()); // its fields are copied with the others
        go.Transform.LocalPosition = st.LocalPosition;
        go.Transform.LocalRotation = st.LocalRotation;
        go.Transform.LocalScale = st.LocalScale;
        map[st] = go.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed || c is Transform) continue;
            var nc = go.AddComponent(c.GetType());
            map[c] = nc;
        }
        foreach (var child in st.children)
            if (!child.destroyed) CopyTree(child.GameObject, go.Transform, map, false);
        return go;
    }

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
        // FieldsOf stops below Behaviour, so the enabled state is carried over here.
        if (src is Behaviour sb && dst is Behaviour db) db.Enabled = sb.Enabled;
    }

    static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            // An object missing from the map lies outside the cloned tree, and its reference is
            // kept.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
            // Elements are remapped one by one, so nested containers are copied too; primitive
            // arrays hold no references and take the plain clone below.
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            case Array array: return array.Clone();
        }
        var type = value.GetType();
        if (!type.IsGenericType) return value;
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>))
        {
            var list = (IList)value;
            // The argument selects the capacity constructor: a list of 3 gives an empty list with
            // room for 3.
            var newList = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) newList.Add(Remap(item, map));
            return newList;
        }
        if (definition == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)value;
            // Handing over the comparer keeps key equality the same, for example in a dictionary
            // that ignores case. Keys are remapped as well as values.
            var newDict = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry entry in dict) newDict[Remap(entry.Key, map)!] = Remap(entry.Value, map);
            return newDict;
        }
        if (definition == typeof(HashSet<>))
        {
            var newSet = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            // HashSet has no non-generic interface with an Add method, so it is called by
            // reflection.
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(newSet, [Remap(item, map)]);
            return newSet;
        }
        return value;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Readonly and delegate fields are left out, so the copy keeps what its own
            // constructor put there and doesn't inherit the original's event subscribers.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
                foreach (var f in t.GetFields(Flags))
                    if (!f.IsInitOnly && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                        && f.GetCustomAttribute<NonSerializedFieldAttribute>() is null)
                        fields.Add(f);
            return FieldCache[type] = fields.ToArray();
        }
    }
}
