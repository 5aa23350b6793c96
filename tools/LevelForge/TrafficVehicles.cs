/*
 * Builds a car, a van and a gift bike as node trees and writes each to its own JSON file in the
 * assets' vehicles folder. Write is the entry point and Save turns one tree into text. The car and
 * van share a body from Moving and their wheels from Wheels, while the bike is put together
 * separately. Roads refer to a vehicle by the path constants, so Write has to run before those
 * paths lead to a file.
 */
using System.Numerics;
using System.Text;

namespace LevelForge;

/// <summary>
/// The vehicles the levels send along their roads, and the gift bike: a car and a van with a
/// flashing light bar, kinematic and tagged as obstacles so a hit costs a life, and a bike whose
/// collider is a trigger on the bike layer, so it is tapped but never blocks the truck.
/// </summary>
static class TrafficVehicles
{
    /// <summary>
    /// Relative to the assets folder and without the .json that Save adds. Folder and name are
    /// spelled out again in Write, so a rename must be made in both places.
    /// </summary>
    public const string Car = "vehicles/traffic_car";
    public const string Van = "vehicles/traffic_van";
    public const string Bike = "vehicles/gift_bike";

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Can be run repeatedly: an existing folder is kept and each of the three files is
    /// overwritten.
    /// </summary>
    public static void Write(string assets)
    {
        var folder = Path.Combine(assets, "vehicles");
        Directory.CreateDirectory(folder);
        Save(folder, "traffic_car", TrafficCar());
        Save(folder, "traffic_van", TrafficVan());
        Save(folder, "gift_bike", GiftBike());
        Console.WriteLine("wrote the traffic vehicles and the gift bike to " + folder);
    }

    /// <summary>
    /// The whole tree is built in memory before the file is opened, so a failure while writing the
    /// nodes leaves the old file untouched.
    /// </summary>
    static void Save(string folder, string name, Node root)
    {
        var s = new StringBuilder();
        root.Write(s, 0);
        File.WriteAllText(Path.Combine(folder, name + ".json"), s.Append('\n').ToString());
    }

    /// <summary>The body every road vehicle shares: kinematic, an obstacle, and it tells its road when it hits the player.</summary>
    static Node Moving(string name, string comment, Vector3 size) =>
        new Node(name) { Comment = comment }.Tagged(Props.Hitable)
            .With(new Comp("Rigidbody").Set("Mass", 1200f).Set("IsKinematic", true))
            .With(new Comp("BoxCollider").Set("Size", size).Set("Center", V(0, size.Y / 2, 0)))
            .With(new Comp("CollisionEvent"))
            .With(new Comp("CameraShake"));

    /// <summary>
    /// The cabin spans heights 0.9 to 1.5, ending level with the top of the collider. The glass is
    /// 2 cm wider than the cabin but shorter, so it shows only at the sides. Half the length, 2.2
    /// m, has to fit in RouteDriver's CrossingHalfWidth of 4.5 together with half the truck; a
    /// longer vehicle needs that value raised.
    /// </summary>
    static Node TrafficCar()
    {
        var n = Moving("TrafficCar", "A car of the road's traffic; the road drives it.", V(2.0f, 1.5f, 4.4f))
            .Add(Props.Mesh("Body", "Box", V(0, 0.6f, 0), V(2.0f, 0.7f, 4.4f), "#D9482B"))
            .Add(Props.Mesh("Cabin", "Box", V(0, 1.2f, -0.2f), V(1.8f, 0.6f, 2.3f), "#D9482B"))
            .Add(Props.Mesh("Glass", "Box", V(0, 1.2f, -0.2f), V(1.82f, 0.45f, 2.0f), "#9FD3F0"))
            .Add(Props.Mesh("HeadlightL", "Box", V(-0.65f, 0.7f, 2.21f), V(0.4f, 0.2f, 0.04f), "#FFF4C0", emissive: true))
            .Add(Props.Mesh("HeadlightR", "Box", V(0.65f, 0.7f, 2.21f), V(0.4f, 0.2f, 0.04f), "#FFF4C0", emissive: true));
        return Wheels(n, 0.9f, 1.4f);
    }

