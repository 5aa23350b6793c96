/*
 * Pins down when a component's callbacks run and when a destroyed object disappears. Recorder
 * components write each callback to one static list; a test clears it, changes the scene, steps
 * the host, and compares the list with the expected order. Awake, OnEnable and OnDisable come at
 * once from the call that changes the state, while Start and the updates wait for a frame. Destroy
 * waits for the frame's end, DestroyImmediate does not.
 */
namespace Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The list is shared by all recorders, so calls from several objects fall into one order. It
    /// also outlives a test, which is why tests clear it before they compare.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Read at each call and not stored, so callbacks that run before it is set are logged with
        /// an empty name, as in ".Awake".
        /// </summary>
        public string Label = "";
        void Log(string what) => Calls.Add($"{Label}.{what}");
        public override void Awake() => Log("Awake");
        public override void OnEnable() => Log("OnEnable");
        public override void Start() => Log("Start");
        public override void FixedUpdate() => Log("FixedUpdate");
        public override void Update() => Log("Update");
        public override void LateUpdate() => Log("LateUpdate");
        public override void OnDisable() => Log("OnDisable");
        public override void OnDestroy() => Log("OnDestroy");
    }

    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>Looks for an active marker below it as it wakes, as a prefab's root script does.</summary>
    sealed class SeesChildren : Behaviour
    {
        /// <summary>
        /// Kept apart because the child must be visible in both callbacks, Awake being the earlier
        /// and harder one.
        /// </summary>
        public Marker? FoundInAwake, FoundInEnable;
        public override void Awake() => FoundInAwake = GetComponentInChildren<Marker>();
        public override void OnEnable() => FoundInEnable = GetComponentInChildren<Marker>();
    }

    sealed class Marker : Behaviour;

    /// <summary>Destroys its neighbour at once while the object is being activated.</summary>
    sealed class DestroysNeighbour : Behaviour
    {
        public Component? Victim;
        public override void OnEnable() => DestroyImmediate(Victim);
    }

    /// <summary>
    /// On an active object, Awake and OnEnable have already run inside AddComponent when the label
    /// is set. Callers that want them labelled switch the object off first.
    /// </summary>
    static Recorder Rec(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    public static TheoryData<string, Action<World>, string[]> Cases() => new()
    {
        {
            "add to active object, one frame",
            w => { var go = new GameObject("A"); go.AddComponent<Recorder>().Label = "a"; },
            // Awake and OnEnable run inside AddComponent, before the label is set
            [".Awake", ".OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"]
        },
        {
            "add to inactive object wakes at first activation",
            w =>
            {
                var go = new GameObject("B");
                go.SetActive(false);
                go.AddComponent<Recorder>().Label = "b";
                // A divider: had adding to an inactive object woken the component, its calls would
                // stand before this mark.
                Recorder.Calls.Add("--");
                go.SetActive(true);
            },
            ["--", "b.Awake", "b.OnEnable", "b.Start", "b.FixedUpdate", "b.Update", "b.LateUpdate"]
        },
        {
            "disabled component wakes but does not start",
            w =>
            {
                var go = new GameObject("C");
                go.SetActive(false);
                var r = go.AddComponent<Recorder>();
                r.Label = "c";
                // Set before the first activation. Awake depends only on the object being active;
                // OnEnable, Start and the updates also need the component enabled, so "c.Awake"
                // stands alone.
                r.Enabled = false;
                go.SetActive(true);
            },
            ["c.Awake"]
        },
        {
            "creation order within a phase",
            w =>
            {
                var parent = new GameObject("P");
                parent.SetActive(false);
                parent.AddComponent<Recorder>().Label = "1";
                // The child is active itself but sits under an inactive parent, so it does not
                // wake yet. On activation each component gets Awake and OnEnable together before
                // the next one's turn, whereas Start and the updates go through all components
                // phase by phase.
                new GameObject("Q", parent.Transform).AddComponent<Recorder>().Label = "2";
                parent.SetActive(true);
            },
            ["1.Awake", "1.OnEnable", "2.Awake", "2.OnEnable", "1.Start", "2.Start", "1.FixedUpdate", "2.FixedUpdate", "1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate"]
        },
        {
            "destroyed in its first frame still runs that frame, then goes at its end",
            w =>
            {
                var go = new GameObject("D");
                go.SetActive(false);
                Rec(go, "d");
                go.SetActive(true);
                // Only marks the object. The frame that follows still runs in full, with Start,
                // and the removal comes after LateUpdate.
                EngineObject.Destroy(go);
            },
            ["d.Awake", "d.OnEnable", "d.Start", "d.FixedUpdate", "d.Update", "d.LateUpdate", "d.OnDisable", "d.OnDestroy"]
        },
        {
            "never active: destroyed without a callback",
            w =>
            {
                var go = new GameObject("E");
                go.SetActive(false);
                Rec(go, "e");
                // It never woke, so it gets neither OnDisable nor OnDestroy: the closing callbacks
                // pair with the opening ones.
                EngineObject.Destroy(go);
            },
            []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_runs_in_order(string name, Action<World> setup, string[] expected)
    {
        using var t = new TestHost();
        // After the host is made and before the setup, so that the list holds just this case's
        // calls.
        Recorder.Calls.Clear();
        setup(t.World);
        // With the fixed step as long as a frame, FixedUpdate runs exactly once in the single
        // step; another length could give none or several.
        Time.FixedDeltaTime = (float)HeadlessHost.FrameSeconds; // one fixed step in each frame
        t.Step(1);
        // Compared by hand so that a failure names the case and prints the calls that were really
        // made.
        Assert.True(expected.SequenceEqual(Recorder.Calls), $"{name}: {string.Join(", ", Recorder.Calls)}");
    }

    /// <summary>Started, running objects: P (active) with child C (recorder "c"), and O (inactive) to move C under.</summary>
    public static TheoryData<string, Action<GameObject, GameObject, GameObject>, string[], bool> ActivationCases() => new()
    {
        { "parent off and on", (p, c, o) => { p.SetActive(false); p.SetActive(true); }, ["c.OnDisable", "c.OnEnable"], true },
        { "child off while parent off: nothing more", (p, c, o) => { p.SetActive(false); c.SetActive(false); p.SetActive(true); }, ["c.OnDisable"], false },
        { "setting the same state twice calls once", (p, c, o) => { c.SetActive(false); c.SetActive(false); c.SetActive(true); c.SetActive(true); }, ["c.OnDisable", "c.OnEnable"], true },
        { "component off and on", (p, c, o) => { var r = c.GetComponent<Recorder>()!; r.Enabled = false; r.Enabled = true; }, ["c.OnDisable", "c.OnEnable"], true },
        { "component off while its object is off: no second OnDisable", (p, c, o) => { c.SetActive(false); c.GetComponent<Recorder>()!.Enabled = false; c.SetActive(true); }, ["c.OnDisable"], false },
        { "moved under an inactive parent and back", (p, c, o) => { c.Transform.SetParent(o.Transform); c.Transform.SetParent(p.Transform); }, ["c.OnDisable", "c.OnEnable"], true },
        { "moved under an inactive parent that is then switched on", (p, c, o) => { c.Transform.SetParent(o.Transform); o.SetActive(true); }, ["c.OnDisable", "c.OnEnable"], true },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void Activation_changes_raise_enable_and_disable_once_per_change(string name, Action<GameObject, GameObject, GameObject> change, string[] expected, bool activeAfter)
    {
        using var t = new TestHost();
        var p = new GameObject("P");
        var c = new GameObject("C", p.Transform);
        Rec(c, "c");
        var o = new GameObject("O");
        o.SetActive(false);
        // Uses up Start before the list is cleared, so a "c.Start" seen later could only be a
        // second one.
        t.Step();
        Recorder.Calls.Clear();

        // No step comes between the change and the comparison: the callbacks must have run when
        // the change returns.
        change(p, c, o);
        Assert.True(expected.SequenceEqual(Recorder.Calls), $"{name}: {string.Join(", ", Recorder.Calls)}");
        Assert.Equal(activeAfter, c.ActiveInHierarchy && c.GetComponent<Recorder>()!.IsActiveAndEnabled);

        Recorder.Calls.Clear();
        // One more frame shows that the flags match what really happens: the component is updated
        // exactly when it is reported active.
        t.Step();
        Assert.Equal(activeAfter, Recorder.Calls.Contains("c.Update")); // Start ran once, at the first activation
        Assert.DoesNotContain("c.Start", Recorder.Calls);
    }

    [Fact]
    public void Activation_sets_the_whole_tree_before_the_first_callback()
    {
        using var t = new TestHost();
        var root = new GameObject("Root");
        root.SetActive(false);
        // Added before the child exists, so it wakes first. GetComponentInChildren skips inactive
        // objects by default, so it finds the marker only if the child already counts as active by
        // then.
        var sees = root.AddComponent<SeesChildren>();
        var marker = new GameObject("Child", root.Transform).AddComponent<Marker>();

        root.SetActive(true);
        Assert.Same(marker, sees.FoundInAwake);
        Assert.Same(marker, sees.FoundInEnable);

        // a component destroyed by a neighbour's OnEnable during activation does not make the next one miss its wake
        var go = new GameObject("Busy");
        go.SetActive(false);
        var killer = go.AddComponent<DestroysNeighbour>();
        // The victim sits between the killer and the last component. It is removed before its own
        // turn, so it never wakes and logs nothing; an index that did not allow for the shorter
        // list would skip the last one.
        killer.Victim = Rec(go, "victim");
        var last = Rec(go, "last");
        Recorder.Calls.Clear();
        go.SetActive(true);
        Assert.Equal(["last.Awake", "last.OnEnable"], Recorder.Calls);
        // The field still holds the reference to the destroyed component; OrNull is what turns it
        // into null.
        Assert.Null(killer.Victim.OrNull());
        Assert.Same(last, go.GetComponent<Recorder>());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_the_object_is_absent_everywhere()
    {
        using var t = new TestHost();
        Recorder.Calls.Clear();
        var parent = new GameObject("P") { Tag = "Player" };
        var child = new GameObject("C", parent.Transform);
        // The recorder sits on the child while the parent is destroyed, so what follows also shows
        // that destruction reaches down the tree.
        var rec = Rec(child, "c");
        var keep = new GameObject("Keep");
        t.Step();
        Recorder.Calls.Clear();

        EngineObject.Destroy(parent);
        Assert.True(child.IsAlive());
        Assert.Same(child, GameObject.Find("C")); // still there until the frame ends
        t.Step();

        // FixedUpdate is filtered out because the fixed step is not set here, so its count per
        // frame is not what this test is about. Update and LateUpdate still run before the object
        // goes.
        Assert.Equal(["c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy"], Recorder.Calls.Where(c => c != "c.FixedUpdate"));
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rec.IsAlive());
        // The C# reference is still there; only the engine's view of the object has ended, which
        // IsAlive and OrNull report.
        Assert.Null(rec.OrNull());
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(GameObject.Find("C"));
        Assert.Null(GameObject.Find("P/C"));
        Assert.Null(GameObject.FindWithTag("Player"));
        // Asking a destroyed object for a component answers null and does not throw.
        Assert.Null(child.GetComponent<Recorder>());
        Assert.Empty(GameObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.DoesNotContain(parent, t.World.RootObjects());
        Assert.True(keep.IsAlive());

        // destroying again, or a destroyed thing, is harmless
        EngineObject.Destroy(parent);
        EngineObject.DestroyImmediate(rec);
        // Runs the end of a frame once more, when a destroy queued a second time would be carried
        // out.
        t.Step();
    }

    [Fact]
    public void Destroy_forms_immediate_component_delayed_and_chained()
    {
        using var t = new TestHost();
        Recorder.Calls.Clear();

        // immediate: callbacks have run when the call returns
        var now = new GameObject("Now");
        Rec(now, "n");
        EngineObject.DestroyImmediate(now);
        Assert.Equal([".Awake", ".OnEnable", "n.OnDisable", "n.OnDestroy"], Recorder.Calls); // labelled after the add
        Assert.False(now.IsAlive());

        // a component alone: the object stays
        var holder = new GameObject("Holder");
        var part = Rec(holder, "part");
        // Destroying a component waits for the frame's end just as it does for an object, hence
        // the step before the checks.
        EngineObject.Destroy(part);
        t.Step();
        Assert.True(holder.IsAlive());
        Assert.Null(holder.GetComponent<Recorder>());
        Assert.Single(holder.GetComponents<Component>()); // only the transform

        // delayed on game time: frozen at a time scale of 0
        var later = new GameObject("Later");
        // 0.5 s is 30 frames at full speed. The 60 frames at time scale 0 count for nothing, so
        // after them the object lives through 29 more and goes in the 30th.
        EngineObject.Destroy(later, 0.5f);
        Time.TimeScale = 0f;
        t.Step(60);
        Assert.True(later.IsAlive());
        Time.TimeScale = 1f;
        t.Step(29);
        Assert.True(later.IsAlive());
        t.Step(1);
        Assert.False(later.IsAlive());

        // a pending delayed destroy does not hold back a plain one
        var both = new GameObject("Both");
        EngineObject.Destroy(both, 10f);
        // Two requests for one object: the earlier one wins, here the end of this frame and not 10
        // s later.
        EngineObject.Destroy(both);
        t.Step();
        Assert.False(both.IsAlive());

        // a destroy asked for by an OnDestroy still happens in the same frame
        var first = new GameObject("First");
        var second = new GameObject("Second");
        // First's OnDestroy asks for Second while the frame's destroys are already being worked
        // off, so that work must go on until no request is left. One step is enough for both.
        first.AddComponent<DestroyOnDestroy>().Other = second;
        EngineObject.Destroy(first);
        t.Step();
        Assert.False(second.IsAlive());
    }

    sealed class DestroyOnDestroy : Behaviour
    {
        public GameObject? Other;
        public override void OnDestroy() => Destroy(Other);
    }

    [Fact]
    public void A_failing_callback_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        using var log = EngineLog.Capture();
        Recorder.Calls.Clear();
        // Made before Good, and components update in creation order, so the exception comes first
        // and Good's update shows that the phase went on.
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Recorder>().Label = "g";
        t.Step();
        Assert.Contains("g.Update", Recorder.Calls);
        // The message names the callback, the object and the component type, enough to find the
        // culprit in a scene.
        Assert.True(log.Contains("Update failed on Bad (Thrower)", LogLevel.Error));
    }

    [Fact]
    public void Finds_by_name_path_tag_and_type()
    {
        using var t = new TestHost();
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform) { Tag = "Finish" };
        // Has the same tag as A and carries the only recorder, so each search below has an
        // inactive object it could wrongly return.
        var hidden = new GameObject("Hidden", root.Transform) { Tag = "Finish" };
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        Assert.Same(a, GameObject.Find("A"));
        Assert.Same(a, GameObject.Find("Root/A"));
        // A leading slash starts the path at a root object; without one, both a bare name and a
        // path from the root are found too.
        Assert.Same(a, GameObject.Find("/Root/A"));
        Assert.Same(root, GameObject.Find("/Root"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Root/Hidden"));
        Assert.Same(a, GameObject.FindWithTag("Finish"));
        // Two objects carry the tag, but only the active one is counted.
        Assert.Single(GameObject.FindGameObjectsWithTag("Finish"));
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
        Assert.NotNull(GameObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        // Unlike GameObject.Find, a transform's own Find also reaches inactive children.
        Assert.Same(hidden.Transform, root.Transform.Find("Hidden"));
        // The search needs includeInactive, as it starts from an object that is switched off. Root
        // then climbs to the top of the tree from whichever transform was found.
        Assert.Same(root.Transform, hidden.GetComponentInParent<Transform>(includeInactive: true)!.Root);
    }
}
