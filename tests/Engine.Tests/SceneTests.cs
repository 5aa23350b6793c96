/*
 * Checks the life of objects across scene loads, scenes made at run time and the closing of the
 * host. Setup registers two scenes, Menu and Yard, whose objects carry a Part that writes its
 * Awake, OnDisable and OnDestroy to the shared static Log, so a test can compare the exact order
 * of events. Since Log outlives a test, it is cleared at the start of those that read it and again
 * just before the action under test.
 */
namespace Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Static, because the parts that write to it are created inside scene builders that have no
    /// reference to the test.
    /// </summary>
    static readonly List<string> Log = new();
    static int staticCounter;

    sealed class Part : Behaviour
    {
        public string Label = "";
        public override void Awake() => Log.Add($"{Label}.Awake");
        public override void OnDisable() => Log.Add($"{Label}.OnDisable");
        public override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
    }

    /// <summary>Leaves something behind as it goes, as an explosion effect would.</summary>
    sealed class SpawnsOnDestroy : Behaviour
    {
        public override void OnDestroy() => new GameObject("Debris");
    }

    /// <summary>
    /// The object is switched off before the component is added, which holds Awake back until the
    /// label is set; otherwise the Awake line would be logged without its name.
    /// </summary>
    static Part Make(string name, string label, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false); // labelled before it wakes
        var p = go.AddComponent<Part>();
        p.Label = label;
        go.SetActive(true);
        return p;
    }

    static void Setup(HostOptions o)
    {
        o.Scenes.Add(new SceneDefinition("Menu", () =>
        {
            var root = Make("MenuRoot", "menu");
            Make("Button", "button", root.Transform);
            root.GameObject.AddComponent<SpawnsOnDestroy>();
            // Persistent objects survive loads, so a second visit to Menu must find the old
            // Services and not build another.
            if (GameObject.Find("Services") is null)
            {
                var services = Make("Services", "services");
                GameObject.DontDestroyOnLoad(services.GameObject);
                // Only the root is marked persistent; Audio survives as its child.
                Make("Audio", "audio", services.Transform);
            }
        }));
        o.Scenes.Add(new SceneDefinition("Yard", () => Make("YardRoot", "yard")));
        o.StartScene = 0;
    }

    [Fact]
    public void Loading_tears_the_old_scene_down_before_the_new_one_wakes_and_keeps_persistent_objects_statics_and_settings()
    {
        Log.Clear();
        using var t = new TestHost(Setup);
        var scenes = t.World.Scenes;
        var services = GameObject.Find("Services")!;
        var menu = GameObject.Find("MenuRoot")!;
        var loaded = new List<string>();
        // The start scene was loaded by the constructor, so these handlers see only the later
        // loads.
        scenes.Loaded += s => loaded.Add($"{s.Name}#{s.Index}");
        scenes.Unloading += s => Log.Add($"unloading {s.Name}");
        staticCounter = 41;
        Settings.SetInt("coins", 9);
        t.Step();
        Assert.Equal(new SceneInfo("Menu", 0), scenes.Active);
        Log.Clear();

        scenes.Load("Yard");
        Assert.True(scenes.IsLoadPending);
        Assert.True(menu.IsAlive()); // loads happen at the end of the frame
        t.Step();

        // A child goes before its parent, and the whole old scene is gone before the first Awake
        // of the new one.
        Assert.Equal(["unloading Menu", "button.OnDisable", "button.OnDestroy", "menu.OnDisable", "menu.OnDestroy", "yard.Awake"], Log);
        Assert.Equal(["Yard#1"], loaded);
        Assert.Equal(new SceneInfo("Yard", 1), scenes.Active);
        Assert.False(menu.IsAlive());
        Assert.Null(GameObject.Find("Button"));
        Assert.Null(GameObject.Find("Debris")); // made by an OnDestroy of the old scene: gone with it
        Assert.NotNull(GameObject.Find("YardRoot"));
        Assert.Same(services, GameObject.Find("Services"));
        Assert.NotNull(GameObject.Find("Services/Audio"));
        Assert.True(services.IsPersistent);
        Assert.Equal(41, staticCounter);
        Assert.Equal(9, Settings.GetInt("coins"));

        // back by index: a fresh copy of the scene, the persistent objects not woken again
        Log.Clear();
        scenes.Load(0);
        t.Step();
        // No line from services or audio: they were neither destroyed nor woken again.
        Assert.Equal(["yard.OnDisable", "yard.OnDestroy", "menu.Awake", "button.Awake"], Log.Where(l => !l.StartsWith("unloading", StringComparison.Ordinal)));
        Assert.NotSame(menu, GameObject.Find("MenuRoot"));
        Assert.Single(GameObject.FindObjectsOfType<Part>(), p => p.Label == "services");

        // unknown scenes are refused with a log line and nothing changes
        using var log = EngineLog.Capture();
        scenes.Load("Nowhere");
        scenes.Load(7);
        t.Step();
        Assert.False(scenes.IsLoadPending);
        Assert.Equal("Menu", scenes.Active.Name);
        Assert.True(log.Contains("Scene 'Nowhere' is not in the build", LogLevel.Error));
        Assert.True(log.Contains("Scene index 7 is not in the build", LogLevel.Error));
    }

    [Fact]
    public void Closing_the_host_destroys_every_object_persistent_ones_too()
    {
        Log.Clear();
        // No using here, since Dispose is the action being tested and the log is read after it.
        var t = new TestHost(Setup);
        t.Step();
        Log.Clear();
        t.Dispose();
        Assert.Contains("services.OnDestroy", Log);
        Assert.Contains("audio.OnDestroy", Log);
        Assert.Contains("menu.OnDestroy", Log);
        Assert.False(World.IsRunning);
    }

    [Fact]
    public void A_made_scene_keeps_its_objects_through_loads_until_it_is_unloaded()
    {
        Log.Clear();
        using var t = new TestHost(Setup);
        var scenes = t.World.Scenes;
        var core = scenes.CreateScene("Core");
        Assert.Same(core, scenes.GetSceneByName("Core"));
        // A name can be taken by only one loaded scene at a time.
        Assert.Throws<ArgumentException>(() => scenes.CreateScene("Core"));

        var kept = Make("Kept", "kept");
        var child = Make("Child", "child", kept.Transform);
        scenes.MoveGameObjectToScene(kept.GameObject, core);
        // Only a root can be moved; a child belongs to the scene of its root, as the next line
        // shows.
        Assert.Throws<ArgumentException>(() => scenes.MoveGameObjectToScene(child.GameObject, core));
        Assert.Same(core, child.GameObject.Scene);
        // Objects built by a registered scene report no made scene.
        Assert.Null(GameObject.Find("MenuRoot")!.Scene);

        // LoadNow acts inside the call, so no frame has to be stepped.
        scenes.LoadNow("Yard");
        scenes.LoadNow("Menu");
        Assert.True(kept.IsAlive() && child.IsAlive());
        Assert.Equal([kept.GameObject], core.GetRootObjects());
        // taken out from under its root, an object stays in the made scene
        child.Transform.SetParent(null);
        scenes.LoadNow("Yard");
        Assert.True(child.IsAlive());
        // The detached child now counts as a second root next to Kept.
        Assert.Equal(2, core.RootCount);

        Log.Clear();
        scenes.UnloadScene(core);
        // As separate roots they go one after the other, Kept first; as parent and child, the
        // child would have gone first.
        Assert.Equal(["kept.OnDisable", "kept.OnDestroy", "child.OnDisable", "child.OnDestroy"], Log);
        Assert.False(core.IsLoaded);
        Assert.Null(scenes.GetSceneByName("Core"));
        // The name is free again after the unload, and using it gives a new scene object.
        Assert.NotSame(core, scenes.CreateScene("Core"));
    }

    [Fact]
    public void A_made_scene_ends_with_its_game()
    {
        // Declared outside the using block so that the handle can still be asked after the host is
        // gone.
        Scene core;
        using (var t = new TestHost(Setup))
        {
            core = t.World.Scenes.CreateScene("Core");
            Assert.True(core.IsValid);
        }

        Assert.False(core.IsLoaded);
        Assert.False(core.IsValid);
    }
}
