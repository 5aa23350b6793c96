/*
 * Assembles the yard's vehicles from primitives and wires them to the components that drive them,
 * returning finished GameObjects that YardSample hands to SelectVehicle. Self-propelled vehicles
 * start in Car, which makes the physics body, wheels and controls from a Tuning; the vehicle's own
 * method then hangs its visible parts under the returned root. Trailer skips Car: it needs a
 * tractor already in place and the hitch point Tractor gave out, and couples the two. Moving parts
 * hang on empty pivot objects, which are either handed to a rig component or swung by the clips
 * AddAnimator builds.
 */
using System.Numerics;
using static App.Samples.SceneKit;

namespace App.Samples;

/// <summary>
/// The yard's nine vehicles, built from primitives on the wheel-collider car: each a body with four
/// wheel colliders (0, 1 front; 2, 3 rear) whose meshes follow them, and the moving parts the keyboard
/// rigs drive (forks and mast, boom, back doors, tailgate, boards).
/// </summary>
static class YardVehicles
{
    /// <summary>
    /// Distances are in the vehicle's local space: TrackHalf runs from the centre line to a wheel,
    /// and FrontZ and RearZ are the axle positions along z, rear negative. The forklift's 0.5, 0.75
    /// and -0.7 thus set its wheels 1 unit apart across and 1.45 along. TopSpeed is in km/h,
    /// because Car sets SpeedType.KPH.
    /// </summary>
    public sealed record Tuning(float Mass, float Torque, float TopSpeed, float SteerAngle, float WheelRadius,
        float TrackHalf, float FrontZ, float RearZ, CarDriveType Drive = CarDriveType.RearWheelDrive,
        CarSteerType Steer = CarSteerType.FrontSteerWheels);

