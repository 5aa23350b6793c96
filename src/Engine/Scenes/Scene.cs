namespace Engine.Scenes;

/// <summary>
/// A named scene made at run time beside the gameplay scene (a home for services' objects): scene
/// loads never unload it, so its objects live until it is unloaded or the game ends.
/// </summary>
public sealed class Scene
{
    readonly World world;

    internal Scene(World world, string name)
    {
        this.world = world;
        Name = name;
    }

    public string Name { get; }

    /// <summary>False once unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Loaded in the game that is running now (a scene of an ended game is not).</summary>
    public bool IsValid => IsLoaded && !world.IsDisposed && World.IsRunning && World.Current == world;

    public int RootCount
    {
        get
        {
            int n = 0;
            foreach (var go in world.RootObjects())
                if (go.scene == this) n++;
            return n;
        }
    }

    /// <summary>The live root objects of this scene in creation order.</summary>
    public GameObject[] GetRootObjects()
    {
        var roots = new List<GameObject>();
        GetRootObjects(roots);
        return roots.ToArray();
    }

    public void GetRootObjects(List<GameObject> result)
    {
        result.Clear();
        if (!IsLoaded) return;
        foreach (var go in world.RootObjects())
            if (go.scene == this) result.Add(go);
    }

    public override string ToString() => Name;
}
