namespace Engine.Core;

/// <summary>A scene object: name, tag, layer, activation, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    string name;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool persistent;
    // a made scene this root belongs to; none for the gameplay scene
    internal Scene? scene;
    internal readonly List<Component> components = new(4);
    internal readonly long serial;
    internal Transform transform;
    internal readonly World world;
    internal bool hasDeadComponents;

    public GameObject(string name = "GameObject") : this(name, null, true) { }

    public GameObject(string name, Transform? parent) : this(name, parent, true) { }

    internal GameObject(string name, Transform? parent, bool active)
    {
        world = World.Current;
        this.name = name;
        activeSelf = active;
        serial = world.NextSerial();
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        world.Register(this);
        if (parent is not null) transform.SetParentInternal(parent, false);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform => transform;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsPersistent => transform.Root.GameObject.persistent;

    /// <summary>The made scene the object's root was moved into, or none for the gameplay scene.</summary>
    public Scene? Scene => transform.Root.GameObject.scene is { IsLoaded: true } s ? s : null;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshHierarchyActive();
    }

    internal bool ComputeActiveInHierarchy()
    {
        var parent = transform.Parent;
        return activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
    }

    /// <summary>
    /// Recomputes activation for this object and its subtree and raises the callbacks for every change.
    /// Every flag of the subtree is set before the first callback, so an Awake or OnEnable already sees
    /// its children active (GetComponentInChildren finds them).
    /// </summary>
    internal void RefreshHierarchyActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        var changed = world.RentObjectList();
        CollectActivationChanges(changed);
        for (int i = 0; i < changed.Count; i++)
        {
            var go = changed[i];
            // a callback may have switched part of the tree back already; its own refresh raised what was due
            if (go.destroyed || go.activeInHierarchy != now) continue;
            if (now) world.Lifecycle.Activated(go);
            else world.Lifecycle.Deactivated(go);
        }
        world.ReturnObjectList(changed);
    }

    void CollectActivationChanges(List<GameObject> into)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        into.Add(this);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.destroyed) child.CollectActivationChanges(into);
        }
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), () => new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return AddComponent(type, () => (Component)Activator.CreateInstance(type)!);
    }

    Component AddComponent(Type type, Func<Component> create)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {name}.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // a more specific transform (a UI rect) replaces the plain one and keeps its place in the tree
            if (type.IsInstanceOfType(transform)) return transform; // already that kind (or a more specific one)
            var replacement = (Transform)create();
            replacement.Attach(this);
            transform.MoveTo(replacement);
            components[0] = replacement;
            transform = replacement;
            replacement.OnAttached();
            return replacement;
        }
        var component = create();
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        world.Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found.ToArray();
    }

    internal void CollectOwn<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>The same components into a list the caller keeps (cleared first), so a per-frame query allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectOwn(into);
        foreach (var child in transform.children)
            if (!child.destroyed) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ----- finding -----

    /// <summary>Finds an active object by name, or by a '/'-separated path from a root ("Canvas/Panel/Button").</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var world = World.Current;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.Trim('/');
            int slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (var go in world.objects)
            {
                if (go.destroyed || go.transform.Parent is not null || go.name != rootName) continue;
                var t = go.transform.Find(rest);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in world.objects)
            if (!go.destroyed && go.activeInHierarchy && go.name == nameOrPath) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in World.Current.objects)
            if (!go.destroyed && go.activeInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var go in World.Current.objects)
            if (!go.destroyed && go.activeInHierarchy && go.CompareTag(tag)) found.Add(go);
        return found.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in World.Current.objects)
        {
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var go in World.Current.objects)
            if (!go.destroyed && (includeInactive || go.activeInHierarchy)) go.CollectOwn(found);
        return found.ToArray();
    }

    /// <summary>Keeps this object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.transform.Root.GameObject.persistent = true;

    /// <summary>
    /// Copies a live object tree with its components and fields; references inside the tree point into the
    /// copy. Without a parent the copy takes the original's world pose; under a parent it keeps the
    /// original's local pose, or its world pose when <paramref name="worldPositionStays"/> is set.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original, parent, false, (position, rotation));
        return copy;
    }
}
