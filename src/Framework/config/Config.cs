using System.Globalization;

namespace Quarnel;

/// <summary>
/// The loaded configuration: a <see cref="PropertyTree"/> that also hands out typed sections. Sections are
/// cached weakly, one per subtree, and a patch updates the live ones in place.
/// </summary>
public class Config : PropertyTree
{
    readonly Dictionary<PropertyTree, WeakReference<object>> deserializedObjectsReferences = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, WeakReference<object>> defaultObjectsReferences = new(StringComparer.Ordinal);

    public Config()
    {
    }

    /// <summary>A configuration over the tree's own content (shared, not copied).</summary>
    public Config(PropertyTree tree)
        : base(tree)
    {
    }

    public T? GetDeserializedPropertyTree<T>(string key) => GetDeserializedPropertyTree(typeof(T), key) is T value ? value : default;

    /// <summary>The typed section at the path; a key without data gives one shared default section.</summary>
    public object? GetDeserializedPropertyTree(Type type, string key)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(key);
        var subtree = GetPropertyTree(key, warn: false);
        if (subtree is null)
        {
            if (defaultObjectsReferences.TryGetValue(key, out var reference) && reference.TryGetTarget(out var existing))
            {
                return existing;
            }

            if (reference is null)
            {
                Info(string.Format(CultureInfo.InvariantCulture, "Could not find property tree data under {0}. Defaulting values!", key));
            }

            var created = ReflectionUtility.CreateInstance(type);
            if (created is not null)
            {
                defaultObjectsReferences[key] = new WeakReference<object>(created);
            }

            return created;
        }

        return DeserializePropertyTree(subtree, type);
    }

    public T? GetConfigNode<T>(string configNodeKey) => GetDeserializedPropertyTree<T>(configNodeKey);

    public T? GetConfigNode<T>()
    {
        string? key = GetConfigNodeKey<T>();
        if (key is null)
        {
            Error(string.Format(CultureInfo.InvariantCulture,
                "Unable to retrieve config node key for config node of type '{0}'. Please provide config node explicitly for this type.", typeof(T)));
            return default;
        }

        return GetDeserializedPropertyTree<T>(key);
    }

    public static string? GetConfigNodeKey<T>() =>
        typeof(JsonConfigNode).IsAssignableFrom(typeof(T)) ? JsonConfigNode.GetTypeName(typeof(T)) : null;

    public T? GetDeserializedContainer<T>(string key) => GetDeserializedPropertyTree<T>(key);

    public object? GetDeserializedContainer(Type type, string key) => GetDeserializedPropertyTree(type, key);

    public T? DeserializeContainer<T>(PropertyTree subtree) => DeserializePropertyTree<T>(subtree);

    public object? DeserializeContainer(PropertyTree subtree, Type type) => DeserializePropertyTree(subtree, type);

    public T? DeserializePropertyTree<T>(PropertyTree subtree) => DeserializePropertyTree(subtree, typeof(T)) is T value ? value : default;

    /// <summary>The cached section for the subtree, made (again) when missing, gone or of another type.</summary>
    public object? DeserializePropertyTree(PropertyTree subtree, Type type)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        ArgumentNullException.ThrowIfNull(type);
        if (deserializedObjectsReferences.TryGetValue(subtree, out var reference) && reference.TryGetTarget(out var cached))
        {
            if (type.IsInstanceOfType(cached))
            {
                return cached;
            }

            Error(string.Format(CultureInfo.InvariantCulture,
                "Requested property tree as type '{0}' is incompatible with instance cache (type '{1}'). This error might be caused because an incorrect type or property tree key was selected for getting a deserialized property tree from Config.",
                type.FullName, cached?.GetType().FullName ?? "null"));
        }

        var made = Json.DeserializeFromPropertyTree(type, subtree);
        if (made is not null)
        {
            deserializedObjectsReferences[subtree] = new WeakReference<object>(made);
        }

        return made;
    }

    /// <summary>Merges the patch into the tree, then updates the live sections of the subtrees it names.</summary>
    public override void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        base.Update(patch);
        for (int i = 0; i < patch.PropertyTreeCount; i++)
        {
            var (key, subPatch) = patch.GetPropertyTreeAt(i);
            var subtree = GetPropertyTree(key, warn: false);
            if (subtree is not null && deserializedObjectsReferences.TryGetValue(subtree, out var reference)
                && reference.TryGetTarget(out var section))
            {
                ConfigContentUpdater.UpdateContents(section, subPatch);
            }
        }
    }

    /// <summary>Forgets every section made from a subtree.</summary>
    public void ClearWeakReferences() => deserializedObjectsReferences.Clear();

    /// <summary>Forgets every section, defaults included (the configuration is being dropped).</summary>
    public void ClearAllCachedSections()
    {
        deserializedObjectsReferences.Clear();
        defaultObjectsReferences.Clear();
    }

    protected override void OnObjectChanged()
    {
        base.OnObjectChanged();
        if (deserializedObjectsReferences.TryGetValue(this, out var reference) && reference.TryGetTarget(out var whole))
        {
            (whole as IContainerUpdateWatcher)?.OwnerContainerUpdated();
            (whole as IPropertyTreeUpdateWatcher)?.OwnerPropertyTreeUpdated();
        }
    }

    // The configuration is read while the logger may still be building its own outputs from it.
    static void Info(string message)
    {
        if (Log.IsCreated)
        {
            Log.Info(message);
        }
        else
        {
            EngineConsole.Info(message);
        }
    }

    static void Error(string message)
    {
        if (Log.IsCreated)
        {
            Log.Error(message);
        }
        else
        {
            EngineConsole.Error(message);
        }
    }
}
