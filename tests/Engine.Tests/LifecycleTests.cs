namespace Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Calls = new();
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
                new GameObject("Q", parent.Transform).AddComponent<Recorder>().Label = "2";
                parent.SetActive(true);
            },
            ["1.Awake", "1.OnEnable", "2.Awake", "2.OnEnable", "1.Start", "2.Start", "1.FixedUpdate", "2.FixedUpdate", "1.Update", "2.Update", "1.LateUpdate", "2.LateUpdate"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_runs_in_order(string name, Action<World> setup, string[] expected)
    {
        using var t = new TestHost();
        Recorder.Calls.Clear();
        setup(t.World);
        Time.FixedDeltaTime = (float)HeadlessHost.FrameSeconds; // one fixed step in each frame
        t.Step(1);
        Assert.True(expected.SequenceEqual(Recorder.Calls), $"{name}: {string.Join(", ", Recorder.Calls)}");
    }

    [Fact]
    public void Deactivation_and_destroy_raise_disable_and_destroy_once()
    {
        using var t = new TestHost();
        Recorder.Calls.Clear();
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        t.Step();
        Recorder.Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        EngineObject.Destroy(parent);
        Assert.Same(child, GameObject.Find("C")); // still there until the frame ends
        t.Step();

        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy"], Recorder.Calls);
        Assert.Null(GameObject.Find("C"));
        Assert.False(child.IsAlive());
        Assert.Null(child.GetComponent<Recorder>());
        Assert.Empty(GameObject.FindObjectsOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void A_failing_callback_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        using var log = EngineLog.Capture();
        Recorder.Calls.Clear();
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Recorder>().Label = "g";
        t.Step();
        Assert.Contains("g.Update", Recorder.Calls);
        Assert.True(log.Contains("Update failed on Bad (Thrower)", LogLevel.Error));
    }

    [Fact]
    public void Finds_by_name_path_tag_and_type()
    {
        using var t = new TestHost();
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform) { Tag = "Finish" };
        var hidden = new GameObject("Hidden", root.Transform) { Tag = "Finish" };
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        Assert.Same(a, GameObject.Find("A"));
        Assert.Same(a, GameObject.Find("Root/A"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(a, GameObject.FindWithTag("Finish"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Finish"));
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
        Assert.NotNull(GameObject.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(hidden.Transform, root.Transform.Find("Hidden"));
    }
}