    /// <summary>The car under a vehicle: body, collider, four wheels with meshes, controller and input.</summary>
    public static GameObject Car(string name, Vector3 position, Vector3 bodySize, Tuning t)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = t.Mass;
        // YardKeys lowers this to 0.5 while the up key is held and puts 10 back on release, so a
        // new parking value has to be changed there too.
        body.Drag = 10f; // parked until the throttle is pressed
        var box = root.AddComponent<BoxCollider>();
        box.Size = bodySize;
        // Raises the box by the wheel radius, so its underside is level with the wheel centres and
        // the wheels carry the vehicle, not the box. The van, with radius 0.36 and height 2.1,
        // gets a centre at 1.41 and a box from 0.36 to 2.46.
        box.Center = new Vector3(0f, t.WheelRadius + bodySize.Y * 0.5f, 0f);
        var car = root.AddComponent<NewCarController>();
        // The index is shared by the collider and mesh arrays: front left, front right, rear left,
        // rear right, with left at negative x. Reordering the spots would swap wheels under the
        // controller.
        var spots = new[] { (-t.TrackHalf, t.FrontZ), (t.TrackHalf, t.FrontZ), (-t.TrackHalf, t.RearZ), (t.TrackHalf, t.RearZ) };
        for (int i = 0; i < 4; i++)
        {
            var (x, z) = spots[i];
            var collider = new GameObject($"Wheel collider {i}", root.Transform);
            collider.Transform.LocalPosition = new Vector3(x, t.WheelRadius, z);
            var wc = collider.AddComponent<WheelCollider>();
            wc.Radius = t.WheelRadius;
            wc.Mass = 15f + t.Mass * 0.01f;
            car.m_WheelColliders[i] = wc;

            // The visible wheel is a holder beside the collider, not a child of it. The tyre's
            // quarter turn, which lays the upright cylinder along the axle, stays on the child, so
            // posing the holder does not undo it.
            var mesh = new GameObject($"Wheel {i}", root.Transform);
            mesh.Transform.LocalPosition = collider.Transform.LocalPosition;
            float d = t.WheelRadius * 2f;
            var tyre = AddPrimitive("Tyre", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(d, d * 0.35f, d), Hex("#1B1B1D"), mesh.Transform);
            tyre.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            AddPrimitive("Hub", PrimitiveMesh.Box, new Vector3(MathF.Sign(x) * d * 0.18f, 0f, 0f), new Vector3(0.04f, d * 0.5f, d * 0.14f), Hex("#C9CBCF"), mesh.Transform);
            car.m_WheelMeshes[i] = mesh;
        }
        car.colWheels = 4;
        car.m_CarDriveType = t.Drive;
        car.m_CarSteerType = t.Steer;
        car.m_MaximumSteerAngle = t.SteerAngle;
        car.m_SteerHelper = 0.6f;
        car.m_TractionControl = 0.5f;
        car.m_SlipLimit = 0.4f;
        car.m_FullTorqueOverAllWheels = t.Torque;
        car.m_ReverseTorque = t.Torque * 0.6f;
        car.m_BrakeTorque = t.Torque * 3f;
        car.m_Downforce = 100f;
        car.m_SpeedType = SpeedType.KPH;
        car.m_Topspeed = t.TopSpeed;
        // Wheel-centre height is low in the body, which resists tipping, and z is midway between
        // the axles: 2.9 and -2.6 on the heavy truck give 0.15.
        car.m_CentreOfMassOffset = new Vector3(0f, t.WheelRadius, (t.FrontZ + t.RearZ) * 0.5f);
        root.AddComponent<NewCarUserControl>();
        return root;
    }

    // ----- the nine -----

    public static GameObject ForkLift(Vector3 at)
    {
        var v = Car("ForkLift", at, new Vector3(1.2f, 1.1f, 2.3f), new Tuning(2600f, 4200f, 20f, 55f, 0.3f, 0.5f, 0.75f, -0.7f, Steer: CarSteerType.RearSteerWheels));
        var t = v.Transform;
        AddPrimitive("Frame", PrimitiveMesh.Box, new Vector3(0f, 0.75f, 0f), new Vector3(1.15f, 0.8f, 2.1f), Hex("#F0B323"), t);
        AddPrimitive("Counterweight", PrimitiveMesh.Box, new Vector3(0f, 0.85f, -1.05f), new Vector3(1.2f, 1f, 0.5f), Hex("#3B3D41"), t);
        AddPrimitive("Seat", PrimitiveMesh.Box, new Vector3(0f, 1.35f, -0.3f), new Vector3(0.5f, 0.4f, 0.5f), Hex("#2A2A2A"), t);
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            AddPrimitive("Post", PrimitiveMesh.Box, new Vector3(x, 1.7f, 0.15f), new Vector3(0.07f, 1.8f, 0.07f), Hex("#2A2A2A"), t);
            AddPrimitive("Post", PrimitiveMesh.Box, new Vector3(x, 1.7f, -0.75f), new Vector3(0.07f, 1.8f, 0.07f), Hex("#2A2A2A"), t);
        }
        AddPrimitive("Guard", PrimitiveMesh.Box, new Vector3(0f, 2.62f, -0.3f), new Vector3(1.1f, 0.06f, 1.0f), Hex("#2A2A2A"), t);
        foreach (var x in new[] { -0.35f, 0.35f })
            AddPrimitive("Outer mast", PrimitiveMesh.Box, new Vector3(x, 1.35f, 1.25f), new Vector3(0.1f, 2.3f, 0.12f), Hex("#4A4D52"), t);
        // Mast and Forks are sibling holders under the root, so ForkController can move them by
        // different amounts; the fixed outer mast belongs to neither. Pallet and load hang under
        // Forks and rise with them.
        var mast = new GameObject("Mast", t);
        mast.Transform.LocalPosition = new Vector3(0f, 0f, 1.32f);
        foreach (var x in new[] { -0.28f, 0.28f })
            AddPrimitive("Inner mast", PrimitiveMesh.Box, new Vector3(x, 1.4f, 0f), new Vector3(0.08f, 2.3f, 0.08f), Hex("#6B6E73"), mast.Transform);
        var fork = new GameObject("Forks", t);
        fork.Transform.LocalPosition = new Vector3(0f, 0.15f, 1.42f);
        AddPrimitive("Carriage", PrimitiveMesh.Box, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.6f, 0.06f), Hex("#2A2A2A"), fork.Transform);
        foreach (var x in new[] { -0.25f, 0.25f })
            AddPrimitive("Tine", PrimitiveMesh.Box, new Vector3(x, 0.03f, 0.55f), new Vector3(0.1f, 0.05f, 1.1f), Hex("#2A2A2A"), fork.Transform);
        AddPrimitive("Pallet", PrimitiveMesh.Box, new Vector3(0f, 0.12f, 0.6f), new Vector3(1f, 0.12f, 1f), Hex("#B08450"), fork.Transform);
        AddPrimitive("Load", PrimitiveMesh.Box, new Vector3(0f, 0.43f, 0.6f), new Vector3(0.9f, 0.5f, 0.9f), Hex("#D9C18F"), fork.Transform);
        var f = v.AddComponent<ForkController>();
        f.fork = fork.Transform;
        f.mast = mast.Transform;
        f.speedTranslate = 0.8f;
        // The lower limits match the heights the holders were built at, 0.15 and 0, so the rig
        // starts at the bottom of its travel. From there the forks have 2.85 to climb and the
        // inner mast 1.4. A holder rebuilt at another height needs its limit changed too.
        f.minY = new Vector3(0f, 0.15f, 0f);
        f.maxY = new Vector3(0f, 3.0f, 0f);
        f.minYmast = Vector3.Zero;
        f.maxYmast = new Vector3(0f, 1.4f, 0f);
        return v;
    }

    public static GameObject Van(Vector3 at)
    {
        var v = Car("Van", at, new Vector3(2f, 2.1f, 5.2f), new Tuning(2400f, 3600f, 90f, 35f, 0.36f, 0.85f, 1.75f, -1.55f, CarDriveType.FrontWheelDrive));
        var t = v.Transform;
        AddPrimitive("Body", PrimitiveMesh.Box, new Vector3(0f, 1.5f, -0.25f), new Vector3(2f, 2.0f, 4.5f), Hex("#E9ECEF"), t);
        AddPrimitive("Bonnet", PrimitiveMesh.Box, new Vector3(0f, 1.0f, 2.3f), new Vector3(1.95f, 0.9f, 0.8f), Hex("#E9ECEF"), t);
        AddPrimitive("Windscreen", PrimitiveMesh.Box, new Vector3(0f, 1.85f, 2.0f), new Vector3(1.8f, 0.7f, 0.05f), Hex("#8FC3E6"), t, emissive: true);
        AddPrimitive("Stripe", PrimitiveMesh.Box, new Vector3(0f, 1.2f, -0.25f), new Vector3(2.02f, 0.25f, 4.2f), Hex("#1F6FB2"), t);
        AddDoors(v, new Vector3(0f, 1.5f, -2.52f), new Vector2(1.0f, 1.9f), Hex("#DADDE1"));
        return v;
    }

    public static GameObject Tractor(string name, Vector3 at, Color cab, bool longNose, out Vector3 hitch)
    {
        var tuning = longNose
            ? new Tuning(7500f, 16000f, 80f, 32f, 0.5f, 1.0f, 2.6f, -1.6f)
            : new Tuning(7000f, 15000f, 80f, 34f, 0.5f, 1.0f, 1.9f, -1.5f);
        var v = Car(name, at, new Vector3(2.4f, 2.6f, longNose ? 6.6f : 5.8f), tuning);
        var t = v.Transform;
        AddPrimitive("Chassis", PrimitiveMesh.Box, new Vector3(0f, 0.85f, 0f), new Vector3(2.2f, 0.4f, longNose ? 6.4f : 5.6f), Hex("#2B2D31"), t);
        if (longNose)
        {
            AddPrimitive("Hood", PrimitiveMesh.Box, new Vector3(0f, 1.55f, 2.4f), new Vector3(1.9f, 1.1f, 2.2f), cab, t);
            AddPrimitive("Grille", PrimitiveMesh.Box, new Vector3(0f, 1.5f, 3.52f), new Vector3(1.3f, 1.0f, 0.05f), Hex("#C9CBCF"), t);
            AddPrimitive("Cabin", PrimitiveMesh.Box, new Vector3(0f, 2.15f, 0.5f), new Vector3(2.3f, 2.1f, 1.8f), cab, t);
            AddPrimitive("Sleeper", PrimitiveMesh.Box, new Vector3(0f, 2.3f, -0.6f), new Vector3(2.3f, 2.4f, 0.9f), cab, t);
            AddPrimitive("Windscreen", PrimitiveMesh.Box, new Vector3(0f, 2.6f, 1.41f), new Vector3(2.0f, 0.7f, 0.04f), Hex("#8FC3E6"), t, emissive: true);
            foreach (var x in new[] { -1.25f, 1.25f })
                AddPrimitive("Stack", PrimitiveMesh.Cylinder, new Vector3(x, 2.9f, -0.3f), new Vector3(0.15f, 2.2f, 0.15f), Hex("#C9CBCF"), t);
        }
        else
        {
            AddPrimitive("Cabin", PrimitiveMesh.Box, new Vector3(0f, 2.05f, 1.7f), new Vector3(2.4f, 2.0f, 2.2f), cab, t);
            AddPrimitive("Windscreen", PrimitiveMesh.Box, new Vector3(0f, 2.45f, 2.81f), new Vector3(2.1f, 0.8f, 0.04f), Hex("#8FC3E6"), t, emissive: true);
            AddPrimitive("Roof", PrimitiveMesh.Box, new Vector3(0f, 3.15f, 1.5f), new Vector3(2.2f, 0.25f, 1.6f), cab, t);
        }
        // Lies under the visible coupling plate, at the height of the tractor's root: Trailer
        // places its own root from this point, and y 0 keeps both roots level. It uses the same
        // RearZ as the wheels, so a retuned axle carries the hitch along.
        hitch = new Vector3(0f, 0f, tuning.RearZ);
        AddPrimitive("Fifth wheel", PrimitiveMesh.Cylinder, new Vector3(0f, 1.1f, tuning.RearZ), new Vector3(1f, 0.1f, 1f), Hex("#6B6E73"), t);
        return v;
    }

    public enum TrailerKind { Box, Reefer, Boards }

    /// <summary>A semi-trailer whose kingpin sits on the tractor's hitch, towed by the engine's hitch.</summary>
    public static GameObject Trailer(string name, GameObject tractor, Vector3 hitchLocal, TrailerKind kind)
    {
        var trailer = new GameObject(name);
        // The tractor has to stand in its final place by now, since the trailer is placed in the
        // world from it and is not its child. For the first truck, at z 6 with RearZ -1.5, the
        // hitch is at z 4.5 and the trailer's centre at -0.9; its 12-unit deck then reaches 0.6
        // ahead of the hitch.
        var hitchWorld = tractor.Transform.TransformPoint(hitchLocal);
        trailer.Transform.Position = hitchWorld - tractor.Transform.Forward * 5.4f;
        trailer.Transform.Rotation = tractor.Transform.Rotation;
        var t = trailer.Transform;
        var body = trailer.AddComponent<Rigidbody>();
        body.Mass = 3000f;
        var box = trailer.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.5f, 3.2f, 12f);
        // The bottom edge is at 0.4 (2.0 less half of 3.2), clear of the ground, since the trailer
        // gets no wheel colliders; its tyres below are primitives.
        box.Center = new Vector3(0f, 2.0f, 0f);
        AddPrimitive("Deck", PrimitiveMesh.Box, new Vector3(0f, 1.2f, 0f), new Vector3(2.5f, 0.3f, 12f), Hex("#2B2D31"), t);
        switch (kind)
        {
            case TrailerKind.Box:
                AddPrimitive("Box", PrimitiveMesh.Box, new Vector3(0f, 2.6f, 0.1f), new Vector3(2.5f, 2.6f, 11.6f), Hex("#3F6FB5"), t);
                AddDoors(trailer, new Vector3(0f, 2.6f, -5.72f), new Vector2(1.24f, 2.5f), Hex("#34609F"));
                break;
            case TrailerKind.Reefer:
                AddPrimitive("Box", PrimitiveMesh.Box, new Vector3(0f, 2.6f, 0.1f), new Vector3(2.5f, 2.6f, 11.6f), Hex("#F4F5F7"), t);
                AddPrimitive("Cooling unit", PrimitiveMesh.Box, new Vector3(0f, 2.9f, 6.05f), new Vector3(2.0f, 1.6f, 0.3f), Hex("#8A8D92"), t);
                AddPrimitive("Band", PrimitiveMesh.Box, new Vector3(0f, 1.6f, 0.1f), new Vector3(2.52f, 0.3f, 11.6f), Hex("#1E9E6A"), t);
                AddDoors(trailer, new Vector3(0f, 2.6f, -5.72f), new Vector2(1.24f, 2.5f), Hex("#E3E5E8"));
                break;
            default:
                for (int i = 0; i < 4; i++)
                    AddPrimitive("Timber", PrimitiveMesh.Box, new Vector3(0f, 1.65f + 0.3f * (i % 2), -3f + i * 2.2f), new Vector3(2.1f, 0.55f, 2f), Hex("#C28E52"), t);
                AddBoards(trailer);
                break;
        }
        foreach (var z in new[] { -4.6f, -3.5f })
            foreach (var x in new[] { -1.1f, 1.1f })
            {
                var tyre = AddPrimitive("Tyre", PrimitiveMesh.Cylinder, new Vector3(x, 0.5f, z), new Vector3(1f, 0.4f, 1f), Hex("#1B1B1D"), t);
                tyre.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            }
        // The hitch component goes on the tractor, where YardCamera looks for it to allow for the
        // trailer's length.
        var hitch = tractor.AddComponent<TrailerHitch>();
        hitch.Trailer = body;
        hitch.HitchPoint = hitchLocal;
        // Midpoint of the tyre rows at -4.6 and -3.5, so one axle stands for both; if the rows
        // move, this has to follow.
        hitch.TrailerAxle = new Vector3(0f, 0f, -4.05f);
        return trailer;
    }

    public static GameObject Truck4x4(Vector3 at)
    {
        var v = Car("Truck4x4", at, new Vector3(2f, 1.7f, 5.3f), new Tuning(2600f, 5200f, 110f, 34f, 0.45f, 0.85f, 1.65f, -1.65f, CarDriveType.FourWheelDrive));
        var t = v.Transform;
        AddPrimitive("Chassis", PrimitiveMesh.Box, new Vector3(0f, 0.85f, 0f), new Vector3(1.9f, 0.35f, 5.1f), Hex("#2B2D31"), t);
        AddPrimitive("Cab", PrimitiveMesh.Box, new Vector3(0f, 1.65f, 0.7f), new Vector3(1.95f, 1.3f, 2.6f), Hex("#2F7D3B"), t);
        AddPrimitive("Bonnet", PrimitiveMesh.Box, new Vector3(0f, 1.3f, 2.25f), new Vector3(1.9f, 0.6f, 0.9f), Hex("#2F7D3B"), t);
        AddPrimitive("Windscreen", PrimitiveMesh.Box, new Vector3(0f, 1.95f, 1.98f), new Vector3(1.75f, 0.6f, 0.04f), Hex("#8FC3E6"), t, emissive: true);
        AddPrimitive("Bed floor", PrimitiveMesh.Box, new Vector3(0f, 1.1f, -1.55f), new Vector3(1.9f, 0.15f, 2.0f), Hex("#24602D"), t);
        foreach (var x in new[] { -0.92f, 0.92f })
            AddPrimitive("Bed side", PrimitiveMesh.Box, new Vector3(x, 1.4f, -1.55f), new Vector3(0.08f, 0.55f, 2.0f), Hex("#2F7D3B"), t);
        AddPrimitive("Light bar", PrimitiveMesh.Box, new Vector3(0f, 2.35f, 1.2f), new Vector3(1.4f, 0.12f, 0.15f), Hex("#FFD34D"), t, emissive: true);
        // the tailgate folds down about its bottom edge
        var gate = new GameObject("Tailgate", t);
        // This z is the bed's back edge (-1.55 less half of 2.0). The panel's centre is 0.28 above
        // the pivot, about half its 0.55 height, so turning the pivot by -90 lays it flat behind
        // the truck.
        gate.Transform.LocalPosition = new Vector3(0f, 1.15f, -2.55f);
        AddPrimitive("Panel", PrimitiveMesh.Box, new Vector3(0f, 0.28f, 0f), new Vector3(1.85f, 0.55f, 0.06f), Hex("#2F7D3B"), gate.Transform);
        AddAnimator(v, [("Tailgate", AnimatedProperty.RotationX, -90f)]);
        v.AddComponent<VehicleBackDoors>();
        return v;
    }

    public static GameObject HeavyTruck(Vector3 at)
    {
        var v = Car("HeavyTruck", at, new Vector3(2.8f, 3.2f, 8.5f), new Tuning(16000f, 36000f, 60f, 30f, 0.65f, 1.15f, 2.9f, -2.6f, CarDriveType.FourWheelDrive));
        var t = v.Transform;
        AddPrimitive("Chassis", PrimitiveMesh.Box, new Vector3(0f, 1.1f, 0f), new Vector3(2.5f, 0.5f, 8.2f), Hex("#2B2D31"), t);
        AddPrimitive("Cabin", PrimitiveMesh.Box, new Vector3(0f, 2.5f, 3.1f), new Vector3(2.8f, 2.3f, 2.1f), Hex("#E36A1E"), t);
        AddPrimitive("Windscreen", PrimitiveMesh.Box, new Vector3(0f, 3.0f, 4.16f), new Vector3(2.5f, 0.9f, 0.04f), Hex("#8FC3E6"), t, emissive: true);
        AddPrimitive("Dump body", PrimitiveMesh.Box, new Vector3(0f, 2.7f, -1.1f), new Vector3(2.9f, 2.1f, 5.6f), Hex("#C9531A"), t);
        AddPrimitive("Gravel", PrimitiveMesh.Box, new Vector3(0f, 3.8f, -1.1f), new Vector3(2.6f, 0.3f, 5.2f), Hex("#8B8178"), t);
        // A third axle in looks alone: it is not in the controller's wheel arrays, which hold the
        // four from Car, and does not turn with them. Its height of 0.65 is the wheel radius and
        // 1.3 the diameter, so it reaches the ground as they do.
        AddPrimitive("Extra axle", PrimitiveMesh.Cylinder, new Vector3(0f, 0.65f, -1.2f), new Vector3(1.3f, 2.4f, 1.3f), Hex("#1B1B1D"), t)
            .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        return v;
    }

    public static GameObject Telehandler(Vector3 at)
    {
        var v = Car("TelehandlerForklift", at, new Vector3(2.3f, 1.8f, 5.2f), new Tuning(9000f, 14000f, 35f, 40f, 0.6f, 0.95f, 1.45f, -1.45f, CarDriveType.FourWheelDrive, CarSteerType.FourSteerWheels));
        var t = v.Transform;
        AddPrimitive("Frame", PrimitiveMesh.Box, new Vector3(0f, 1.05f, 0f), new Vector3(1.6f, 0.7f, 4.6f), Hex("#2B8A3E"), t);
        AddPrimitive("Cab", PrimitiveMesh.Box, new Vector3(-0.75f, 1.95f, 0.1f), new Vector3(0.9f, 1.7f, 1.7f), Hex("#2B8A3E"), t);
        AddPrimitive("Cab glass", PrimitiveMesh.Box, new Vector3(-0.75f, 2.2f, 0.97f), new Vector3(0.8f, 1.0f, 0.04f), Hex("#8FC3E6"), t, emissive: true);
        AddPrimitive("Engine cover", PrimitiveMesh.Box, new Vector3(0.65f, 1.6f, -1.2f), new Vector3(0.9f, 0.7f, 2.0f), Hex("#2B8A3E"), t);

        // boom pivot at the back, raised by turning about x (negative angles lift it)
        var boom = new GameObject("Boom", t);
        // The chain is boom, extension, carrier, each the parent of the next, so lifting the boom
        // swings the other two and extending it takes the forks along.
        boom.Transform.LocalPosition = new Vector3(0.15f, 2.0f, -2.0f);
        boom.Transform.LocalRotation = MathX.Euler(-8f, 0f, 0f);
        AddPrimitive("Boom outer", PrimitiveMesh.Box, new Vector3(0f, 0f, 2.2f), new Vector3(0.5f, 0.5f, 4.6f), Hex("#3A3C40"), boom.Transform);
        var extension = new GameObject("Extension", boom.Transform);
        extension.Transform.LocalPosition = new Vector3(0f, 0f, 2.2f);
        // Reaches from -0.5 to 3.7 along the extension. With the extension at 2.2 that is 1.7 to
        // 5.9 on the boom, overlapping the outer tube, which ends at 4.5. At the far limit of 5.0
        // its near end comes to 4.5, the very end of the tube, so a longer reach would open a gap.
        AddPrimitive("Boom inner", PrimitiveMesh.Box, new Vector3(0f, 0f, 1.6f), new Vector3(0.38f, 0.38f, 4.2f), Hex("#F0B323"), extension.Transform);
        var carrier = new GameObject("Carrier", extension.Transform);
        carrier.Transform.LocalPosition = new Vector3(0f, -0.2f, 3.75f);
        AddPrimitive("Plate", PrimitiveMesh.Box, new Vector3(0f, 0.2f, 0.05f), new Vector3(1.4f, 0.7f, 0.1f), Hex("#3A3C40"), carrier.Transform);
        foreach (var x in new[] { -0.4f, 0.4f })
            AddPrimitive("Tine", PrimitiveMesh.Box, new Vector3(x, -0.12f, 0.65f), new Vector3(0.12f, 0.06f, 1.2f), Hex("#3A3C40"), carrier.Transform);

        // the lift ram between the frame and the boom keeps its two halves aimed at each other
        var ramBase = new GameObject("Ram base", t);
        ramBase.Transform.LocalPosition = new Vector3(0.15f, 1.3f, -0.6f);
        AddPrimitive("Cylinder", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, 0.5f), new Vector3(0.22f, 1f, 0.22f), Hex("#8A8D92"), ramBase.Transform)
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var ramRod = new GameObject("Ram rod", boom.Transform);
        // The base hangs on the frame and the rod on the boom, so raising the boom changes the
        // line between them, and kinematicHinge is given both ends. Both cylinders lie along their
        // holder's z and are pushed forward by 0.5, so aiming a holder aims its cylinder.
        ramRod.Transform.LocalPosition = new Vector3(0f, -0.3f, 2.0f);
        AddPrimitive("Rod", PrimitiveMesh.Cylinder, new Vector3(0f, 0f, 0.5f), new Vector3(0.12f, 1f, 0.12f), Hex("#D8D8D8"), ramRod.Transform)
            .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var hinge = v.AddComponent<kinematicHinge>();
        hinge.Hinge1 = ramBase.Transform;
        hinge.Hinge2 = ramRod.Transform;

        var c = v.AddComponent<TelehandlerForkliftController>();
        c.Arrow1 = boom.Transform;
        c.Arrow2 = extension.Transform;
        c.detail1 = carrier.Transform;
        // Lifting is negative about x, so the maximum is the lower number: the boom goes from -8,
        // the angle it was built at, to -55.
        c.maxAngleArr = -55f;
        c.minAngleArr = -8f;
        c.maxAngleDet = 45f;
        c.minAngleDet = -45f;
        c.ArrowSpeed = 20f;
        c.Arrow2SpeedForward = 1.2f;
        c.forwardPos = new Vector3(0f, 0f, 5.0f);
        c.rearPos = new Vector3(0f, 0f, 2.2f);
        return v;
    }

    // ----- moving parts -----

    /// <summary>Two rear doors hinged at the outer edges; an animator swings them on the "Open" and "Close" bools.</summary>
    static void AddDoors(GameObject vehicle, Vector3 centre, Vector2 doorSize, Color color)
    {
        // The names double as clip paths in the animator call below, so renaming a door means
        // changing both.
        foreach (var (name, side) in new[] { ("Door L", -1f), ("Door R", 1f) })
        {
            var hingeAt = new GameObject(name, vehicle.Transform);
            // The side factor sends the hinge outward, and the minus sign below brings the panel
            // back toward the middle. On the van the left hinge is at x -1.0 and its panel runs
            // from -0.99 to -0.01, leaving a 0.02 gap between the doors.
            hingeAt.Transform.LocalPosition = centre + new Vector3(side * doorSize.X, 0f, 0f);
            AddPrimitive("Panel", PrimitiveMesh.Box, new Vector3(-side * doorSize.X * 0.5f, 0f, -0.03f), new Vector3(doorSize.X - 0.02f, doorSize.Y, 0.05f), color, hingeAt.Transform);
            AddPrimitive("Handle", PrimitiveMesh.Box, new Vector3(-side * (doorSize.X - 0.15f), 0f, -0.07f), new Vector3(0.05f, 0.4f, 0.04f), Hex("#8A8D92"), hingeAt.Transform);
        }
        // Opposite signs swing both doors outward to the rear. At 110 degrees they pass a right
        // angle, so they lean out beyond the vehicle's sides.
        AddAnimator(vehicle, [("Door L", AnimatedProperty.RotationY, 110f), ("Door R", AnimatedProperty.RotationY, -110f)]);
        vehicle.AddComponent<VehicleBackDoors>();
    }

    /// <summary>The flatbed's side boards fold down about their bottom edges.</summary>
    static void AddBoards(GameObject trailer)
    {
        foreach (var (name, side) in new[] { ("Board L", -1f), ("Board R", 1f) })
        {
            var hingeAt = new GameObject(name, trailer.Transform);
            hingeAt.Transform.LocalPosition = new Vector3(side * 1.24f, 1.35f, 0f);
            AddPrimitive("Board", PrimitiveMesh.Box, new Vector3(0f, 0.4f, 0f), new Vector3(0.06f, 0.8f, 11.8f), Hex("#7A5230"), hingeAt.Transform);
        }
        var back = new GameObject("Board back", trailer.Transform);
        back.Transform.LocalPosition = new Vector3(0f, 1.35f, -5.95f);
        AddPrimitive("Board", PrimitiveMesh.Box, new Vector3(0f, 0.4f, 0f), new Vector3(2.5f, 0.8f, 0.06f), Hex("#7A5230"), back.Transform);
        // 100 and 95 degrees take the boards just past level, so they droop below their hinges;
        // the signs send left, right and back boards outward.
        AddAnimator(trailer, [("Board L", AnimatedProperty.RotationZ, 100f), ("Board R", AnimatedProperty.RotationZ, -100f), ("Board back", AnimatedProperty.RotationX, -95f)]);
        trailer.AddComponent<VehicleBackDoors>();
    }

    /// <summary>Shut, Open and Close states over the given parts; any state goes to Open on the "Open" bool and to Close on "Close".</summary>
    static void AddAnimator(GameObject on, (string Path, AnimatedProperty Property, float OpenValue)[] parts)
    {
        var c = new AnimatorController(on.Name + " doors");
        c.AddParameter("Open", AnimatorParameterType.Bool).AddParameter("Close", AnimatorParameterType.Bool);
        var shut = new AnimationClip("Shut", 0.1f);
        var open = new AnimationClip("Open", 1f);
        var close = new AnimationClip("Close", 1f);
        // One value per part serves both moving clips: the left door's 110 gives 0 to 110 over a
        // second in Open and 110 to 0 in Close. Shut holds 0, which is the pose the parts were
        // built in and the one Close ends in.
        foreach (var (path, property, value) in parts)
        {
            shut.Add(path, property, AnimationCurve.Constant(0f));
            open.Add(path, property, AnimationCurve.EaseInOut(0f, 0f, 1f, value));
            close.Add(path, property, AnimationCurve.EaseInOut(0f, value, 1f, 0f));
        }
        c.AddState("Shut", shut);
        c.AddState("Open", open);
        c.AddState("Close", close);
        // No transition leads to Shut, so once left it is not entered again, and the end of Close
        // serves as the shut pose. The names are matched as text: "Open" and "Close" each name a
        // parameter, a clip and a state, so a rename has to reach the transitions too.
        c.AnyStateTransitions.Add(new AnimatorTransition("Open") { Conditions = { new AnimatorCondition("Open", ConditionMode.If) } });
        c.AnyStateTransitions.Add(new AnimatorTransition("Close") { Conditions = { new AnimatorCondition("Close", ConditionMode.If) } });
        // Assigned once the states and transitions are in. The callers add VehicleBackDoors
        // straight afterwards, so the Animator is already on the object by then.
        on.AddComponent<Animator>().Controller = c;
    }
}
