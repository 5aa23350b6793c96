/*
 * Builds small driving scenes from code, so that tests can use trucks, ground and gear controls
 * without loading a level. CabWithTrailer makes one complete rig, and TwoRigs calls it twice and
 * joins the results under a TrailerSwitcher. GearControl builds the dashboard part and also puts
 * it into the static PlayerVehicle.Controls. The helpers create objects in the current game, so a
 * test needs its host before it calls them.
 */
using System.Numerics;

namespace Game.Tests.Play;

/// <summary>Small driving scenes: ground, trucks with trailers, the two-rig switcher and the gear control.</summary>
static class RigKit
{
    public static GroundArea Ground(float size = 400f)
    {
        var g = new GameObject("Ground").AddComponent<GroundArea>();
        g.Size = new Vector2(size, size);
        return g;
    }

    /// <summary>A cab (wheelbase 3.5 m) under <paramref name="parent"/>, with a trailer hanging below it on a hitch.</summary>
    public static (VehicleController Cab, Rigidbody Trailer, TrailerHitch Hitch) CabWithTrailer(string name, Transform? parent, Vector3 position)
    {
        var cabObject = new GameObject(name, parent);
        cabObject.Transform.Position = position;
        var cabBody = cabObject.AddComponent<Rigidbody>();
        cabBody.Mass = 2000f;
        var box = cabObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 2.5f, 5f);
        // With a length of 5 the box runs from -2.2 to 2.8 along the cab, and from the ground up
        // to 2.5.
        box.Center = new Vector3(0f, 1.25f, 0.3f);
        // The axles at 1.8 and -1.7 give the 3.5 m wheelbase. Each wheel's centre is as high as
        // its radius, so the wheels just touch the ground when the cab is at height 0.
        foreach (var (x, z, steers) in new[] { (-1f, 1.8f, true), (1f, 1.8f, true), (-1f, -1.7f, false), (1f, -1.7f, false) })
        {
            var w = new GameObject(steers ? "FrontWheel" : "RearWheel", cabObject.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            var wheel = w.AddComponent<VehicleWheel>();
            wheel.Steers = steers;
            wheel.Radius = 0.5f;
        }
        var cab = cabObject.AddComponent<VehicleController>();
        cab.ShiftTime = 0f;

        var trailerObject = new GameObject(name + "Trailer", cabObject.Transform);
        // The trailer's origin lies 4 m behind the rear axle, at -5.7 in the cab's space. As a
        // child of the cab, the trailer is also found by searches through the cab's children.
        trailerObject.Transform.LocalPosition = new Vector3(0f, 0f, -1.7f - 4f);
        var trailer = trailerObject.AddComponent<Rigidbody>();
        trailer.Mass = 1500f;
        var tbox = trailerObject.AddComponent<BoxCollider>();
        // clear of the cab's box, so a trailer off its hitch does not lock against the cab
        tbox.Size = new Vector3(2.4f, 2.8f, 8f);
        // In the trailer's space the box runs from -4.6 to 3.4, so its front is at -5.7 + 3.4 =
        // -2.3 in the cab's space. The cab's box ends at -2.2, which leaves a gap of 0.1 m.
        tbox.Center = new Vector3(0f, 1.4f, -0.6f);
        foreach (var x in new[] { -1f, 1f })
        {
            var w = new GameObject("TrailerWheel", trailerObject.Transform);
            // This puts the trailer's axle at -8.7 in the cab's space, 7 m behind the cab's rear
            // axle.
            w.Transform.LocalPosition = new Vector3(x, 0.5f, -3f);
            w.AddComponent<VehicleWheel>().Radius = 0.5f;
        }
        var hitch = cabObject.AddComponent<TrailerHitch>();
        hitch.Trailer = trailer;
        return (cab, trailer, hitch);
    }

    public sealed record Rigs(TrailerSwitcher Switcher, VehicleController StandardCab, VehicleController ReverseCab);

    /// <summary>A switcher with a forward and a reverse rig of the same cab and trailer at the same place.</summary>
    public static Rigs TwoRigs(Vector3 position)
    {
        // Each rig gets a parent of its own, so that one can be switched off without the other
        // although both stand in the same place.
        var root = new GameObject("TrailerRigs");
        var standardRoot = new GameObject("Standard", root.Transform);
        var reverseRoot = new GameObject("Reverse", root.Transform);
        var (fwd, fwdTrailer, _) = CabWithTrailer("Cab", standardRoot.Transform, position);
        var (rev, revTrailer, _) = CabWithTrailer("ReverseCab", reverseRoot.Transform, position);
        var switcher = root.AddComponent<TrailerSwitcher>();
        switcher.Standard = new TrailerPair { parent = standardRoot, Car = fwd.Body, Trailer = fwdTrailer };
        switcher.Reverse = new TrailerPair { parent = reverseRoot, Car = rev.Body, Trailer = revTrailer };
        // The search goes through the trailer as well, since it hangs below the cab; the Steers
        // test then keeps just the front wheels. Inactive wheels are included in case the rig is
        // switched off.
        foreach (var w in rev.GetComponentsInChildren<VehicleWheel>(true))
            if (w.Steers) switcher.reverseFronWheels.Add(w);
        return new Rigs(switcher, fwd, rev);
    }

    /// <summary>The dashboard gear control with its slider and the drive and reverse buttons (drive showing).</summary>
    public static DashboardGearControl GearControl()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var control = new GameObject("Gear", canvas.Transform);
        control.AddComponent<RectTransform>();
        var slider = new GameObject("GearSlider", control.Transform);
        slider.AddComponent<RectTransform>();
        slider.AddComponent<Slider>();
        var d = new GameObject("D", control.Transform);
        d.AddComponent<RectTransform>();
        var r = new GameObject("R", control.Transform);
        r.AddComponent<RectTransform>();
        // Only the drive button shows at the start, so the two buttons are not visible together
        // before the first shift.
        r.SetActive(false);
        var gear = control.AddComponent<DashboardGearControl>();
        gear.dButton = d.AddComponent<Button>();
        gear.rButton = r.AddComponent<Button>();
        // The controls are static, so a second call replaces the first, and the control built last
        // is the one in force.
        PlayerVehicle.Controls = new PlayerControls(gear: gear); // as the gameplay panel makes them
        return gear;
    }

    /// <summary>
    /// Leaves height out, so two points one above the other are at distance 0.
    /// </summary>
    public static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public static float Yaw(Transform t) => MathX.ToEuler(t.Rotation).Y;
}
