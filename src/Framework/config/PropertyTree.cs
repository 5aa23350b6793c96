using System.Globalization;

namespace Quarnel;

/// <summary>
/// A tree of string values addressed by '/'-separated paths. Values and subtrees keep insertion order.
/// JSON text is read into this tree and written from it; configuration patches have the same shape.
/// </summary>
[FormerlyKnownAs("Quarnel.Data.PropertyTree")]
[FormerlyKnownAs("Quarnel.Data.Container")]
public class PropertyTree
{
    public const char PathSeparator = '/';

    static readonly OrderedDictionary<string, SmartProperty<string>> noProperties = new(0);
    static readonly OrderedDictionary<string, PropertyTree> noTrees = new(0);

    OrderedDictionary<string, SmartProperty<string>>? properties;
    OrderedDictionary<string, PropertyTree>? propertyTrees;
    bool disableEvents;

    public PropertyTree()
    {
    }

    /// <summary>A tree that shares the other tree's content (not a copy).</summary>
    protected PropertyTree(PropertyTree shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        shared.properties ??= new OrderedDictionary<string, SmartProperty<string>>(StringComparer.Ordinal);
        shared.propertyTrees ??= new OrderedDictionary<string, PropertyTree>(StringComparer.Ordinal);
        properties = shared.properties;
        propertyTrees = shared.propertyTrees;
        HasSequentialLayout = shared.HasSequentialLayout;
    }

    /// <summary>Raised after a change of this node (not of its children).</summary>
    public event Action? ObjectChanged;

    /// <summary>The node came from a JSON array: its keys are "0", "1", ...</summary>
    public bool HasSequentialLayout { get; set; }

    public IReadOnlyDictionary<string, SmartProperty<string>> Properties => properties ?? noProperties;

    public IReadOnlyDictionary<string, PropertyTree> PropertyTrees => propertyTrees ?? noTrees;

    public int PropertyCount => properties?.Count ?? 0;

    public int PropertyTreeCount => propertyTrees?.Count ?? 0;

    public IReadOnlyDictionary<string, PropertyTree> Containers => throw new NotSupportedException();

    /// <summary>The property at an insertion index (for writers that walk the tree without enumerators).</summary>
    public KeyValuePair<string, SmartProperty<string>> GetPropertyAt(int index) => properties!.GetAt(index);

    /// <summary>The subtree at an insertion index.</summary>
    public KeyValuePair<string, PropertyTree> GetPropertyTreeAt(int index) => propertyTrees!.GetAt(index);

    public bool ContainsPropertyKey(string path)
    {
        if (!CheckKey(path))
        {
            return false;
        }

        return GetProperty(path, warn: false) is not null;
    }

    public bool ContainsPropertyTreeKey(string path)
    {
        if (!CheckKey(path) || propertyTrees is null || propertyTrees.Count == 0)
        {
            return false;
        }

        return GetPropertyTree(path, warn: false) is not null;
    }

    public bool ContainsKey(string path) => ContainsPropertyKey(path) || ContainsPropertyTreeKey(path);

    /// <summary>The subtree at the path; none when it is missing (with a warning when a middle segment is missing).</summary>
    public PropertyTree? GetPropertyTree(string path) => CheckKey(path) ? GetPropertyTree(path, warn: true) : null;

    /// <summary>The property at the path, or none.</summary>
    public SmartProperty<string>? GetProperty(string path) => CheckKey(path) ? GetProperty(path, warn: true) : null;

    /// <summary>The property at the path, creating the missing subtrees and the property (holding the default) on the way.</summary>
    public SmartProperty<string>? GetProperty(string path, string defaultValue)
    {
        if (!CheckKey(path))
        {
            return null;
        }

        if (properties is not null && properties.TryGetValue(path, out var direct))
        {
            return direct;
        }

        var node = this;
        string rest = path;
        while (true)
        {
            if (node.properties is not null && node.properties.TryGetValue(rest, out var found))
            {
                return found;
            }

            int slash = rest.IndexOf(PathSeparator, StringComparison.Ordinal);
            if (slash < 0)
            {
                return node.AddProperty(rest, defaultValue);
            }

            if (node.propertyTrees is not null && node.propertyTrees.TryGetValue(rest, out var wholeTree))
            {
                // The whole remaining text names a subtree, not a property: nothing to create.
                _ = wholeTree;
                return null;
            }

            string head = rest[..slash];
            if (node.propertyTrees is null || !node.propertyTrees.TryGetValue(head, out var child))
            {
                child = new PropertyTree();
                if (!node.AddPropertyTree(head, child))
                {
                    return null;
                }
            }

            node = child;
            rest = rest[(slash + 1)..];
        }
    }

    public SmartProperty<string>? AddProperty(string key, string value)
    {
        var property = new SmartProperty<string>(value);
        return AddProperty(key, property) ? property : null;
    }

