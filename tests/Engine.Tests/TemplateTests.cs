/*
 * Checks how JSON templates and live objects become new object trees. Template.Load parses and
 * validates a file, Instantiate builds a copy from it, and GameObject.Instantiate copies a tree
 * that already exists. TruckBody and TruckWheel write down what they can see in Awake, so the
 * tests can tell afterwards whether fields and references were set before the first wake-up. The
 * fault tests separate errors raised on loading from those raised on instantiating. Each test
 * makes its own TestHost first, since the assets and the world come from it.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Parts of a small truck template; each notes, as it wakes, what it can see of the copy.</summary>
public sealed class TruckBody : Behaviour
{
    /// <summary>
    /// The fields cover the kinds of value a template can hold: numbers, text, vectors, a rotation,
    /// a colour, an enum, and references to a transform, a component or a game object, alone or in
    /// an array or list. The JSON keys match these names, so renaming a field breaks the template
    /// text and the fault rows.
    /// </summary>
    public float TopSpeed;
    public int Gears;
    public string Label = "";
    public Vector3 Offset;
    public Quaternion Tilt = Quaternion.Identity;
    public Color Paint;
    public PrimitiveMesh Shape;
    public Transform? Hitch;
    public TruckWheel? FrontWheel;
    public GameObject? Cab;
    public TruckWheel[] Wheels = [];
    public List<Transform> Lights = new();
    /// <summary>
    /// Stays null until Awake has run; TruckWheel relies on that to tell whether its body woke
    /// first.
    /// </summary>
    public string? SeenInAwake;

    public override void Awake()
    {
        // Both wheels must be active for the count to reach 2, so a copy woken part by part would
        // report fewer.
        var all = GameObject.GetComponentsInChildren<TruckWheel>(); // active ones only
        SeenInAwake = $"fields:{(Hitch is not null && FrontWheel is not null && Cab is not null && Wheels.Length == 2)} wheels:{all.Length} active:{all.All(w => w.GameObject.ActiveInHierarchy)}";
    }
}

public sealed class TruckWheel : Behaviour
{
    /// <summary>
    /// The Rear wheel gives no Radius in the template, so this default must survive; Front
    /// overrides it with 0.6.
    /// </summary>
    public float Radius = 0.5f;
    public TruckBody? Body;
    public bool BodyAwakeBeforeMe;
    /// <summary>
    /// Holds only if the Body reference was set before this Awake and the root's component woke
    /// before those of its children.
    /// </summary>
    public override void Awake() => BodyAwakeBeforeMe = Body is not null && Body.SeenInAwake is not null;
}

public class TemplateTests
{
    /// <summary>
    /// References are paths from the template's root, not from the object that holds them: "."
    /// written inside Front or Rear means the truck itself. The field's type decides what is taken
    /// from the target, so "Front" yields a TruckWheel while "Cab" yields a GameObject. Tilt is
    /// given as Euler angles in degrees, and a component type may be written with or without its
    /// namespace.
    /// </summary>
    const string Truck = """
        {
          "name": "Truck", "tag": "Player", "layer": 3,
          "components": [ {
            "type": "TruckBody", "TopSpeed": 90.5, "Gears": 6, "Label": "Hauler", "Offset": [1, 2, 3],
            "Tilt": [0, 90, 0], "Paint": "#FF8800", "Shape": "Cylinder",
            "Hitch": { "ref": "Rear/Hitch" }, "FrontWheel": { "ref": "Front" }, "Cab": { "ref": "Cab" },
            "Wheels": [ { "ref": "Front" }, { "ref": "Rear" } ], "Lights": [ { "ref": "Cab/Lamp" } ]
          } ],
          "children": [
            { "name": "Cab", "position": [0, 1, 2], "children": [ { "name": "Lamp", "active": false } ] },
            { "name": "Front", "position": [0, 0, 1.5], "components": [ { "type": "TruckWheel", "Radius": 0.6, "Body": { "ref": "." } } ] },
            { "name": "Rear", "position": [0, 0, -1.5], "scale": 2,
              "components": [ { "type": "Engine.Tests.TruckWheel", "Body": { "ref": "." } } ],
              "children": [ { "name": "Hitch", "position": [0, 0, -0.5] } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_instantiates_with_fields_references_a_parent_and_a_pose_and_wakes_all_at_once()
    {
        using var t = new TestHost();
        t.WriteAsset("vehicles/truck.json", Truck);
        var template = Template.Load("vehicles/truck");
        var yard = new GameObject("Yard");
        yard.Transform.Position = new Vector3(100, 0, 0);

        // The pose is in world space even with a parent: the yard stands at x = 100, yet the copy
        // must end up at x = 10, not 110.
        var a = template.Instantiate(yard.Transform, new Vector3(10, 0, 5), MathX.Euler(0, 90, 0));
        var b = template.Instantiate();

        var body = a.GetComponent<TruckBody>()!;
        Assert.Equal(("Truck", "Player", 3), (a.Name, a.Tag, a.Layer));
        Assert.Same(yard.Transform, a.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), a.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), a.Transform.Rotation) < 1e-3f);
        Assert.Equal((90.5f, 6, "Hauler"), (body.TopSpeed, body.Gears, body.Label));
        Assert.Equal(new Vector3(1, 2, 3), body.Offset);
        // Rotations are compared by the angle between them, because rounding, or a quaternion with
        // all signs flipped, can differ in its components and still mean the same rotation.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), body.Tilt) < 1e-3f);
        Assert.Equal("#FF8800", body.Paint.ToHex());
        Assert.Equal(PrimitiveMesh.Cylinder, body.Shape);
        Assert.Same(a.Transform.Find("Rear/Hitch"), body.Hitch);
        Assert.Same(a.Transform.Find("Front")!.GetComponent<TruckWheel>(), body.FrontWheel);
        Assert.Same(a.Transform.Find("Cab")!.GameObject, body.Cab);
        // Array elements keep the order of the JSON list, Front and then Rear, which the check on
        // Wheels[1] below depends on.
        Assert.Equal([body.FrontWheel!, a.Transform.Find("Rear")!.GetComponent<TruckWheel>()!], body.Wheels);
        Assert.Same(a.Transform.Find("Cab/Lamp"), Assert.Single(body.Lights));
        // Waking the copy must not switch on an object the template marks inactive, and a
        // reference to such an object still resolves.
        Assert.False(a.Transform.Find("Cab/Lamp")!.GameObject.ActiveSelf);
        Assert.Equal(0.6f, body.FrontWheel!.Radius);
        Assert.Equal(0.5f, body.Wheels[1].Radius); // left at its default
        // A scale given as the single number 2 applies to x, y and z alike.
        Assert.Equal(new Vector3(2), a.Transform.Find("Rear")!.LocalScale);

        // everything was in place and active before the first Awake; then each part woke in creation order
        Assert.Equal("fields:True wheels:2 active:True", body.SeenInAwake);
        Assert.All(body.Wheels, w => Assert.True(w.BodyAwakeBeforeMe));
        // a second copy refers only to its own parts
        Assert.Same(b.Transform.Find("Rear/Hitch"), b.GetComponent<TruckBody>()!.Hitch);
        Assert.NotSame(body.Hitch, b.GetComponent<TruckBody>()!.Hitch);
        Assert.Null(b.Transform.Parent);
    }

    /// <summary>
    /// Each row holds the JSON text, the path the error must report and a fragment of its message.
    /// Paths start at $ for the root and count list items from zero, so the second child's first
    /// component is $.children[1].components[0]. A wrong key or value is reported at its own path,
    /// but a missing "type" has none, so the component that lacks it is named. Broken syntax is
    /// reported at the root.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "{ \"name\": \"A\", ", "$", "not valid JSON" },
        { "[1, 2]", "$", "expected an object" },
        { "{ \"name\": \"A\", \"colour\": \"red\" }", "$.colour", "unknown key 'colour'" },
        { "{ \"name\": 5 }", "$.name", "expected a string, found the number 5" },
        { "{ \"position\": [1, 2] }", "$.position", "expected 3 numbers, found 2" },
        { "{ \"layer\": 1.5 }", "$.layer", "expected a whole number" },
        { "{ \"components\": [ { \"TopSpeed\": 1 } ] }", "$.components[0]", "a component needs a \"type\"" },
        { "{ \"components\": [ { \"type\": \"NoSuchPart\" } ] }", "$.components[0].type", "unknown component type 'NoSuchPart'" },
        { "{ \"children\": [ {}, { \"components\": [ { \"type\": \"TruckBody\", \"Speed\": 1 } ] } ] }", "$.children[1].components[0].Speed", "TruckBody has no field 'Speed'" },
        { "{ \"components\": [ { \"type\": \"TruckBody\", \"TopSpeed\": \"fast\" } ] }", "$.components[0].TopSpeed", "expected a number, found the string \"fast\"" },
        { "{ \"components\": [ { \"type\": \"TruckBody\", \"Gears\": 2.5 } ] }", "$.components[0].Gears", "expected a whole number, found 2.5" },
        { "{ \"components\": [ { \"type\": \"TruckBody\", \"Gears\": 1e12 } ] }", "$.components[0].Gears", "out of range" },
        { "{ \"components\": [ { \"type\": \"TruckBody\", \"Shape\": \"Cube\" } ] }", "$.components[0].Shape", "'Cube' is not a PrimitiveMesh" },
        { "{ \"components\": [ { \"type\": \"TruckBody\", \"Paint\": \"#12\" } ] }", "$.components[0].Paint", "is not a colour" },
        { "{ \"components\": [ { \"type\": \"TruckBody\", \"Hitch\": \"Rear\" } ] }", "$.components[0].Hitch", "expected a reference" },
        { "{ \"components\": [ { \"type\": \"TruckBody\", \"Wheels\": [ { \"ref\": \"X\" }, 3 ] } ] }", "$.components[0].Wheels[1]", "expected a reference" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_template_fails_naming_the_file_and_the_json_path(string json, string jsonPath, string problem)
    {
        using var t = new TestHost();
        var file = t.WriteAsset("levels/bad.json", json);
        // These faults must surface from Load itself, before anything is instantiated.
        var e = Assert.Throws<TemplateException>(() => Template.Load("levels/bad"));
        Assert.Equal(file, e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The message starts with the file and then the path, each followed by a colon and a
        // space, so a log line alone is enough to find the fault.
        Assert.StartsWith($"{file}: {jsonPath}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Errors_found_while_instantiating_name_the_path_and_leave_nothing_behind()
    {
        using var t = new TestHost();
        using var log = EngineLog.Capture();
        var file = t.WriteAsset("levels/dangling.json", """
            { "name": "Level", "children": [ { "name": "Gate", "components": [ { "type": "TruckBody", "Hitch": { "ref": "Nowhere/Else" } } ] } ] }
            """);
        // Loading succeeds although the reference leads nowhere: reference targets are looked up
        // only on instantiating, so the error comes from the later call.
        var template = Template.Load("levels/dangling");
        // Counted after loading and before the failing call, so any difference later comes from a
        // half-built copy.
        int before = t.World.ObjectCount;

        var e = Assert.Throws<TemplateException>(() => template.Instantiate());
        Assert.Equal($"{file}: $.children[0].components[0].Hitch: no object 'Nowhere/Else' in the template", e.Message);
        // One frame passes before counting, so objects whose removal waits for the end of a frame
        // are gone too.
        t.Step();
        Assert.Equal(before, t.World.ObjectCount);
        Assert.Null(GameObject.Find("Gate"));
        // Inactive objects are searched as well, because a part left over from before the wake-up
        // could be missed by a search of active ones.
        Assert.Null(GameObject.FindObjectOfType<TruckBody>(includeInactive: true));

        // a missing template: the exception names it, and TryLoad logs it and gives none
        Assert.Contains("levels/none", Assert.Throws<TemplateException>(() => Template.Load("levels/none")).Message, StringComparison.Ordinal);
        Assert.Null(Template.TryLoad("levels/none"));
        Assert.True(log.Contains("template 'levels/none' not found", LogLevel.Error));
    }

    /// <summary>
    /// Offers the cases a copy must tell apart: references inside and outside the tree, a list and
    /// a dictionary holding references, an array of plain values and a simple number.
    /// </summary>
    public sealed class Linker : Behaviour
    {
        public Transform? Child;
        public GameObject? Outside;
        public List<Linker> Peers = new();
        public Dictionary<string, Transform> ByName = new();
        public int[] Numbers = [];
        public int Counter;
        public bool ChildSetInAwake;
        /// <summary>
        /// Assigned outright on each Awake, so on the copy it reflects the copy's own wake-up and
        /// not a value carried over from the source.
        /// </summary>
        public override void Awake() => ChildSetInAwake = Child is not null;
    }

    [Fact]
    public void Instantiate_copies_a_live_tree_with_references_remapped_into_the_copy()
    {
        using var t = new TestHost();
        var outside = new GameObject("Outside");
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(50, 0, 0);
        var root = new GameObject("Crate", parent.Transform);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var lid = new GameObject("Lid", root.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = root.AddComponent<Linker>();
        var b = lid.AddComponent<Linker>();
        a.Child = lid.Transform;
        a.Outside = outside;
        // The list refers to its own owner as well as to a component on the child, so remapping
        // has to cope with a cycle.
        a.Peers.AddRange([a, b]);
        a.ByName["lid"] = lid.Transform;
        a.Numbers = [1, 2, 3];
        a.Counter = 7;
        b.Enabled = false;

        var copy = GameObject.Instantiate(root);
        var ca = copy.GetComponent<Linker>()!;
        var cb = copy.Transform.Find("Lid")!.GetComponent<Linker>()!;

        Assert.Same(copy.Transform.Find("Lid"), ca.Child);
        Assert.Same(outside, ca.Outside); // outside the tree: shared
        // The elements are swapped for their counterparts in the copy, [a, b] becoming [ca, cb],
        // and the list itself is a new one.
        Assert.Equal([ca, cb], ca.Peers);
        Assert.NotSame(a.Peers, ca.Peers);
        Assert.Same(ca.Child, ca.ByName["lid"]);
        Assert.NotSame(a.Numbers, ca.Numbers);
        Assert.Equal([1, 2, 3], ca.Numbers);
        Assert.Equal(7, ca.Counter);
        Assert.False(cb.Enabled);
        Assert.True(ca.ChildSetInAwake);
        Assert.Same(lid.Transform, a.Child); // the original is untouched
        // Emptying the copy's list must leave the two entries in the source, which shows that the
        // lists are not shared.
        ca.Peers.Clear();
        Assert.Equal(2, a.Peers.Count);

        // no parent: the original's world pose; under a parent: its local pose, or its world pose when asked
        Assert.Null(copy.Transform.Parent);
        // The parent's x of 50 plus the local x of 1 gives 51.
        Assert.Equal(new Vector3(51, 2, 3), copy.Transform.Position);
        // Outside stands at the origin, so the kept local pose (1, 2, 3) is also the world
        // position; with worldPositionStays the result is (51, 2, 3) again.
        var local = GameObject.Instantiate(root, outside.Transform);
        Assert.Equal(new Vector3(1, 2, 3), local.Transform.Position);
        var world = GameObject.Instantiate(root, outside.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(51, 2, 3), world.Transform.Position);
        var placed = GameObject.Instantiate(root, new Vector3(0, 0, 9), Quaternion.Identity);
        // A given position moves only the root; the lid keeps its local offset, so (0, 0, 9) plus
        // (0, 1, 0) gives (0, 1, 9).
        Assert.Equal(new Vector3(0, 1, 9), placed.Transform.Find("Lid")!.Position);

        // Destroyed at once and not at the end of the frame, so the next line already meets a dead
        // source, which must be refused with an exception.
        EngineObject.DestroyImmediate(root);
        Assert.Throws<ArgumentException>(() => GameObject.Instantiate(root));
    }
}
