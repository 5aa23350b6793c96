namespace Engine.Scenes;

/// <summary>A scene: a name and how to build its objects (by code, or from a template under assets/).</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action Build { get; }

    /// <summary>A scene whose objects are the roots of a template file.</summary>
    public static SceneDefinition FromTemplate(string name, string templatePath) =>
        new(name, () => Template.Load(templatePath).Instantiate());
}

public readonly record struct SceneInfo(string Name, int Index);

/// <summary>
/// Loads scenes at the end of the frame: every non-persistent object is torn down before the new
/// scene's objects are built and wake. Persistent objects, statics and the settings store survive.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<SceneDefinition> scenes = new();
    readonly List<Scene> created = new();
    int pendingIndex = -1;

    internal SceneManager(World world) => this.world = world;

    public SceneInfo Active { get; private set; } = new("", -1);
    public int Count => scenes.Count;
    public bool IsLoadPending => pendingIndex >= 0;

    /// <summary>Raised after a scene's objects are built and awake.</summary>
    public event Action<SceneInfo>? Loaded;

    /// <summary>Raised before the old scene's objects are torn down.</summary>
    public event Action<SceneInfo>? Unloading;

    public void Add(SceneDefinition scene) => scenes.Add(scene);

    public static SceneManager Current => World.Current.Scenes;

    public void Load(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            EngineLog.Error($"Scene index {index} is not in the build ({scenes.Count} scenes).");
            return;
        }
        pendingIndex = index;
    }

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) EngineLog.Error($"Scene '{name}' is not in the build.");
        else pendingIndex = i;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Makes an empty named scene beside the gameplay scene; objects moved into it survive every scene
    /// load. A name already loaded is refused.
    /// </summary>
    public Scene CreateScene(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        if (GetSceneByName(name) is not null)
            throw new ArgumentException($"A scene named '{name}' is already loaded.", nameof(name));
        var scene = new Scene(world, name);
        created.Add(scene);
        return scene;
    }

    /// <summary>A loaded scene made by <see cref="CreateScene"/>, or none.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in created)
            if (s.IsLoaded && s.Name == name) return s;
        return null;
    }

    /// <summary>Moves a root object (with its children) into a made scene, out of the gameplay scene's reach.</summary>
    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(scene);
        if (!go.IsAlive()) throw new ArgumentException("A destroyed object cannot move to a scene.", nameof(go));
        if (go.Transform.Parent is not null) throw new ArgumentException($"Only a root object can move to a scene; {go.Name} has a parent.", nameof(go));
        if (!scene.IsValid) throw new ArgumentException($"Scene '{scene.Name}' is not loaded in this game.", nameof(scene));
        go.scene = scene;
    }

    /// <summary>Destroys the made scene's objects now and forgets it.</summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !created.Remove(scene)) return;
        foreach (var go in scene.GetRootObjects()) EngineObject.DestroyImmediate(go);
        scene.IsLoaded = false;
    }

    /// <summary>The game ended: its made scenes go with it.</summary>
    internal void CloseCreatedScenes()
    {
        foreach (var s in created) s.IsLoaded = false;
        created.Clear();
    }

    /// <summary>Loads at once (host start-up, tests).</summary>
    public void LoadNow(int index)
    {
        if (index < 0 || index >= scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Scene index {index} is not in the build ({scenes.Count} scenes).");
        pendingIndex = index;
        RunPendingLoad();
    }

    public void LoadNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build.", nameof(name));
        LoadNow(i);
    }

    internal void RunPendingLoad()
    {
        if (pendingIndex < 0) return;
        int index = pendingIndex;
        pendingIndex = -1;
        if (Active.Index >= 0)
        {
            try { Unloading?.Invoke(Active); }
            catch (Exception e) { Lifecycle.Report(e, null, "Scene unloading"); }
        }
        world.ClearScene();
        var def = scenes[index];
        Active = new SceneInfo(def.Name, index);
        try { def.Build(); }
        catch (Exception e) { Lifecycle.Report(e, def.Name, "Scene build"); }
        try { Loaded?.Invoke(Active); }
        catch (Exception e) { Lifecycle.Report(e, null, "Scene loaded"); }
    }
}
