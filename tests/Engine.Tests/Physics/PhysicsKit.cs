/*
 * Builds the objects the physics tests share: ground, boxes, balls, a truck and a trailer coupled
 * to it, plus behaviours that log contacts or move a body. The builders take no host, so a test
 * opens its TestHost before calling them. Pivots sit at the foot of each shape, which lets a
 * position with y = 0 stand on the default ground. Several tests rely on the exact sizes and wheel
 * positions here, so a changed number has to be followed there.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Builders for small physics scenes and a recorder of contact callbacks.</summary>
static class PhysicsKit
{
    /// <summary>
    /// The area is centred, so its edges lie at half the size: a depth of 20 ends at z = 10.
    /// Without a center it lies at the origin.
    /// </summary>
    public static GroundArea Ground(float width = 200f, float depth = 200f, Vector3? center = null)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = center ?? Vector3.Zero;
        var g = go.AddComponent<GroundArea>();
        g.Size = new Vector2(width, depth);
        return g;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool dynamic = false,
        bool kinematic = false, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        // Lifts the collider by half its height so that the pivot is at the bottom face.
        c.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        // With neither flag set the box is a bare collider without a Rigidbody, and mass is
        // ignored.
        if (dynamic || kinematic)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = kinematic;
        }
        return go;
    }

    /// <summary>
    /// Unlike Box, a ball gets a body unless dynamic is false.
    /// </summary>
    public static GameObject Ball(string name, Vector3 position, float radius, bool dynamic = true, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Center = new Vector3(0f, radius, 0f);
        if (dynamic) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    /// <summary>
    /// A truck: a box body 2.4 x 2.5 x 6 m with its pivot on the ground, front wheels at z = +1.8 and
    /// rear wheels at z = -1.7 (wheelbase 3.5 m).
    /// </summary>
    public static VehicleController Truck(string name, Vector3 position, float yawDegrees = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 2000f;
        var body = new GameObject("Body", go.Transform);
        // Shifts the 6 m body forward, so it spans z = -2.7 to +3.3 around the pivot.
        body.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        var c = body.AddComponent<BoxCollider>();
        c.Size = new Vector3(2.4f, 2.5f, 6f);
        c.Center = new Vector3(0f, 1.25f, 0f);
        // The order is front left, front right, rear left, rear right, and tests index the wheels
        // by it. A centre height of 0.5 equals the radius, so the wheels touch y = 0.
        foreach (var (x, z, steers) in new[] { (-1f, 1.8f, true), (1f, 1.8f, true), (-1f, -1.7f, false), (1f, -1.7f, false) })
        {
            var w = new GameObject(steers ? "FrontWheel" : "RearWheel", go.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            var wheel = w.AddComponent<VehicleWheel>();
            wheel.Steers = steers;
            wheel.Radius = 0.5f;
        }
        var v = go.AddComponent<VehicleController>();
        // Gear changes take no time by default; a test about shifting sets its own duration.
        v.ShiftTime = 0f;
        return v;
    }

    /// <summary>A trailer whose kingpin sits at the truck's rear axle; its axle is 7 m behind the kingpin.</summary>
    public static Rigidbody TrailerFor(VehicleController truck, out TrailerHitch hitch)
    {
        var hitchWorld = truck.RearAxle;
        var go = new GameObject("Trailer");
        // The pivot goes 4 m behind the hitch and the wheels 3 m behind the pivot, which makes the
        // 7 m. For a truck at the origin the hitch is at z = -1.7, the pivot at -5.7 and the axle
        // at -8.7. The 9 m box then starts at z = -1.2 and overlaps the cab body, so contact
        // between the two must not count as a hit.
        go.Transform.Position = new Vector3(hitchWorld.X, 0f, hitchWorld.Z) - truck.Transform.Forward * 4f;
        go.Transform.Rotation = truck.Transform.Rotation;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1500f;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(2.4f, 2.8f, 9f);
        c.Center = new Vector3(0f, 1.4f, 0f);
        foreach (var x in new[] { -1f, 1f })
        {
            var w = new GameObject("TrailerWheel", go.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, -3f);
            w.AddComponent<VehicleWheel>().Radius = 0.5f;
        }
        hitch = truck.AddComponent<TrailerHitch>();
        hitch.Trailer = rb;
        return rb;
    }

    /// <summary>
    /// Leaves out the height, because the points compared, such as hitch and axle, may lie at
    /// different heights.
    /// </summary>
    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>Writes every contact callback it hears as "Enter Other 5.00", "TriggerStay Other", ...</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Speeds and Points get one entry per "Enter" event, so index i belongs to the i-th Enter and
    /// not to Events[i].
    /// </summary>
    public readonly List<float> Speeds = new();
    public readonly List<Vector3> Points = new();

    public override void OnCollisionEnter(Collision c) => Add("Enter", c);
    public override void OnCollisionStay(Collision c) => Add("Stay", c);
    public override void OnCollisionExit(Collision c) => Add("Exit", c);
    public override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter " + other.Name);
    public override void OnTriggerStay(Collider other) => Events.Add("TriggerStay " + other.Name);
    public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit " + other.Name);

    void Add(string what, Collision c)
    {
        // The text holds just the kind and the collider's name; the impact speed goes to Speeds.
        Events.Add(what + " " + c.Collider.Name);
        if (what != "Enter") return;
        Speeds.Add(c.RelativeVelocity.Length());
        Points.Add(c.GetContact(0).Point);
    }

    /// <summary>
    /// The added space makes the prefix match a whole kind: "TriggerEnter" counts, a bare "Trigger"
    /// finds nothing.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix + " ", StringComparison.Ordinal));
}

/// <summary>Pushes its body along a fixed velocity every step (a stand-in for a driven thing).</summary>
sealed class Mover : Behaviour
{
    public Vector3 Velocity;
    public bool Kinematic;

    public override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        // Aims one step ahead of the current position, so the body covers Velocity metres per
        // second whatever the step length.
        if (Kinematic) rb.MovePosition(rb.Position + Velocity * Time.FixedDeltaTime);
    }
}