    public bool AddProperty(string key, SmartProperty<string> property)
    {
        if (!CheckKey(key))
        {
            return false;
        }

        if (propertyTrees is not null && propertyTrees.ContainsKey(key))
        {
            Exceptions.Throw(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "A property with the same key '{0}' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.", key)));
            return false;
        }

        properties ??= new OrderedDictionary<string, SmartProperty<string>>(StringComparer.Ordinal);
        if (!properties.TryAdd(key, property))
        {
            Exceptions.Throw(new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "An item with the same key has already been added. Key: {0}", key), nameof(key)));
            return false;
        }

        OnObjectChangedIfEnabled();
        return true;
    }

    public SmartProperty<string>? AddOrUpdateProperty(string key, string value)
    {
        if (!CheckKey(key))
        {
            return null;
        }

        var existing = GetProperty(key, warn: false);
        if (existing is not null)
        {
            existing.Value = value;
            OnObjectChangedIfEnabled();
            return existing;
        }

        return AddProperty(key, value);
    }

    public bool AddPropertyTree(string key, PropertyTree tree)
    {
        if (!CheckKey(key))
        {
            return false;
        }

        ArgumentNullException.ThrowIfNull(tree);
        if (properties is not null && properties.ContainsKey(key))
        {
            Exceptions.Throw(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "A property tree with the same key '{0}' already exists in the property tree.", key)));
            return false;
        }

        propertyTrees ??= new OrderedDictionary<string, PropertyTree>(StringComparer.Ordinal);
        if (!propertyTrees.TryAdd(key, tree))
        {
            Exceptions.Throw(new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "An item with the same key has already been added. Key: {0}", key), nameof(key)));
            return false;
        }

        OnObjectChangedIfEnabled();
        return true;
    }

    public bool RemoveProperty(string key)
    {
        if (!CheckKey(key) || properties is null || !properties.Remove(key))
        {
            return false;
        }

        OnObjectChangedIfEnabled();
        return true;
    }

    public bool RemovePropertyTree(string key)
    {
        if (!CheckKey(key) || propertyTrees is null || !propertyTrees.Remove(key))
        {
            return false;
        }

        OnObjectChangedIfEnabled();
        return true;
    }

    public void AddContainer(string key, PropertyTree container) => throw new NotSupportedException();

    public PropertyTree GetContainer(string key) => throw new NotSupportedException();

    public bool RemoveContainer(string key) => throw new NotSupportedException();

    public bool ContainsContainerKey(string key) => throw new NotSupportedException();

    /// <summary>
    /// Merges a patch: subtrees merge recursively or are inserted, properties are overwritten or inserted.
    /// Nothing is deleted; "null" is stored as a value (and is the only value that may replace a subtree).
    /// </summary>
    public virtual void Update(PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        List<(SmartProperty<string> Property, string Previous)>? changed = null;
        disableEvents = true;
        try
        {
            for (int i = 0; i < patch.PropertyTreeCount; i++)
            {
                var (key, subPatch) = patch.GetPropertyTreeAt(i);
                if (propertyTrees is not null && propertyTrees.TryGetValue(key, out var existing))
                {
                    existing.Update(subPatch);
                }
                else
                {
                    properties?.Remove(key);
                    propertyTrees ??= new OrderedDictionary<string, PropertyTree>(StringComparer.Ordinal);
                    propertyTrees.Add(key, subPatch);
                }
            }

            for (int i = 0; i < patch.PropertyCount; i++)
            {
                var (key, property) = patch.GetPropertyAt(i);
                if (propertyTrees is not null && propertyTrees.ContainsKey(key))
                {
                    if (property.Value == "null")
                    {
                        propertyTrees.Remove(key);
                        properties ??= new OrderedDictionary<string, SmartProperty<string>>(StringComparer.Ordinal);
                        properties[key] = property;
                    }
                    else
                    {
                        Log.Warning("The change from PropertyTree to Property is not supported for values other than 'null'!");
                    }
                }
                else if (properties is not null && properties.TryGetValue(key, out var current))
                {
                    string previous = current.Value;
                    bool differed = current.Update(property.Value);

                    // Keep the written form in step with the value, or a number patched into a string
                    // would later be written unquoted and corrupt the saved text.
                    if (current is JsonProperty target && property is JsonProperty source)
                    {
                        target.ObjectType = source.ObjectType;
                    }
                    else if (current is JsonProperty plainTarget && differed)
                    {
                        plainTarget.ObjectType = JsonObjectType.String;
                    }

                    if (differed)
                    {
                        (changed ??= []).Add((current, previous));
                    }
                }
                else
                {
                    properties ??= new OrderedDictionary<string, SmartProperty<string>>(StringComparer.Ordinal);
                    properties.Add(key, property);
                }
            }
        }
        finally
        {
            disableEvents = false;
        }

        if (changed is not null)
        {
            foreach (var (property, previous) in changed)
            {
                property.SendUpdateEvent(previous);
            }
        }

        OnObjectChanged();
    }

    internal SmartProperty<string>? GetProperty(string path, bool warn)
    {
        if (properties is not null && properties.TryGetValue(path, out var direct))
        {
            return direct;
        }

        int slash = path.IndexOf(PathSeparator, StringComparison.Ordinal);
        if (slash < 0)
        {
            return null;
        }

        var parent = ResolveParent(path, slash, out string last, warn);
        return parent is not null && parent.properties is not null && parent.properties.TryGetValue(last, out var found) ? found : null;
    }

    internal PropertyTree? GetPropertyTree(string path, bool warn)
    {
        if (propertyTrees is not null && propertyTrees.TryGetValue(path, out var direct))
        {
            return direct;
        }

        int slash = path.IndexOf(PathSeparator, StringComparison.Ordinal);
        if (slash < 0)
        {
            return null;
        }

        var parent = ResolveParent(path, slash, out string last, warn);
        return parent is not null && parent.propertyTrees is not null && parent.propertyTrees.TryGetValue(last, out var found) ? found : null;
    }

    /// <summary>Raises <see cref="ObjectChanged"/>.</summary>
    protected virtual void OnObjectChanged() => ObjectChanged?.Invoke();

    // Walks the segments before the last one; at each node a key holding the whole remaining text wins.
    PropertyTree? ResolveParent(string path, int firstSlash, out string last, bool warn)
    {
        var node = this;
        string rest = path;
        int slash = firstSlash;
        while (true)
        {
            string head = rest[..slash];
            if (node.propertyTrees is null || !node.propertyTrees.TryGetValue(head, out var child))
            {
                if (warn)
                {
                    Log.WarningFormat("Requested path {0} cannot be resolved in property tree ", path);
                }

                last = string.Empty;
                return null;
            }

            rest = rest[(slash + 1)..];
            if ((child.properties is not null && child.properties.ContainsKey(rest))
                || (child.propertyTrees is not null && child.propertyTrees.ContainsKey(rest)))
            {
                last = rest;
                return child;
            }

            slash = rest.IndexOf(PathSeparator, StringComparison.Ordinal);
            if (slash < 0)
            {
                last = rest;
                return child;
            }

            node = child;
        }
    }

    void OnObjectChangedIfEnabled()
    {
        if (!disableEvents)
        {
            OnObjectChanged();
        }
    }

    static bool CheckKey(string? key)
    {
        if (key is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(key)));
            return false;
        }

        return true;
    }

    // Fast paths for the parser: a new tree has no listeners and no subtree/property clashes to report
    // beyond duplicates, which keep the same rules as the public operations.
    internal void AddParsedProperty(string key, SmartProperty<string> property)
    {
        properties ??= new OrderedDictionary<string, SmartProperty<string>>(StringComparer.Ordinal);
        if ((propertyTrees is not null && propertyTrees.ContainsKey(key)) || !properties.TryAdd(key, property))
        {
            AddProperty(key, property);
        }
    }

    /// <summary>A new tree for a reader that expects about this many values and subtrees (sizes learnt from its siblings).</summary>
    internal PropertyTree(int valueCapacity, int treeCapacity, bool sequential)
    {
        HasSequentialLayout = sequential;
        if (valueCapacity > 0)
        {
            properties = new OrderedDictionary<string, SmartProperty<string>>(valueCapacity, StringComparer.Ordinal);
        }

        if (treeCapacity > 0)
        {
            propertyTrees = new OrderedDictionary<string, PropertyTree>(treeCapacity, StringComparer.Ordinal);
        }
    }

    /// <summary>Adds a parsed value to a new tree; false, reporting nothing, when the key is already taken.</summary>
    internal bool TryAddParsedProperty(string key, SmartProperty<string> property)
    {
        properties ??= new OrderedDictionary<string, SmartProperty<string>>(StringComparer.Ordinal);
        return (propertyTrees is not { Count: > 0 } || !propertyTrees.ContainsKey(key)) && properties.TryAdd(key, property);
    }

    /// <summary>Adds a parsed subtree to a new tree; false, reporting nothing, when the key is already taken.</summary>
    internal bool TryAddParsedTree(string key, PropertyTree tree)
    {
        propertyTrees ??= new OrderedDictionary<string, PropertyTree>(StringComparer.Ordinal);
        return (properties is not { Count: > 0 } || !properties.ContainsKey(key)) && propertyTrees.TryAdd(key, tree);
    }

    internal void AddParsedTree(string key, PropertyTree tree)
    {
        propertyTrees ??= new OrderedDictionary<string, PropertyTree>(StringComparer.Ordinal);
        if ((properties is not null && properties.ContainsKey(key)) || !propertyTrees.TryAdd(key, tree))
        {
            AddPropertyTree(key, tree);
        }
    }
}