    /// <summary>
    /// LightBar finds its lamps by name, so BarLeft and BarRight must match the nodes added below.
    /// The right one starts off, so exactly one side is lit at first. The stripe is wider than the
    /// body but shorter, so it shows on the sides, while the glass is narrower and reaches 2.5 cm
    /// past the front.
    /// </summary>
    static Node TrafficVan()
    {
        var n = Moving("TrafficVan", "A van with a light bar that flashes left and right; the road drives it.", V(2.2f, 2.4f, 5.2f))
            .With(new Comp("LightBar").Ref("leftLight", "BarLeft").Ref("rightLight", "BarRight").Set("interval", 0.35f))
            .Add(Props.Mesh("Body", "Box", V(0, 1.25f, 0), V(2.2f, 2.0f, 5.2f), "#ECEAE2"))
            .Add(Props.Mesh("Stripe", "Box", V(0, 1.1f, 0), V(2.24f, 0.35f, 5.0f), "#2F6DB5"))
            .Add(Props.Mesh("Glass", "Box", V(0, 1.75f, 2.0f), V(2.05f, 0.6f, 1.25f), "#9FD3F0"))
            .Add(Props.Mesh("Bar", "Box", V(0, 2.32f, 1.2f), V(1.6f, 0.14f, 0.4f), "#2B2D31"))
            .Add(Props.Mesh("HeadlightL", "Box", V(-0.7f, 0.8f, 2.61f), V(0.4f, 0.2f, 0.04f), "#FFF4C0", emissive: true))
            .Add(Props.Mesh("HeadlightR", "Box", V(0.7f, 0.8f, 2.61f), V(0.4f, 0.2f, 0.04f), "#FFF4C0", emissive: true))
            .Add(BarLight("BarLeft", -0.45f, "#FF3030"))
            .Add(BarLight("BarRight", 0.45f, "#3070FF").Off());
        return Wheels(n, 1.0f, 1.7f);
    }

    /// <summary>
    /// Light and glowing lamp hang under one node, so switching that node turns both on or off. At
    /// 0.45 from the middle a lamp covers 0.15 to 0.75, inside the bar's half width of 0.8, and its
    /// underside sinks 2 cm into the bar.
    /// </summary>
    static Node BarLight(string name, float x, string colour) =>
        new Node(name).At(x, 2.45f, 1.2f)
            .With(new Comp("Light").Set("Type", "Point").Set("Color", colour).Set("Intensity", 1.5f).Set("Range", 7f))
            .Add(Props.Mesh("Lamp", "Box", Vector3.Zero, V(0.6f, 0.16f, 0.36f), colour, emissive: true));

    /// <summary>
    /// Takes half the track and half the wheelbase and places a wheel at each corner. A diameter of
    /// 0.7 centred at 0.35 touches the ground, and the quarter turn about z lays the axle across
    /// the vehicle. With x at 0.9 the car's wheels reach 1.025, 2.5 cm outside its body; keep x
    /// close to the body's half width so that they stay visible.
    /// </summary>
    static Node Wheels(Node n, float x, float z)
    {
        foreach (var (wx, wz) in new[] { (-x, z), (x, z), (-x, -z), (x, -z) })
            n.Add(Props.Mesh("Wheel", "Cylinder", V(wx, 0.35f, wz), V(0.7f, 0.25f, 0.7f), "#1A1A1A").Rot(0, 0, 90));
        return n;
    }

    /// <summary>A delivery bike with a gift box on its rack, riding towards its own forward (the template turns it to the world's left).</summary>
    static Node GiftBike() =>
        new Node("GiftBike") { Comment = "The gift bike: it rides to the world's left, swerves from the truck, and a tap on it opens the gift box." }
            .Yaw(-90).OnLayer(VehicleLayers.Bike)
            .With(new Comp("BoxCollider").Set("IsTrigger", true).Set("Size", V(1.6f, 2.4f, 2.8f)).Set("Center", V(0, 1.2f, 0)))
            .With(new Comp("BikeController"))
            .Add(Props.Mesh("WheelFront", "Cylinder", V(0, 0.4f, 0.8f), V(0.8f, 0.12f, 0.8f), "#1A1A1A").Rot(0, 0, 90))
            .Add(Props.Mesh("WheelBack", "Cylinder", V(0, 0.4f, -0.8f), V(0.8f, 0.12f, 0.8f), "#1A1A1A").Rot(0, 0, 90))
            .Add(Props.Mesh("Frame", "Box", V(0, 0.75f, 0), V(0.15f, 0.15f, 1.5f), "#2FA36B"))
            .Add(Props.Mesh("Rider", "Box", V(0, 1.35f, 0.1f), V(0.5f, 0.8f, 0.4f), "#F2C230"))
            .Add(Props.Mesh("Head", "Sphere", V(0, 1.95f, 0.15f), V(0.38f, 0.38f, 0.38f), "#E8B48A"))
            .Add(Props.Mesh("GiftBox", "Box", V(0, 1.15f, -0.75f), V(0.7f, 0.6f, 0.7f), "#E03A7A", emissive: true))
            .Add(Props.Mesh("Ribbon", "Box", V(0, 1.16f, -0.75f), V(0.72f, 0.62f, 0.14f), "#FFE066", emissive: true));
}
