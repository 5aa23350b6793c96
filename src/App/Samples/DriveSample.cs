/*
 * Builds a driving level from primitives and physics bodies, and holds the small behaviours that
 * run it. Build creates the truck and the on-screen controls before the components that need
 * references to them. KeyDriving acts through the same wheel and gear widgets as the mouse, so
 * both kinds of input share one state, and it also writes the speed text. FollowCamera trails the
 * cab, ExhaustSmoke sets the smoke rate, and ParkingJudge reacts to the trigger on the parking
 * box. KeyDriving and ParkingJudge write to the same status text, so the later message replaces
 * the earlier one.
 */
using System.Numerics;
using static App.Samples.SceneKit;

namespace App.Samples;

/// <summary>
/// A drivable yard: a truck with a trailer on a ground that ends at a drop, a few crates, barrels and
/// a wall to hit, and a parking box to back the trailer into. The mouse drives with the on-screen
/// wheel and the D/N/R gear slider; the arrow keys also steer and drive (hold up or down), R starts over.
/// </summary>
sealed class DriveSample : Sample
{
    public override void Build()
    {
        var sunObject = new GameObject("Sun");
        sunObject.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.9f);

        // the yard: a slab whose top is at height 0, with a drop at its far end and on its sides
        var yard = AddPrimitive("Yard", PrimitiveMesh.Box, new Vector3(0f, -0.5f, 20f), new Vector3(36f, 1f, 80f), Hex("#55595F"));
        var ground = yard.AddComponent<GroundArea>();
        // The slab is 1 thick with its centre at -0.5, so its surface lies 0.5 above the centre,
        // at height 0.
        ground.Top = 0.5f;
        AddPrimitive("Grass", PrimitiveMesh.Plane, new Vector3(0f, -12f, 20f), new Vector3(200f, 1f, 200f), Hex("#3E6B38"));
        // The yard spans z -20 to 60, and the stripe covers 59.2 to 60, ending exactly at the
        // drop.
        AddPrimitive("Edge stripe", PrimitiveMesh.Box, new Vector3(0f, 0.01f, 59.6f), new Vector3(36f, 0.02f, 0.8f), Hex("#E8C33A"));
        for (int i = 0; i < 8; i++)
            AddPrimitive($"Lane mark {i}", PrimitiveMesh.Box, new Vector3(0f, 0.01f, -10f + i * 6f), new Vector3(0.2f, 0.02f, 2.5f), Hex("#D8D8D8"));

        // the parking box: white lines on the ground and a trigger that tests the trailer's line-up
        var spot = new GameObject("Parking box");
        spot.Transform.Position = new Vector3(-11f, 0f, 38f);
        var spotTrigger = spot.AddComponent<BoxCollider>();
        spotTrigger.IsTrigger = true;
        spotTrigger.Size = new Vector3(3.6f, 3f, 11f);
        // Raised by half its height, so the trigger stands on the ground and reaches up to 3.
        spotTrigger.Center = new Vector3(0f, 1.5f, 0f);
        var marks = new List<MeshRenderer>();
        // Positions are local to the box. The side lines lie just outside the trigger's half width
        // of 1.8, and the third line closes the -Z end; the +Z end stays open. Its width of 3.95
        // is the 3.8 between the side lines plus one line width, so the corners are filled.
        foreach (var (pos, size) in new[]
                 {
                     (new Vector3(-1.9f, 0.015f, 0f), new Vector3(0.15f, 0.02f, 11f)),
                     (new Vector3(1.9f, 0.015f, 0f), new Vector3(0.15f, 0.02f, 11f)),
                     (new Vector3(0f, 0.015f, -5.5f), new Vector3(3.95f, 0.02f, 0.15f)),
                 })
            marks.Add(AddPrimitive("Box line", PrimitiveMesh.Box, pos, size, Hex("#F2F2F2"), spot.Transform).GetComponent<MeshRenderer>()!);

        AddWall("Wall", new Vector3(8f, 0f, 46f), new Vector3(10f, 2f, 0.8f), 0f);
        AddWall("Barrier", new Vector3(-15f, 0f, 24f), new Vector3(0.8f, 1.2f, 9f), 0f);
        for (int i = 0; i < 5; i++)
            AddCrate($"Crate {i}", new Vector3(6f + (i % 2) * 1.3f, 0f, 14f + i * 1.3f), 15f * i);
        for (int i = 0; i < 3; i++)
            AddBarrel($"Barrel {i}", new Vector3(-4f - i * 1.2f, 0f, 30f + (i % 2)));

        var truck = BuildTruck(new Vector3(4f, 0f, 0f), out var trailer);
        PlayerVehicle.Register(truck);

        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>().FieldOfView = 55f;
        var follow = camObject.AddComponent<FollowCamera>();
        follow.Target = truck.Transform;
        // Has to come after Target is set, since Snap does nothing without one. It puts the camera
        // in place at once; otherwise the view would glide in from the origin.
        follow.Snap();

        var ui = BuildControls();
        // PlayerVehicle is reached through its type, not an instance, so each Build must hand it
        // the widgets of the new scene.
        PlayerVehicle.Controls = new PlayerControls(ui.Wheel, ui.Gear);
        var judge = spot.AddComponent<ParkingJudge>();
        // ParkingJudge compares bodies with this reference and then uses it, so it must be set
        // before the first trigger call.
        judge.Trailer = trailer;
        judge.Marks = marks;
        judge.Status = ui.Status;
        // Placed on the cab itself, because KeyDriving looks for the VehicleController on its own
        // object.
        var keys = truck.GameObject.AddComponent<KeyDriving>();
        keys.Wheel = ui.Wheel;
        keys.Gear = ui.Gear;
        keys.Speed = ui.Speed;
        keys.Status = ui.Status;
    }

    static void AddWall(string name, Vector3 position, Vector3 size, float yaw)
    {
        // The position given is the foot of the wall; a wall 2 high gets its centre at 1. Unlike
        // the crates and barrels, it gets no Rigidbody.
        var wall = AddPrimitive(name, PrimitiveMesh.Box, position + new Vector3(0f, size.Y * 0.5f, 0f), size, Hex("#A2463C"));
        wall.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        wall.Tag = "EnvironmentHitable";
        wall.AddComponent<BoxCollider>();
    }

    static void AddCrate(string name, Vector3 position, float yaw)
    {
        // The crate's origin is at its bottom, so callers place it at ground height, while the
        // mesh and the collider are both raised by half a unit to match.
        var crate = new GameObject(name);
        crate.Transform.Position = position;
        crate.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        AddPrimitive("Mesh", PrimitiveMesh.Box, new Vector3(0f, 0.5f, 0f), Vector3.One, Hex("#B5793B"), crate.Transform);
        var c = crate.AddComponent<BoxCollider>();
        c.Center = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<Rigidbody>().Mass = 60f;
    }

    static void AddBarrel(string name, Vector3 position)
    {
        var barrel = new GameObject(name);
        barrel.Transform.Position = position;
        AddPrimitive("Mesh", PrimitiveMesh.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.2f, 0.8f), Hex("#2E8B57"), barrel.Transform);
        var c = barrel.AddComponent<SphereCollider>();
        // The sphere has the barrel's radius and rests on the ground, covering the lower 0.8 of
        // its 1.2 height.
        c.Radius = 0.4f;
        c.Center = new Vector3(0f, 0.4f, 0f);
        barrel.AddComponent<Rigidbody>().Mass = 40f;
    }

    /// <summary>A cab on four wheels with a hitch at its rear axle, and a box trailer on one axle.</summary>
    static VehicleController BuildTruck(Vector3 position, out Rigidbody trailerBody)
    {
        // Cab and trailer are siblings under this empty root. If the trailer were a child of the
        // cab, it would inherit the cab's movement on top of that of its own body.
        var rig = new GameObject("Truck rig");
        var cab = new GameObject("Cab", rig.Transform);
        cab.Transform.Position = position;
        cab.Tag = "Player";
        var t = cab.Transform;
        AddPrimitive("Chassis", PrimitiveMesh.Box, new Vector3(0f, 0.75f, 0f), new Vector3(2.3f, 0.4f, 5.6f), Hex("#2B2D31"), t);
        AddPrimitive("Cabin", PrimitiveMesh.Box, new Vector3(0f, 1.9f, 1.6f), new Vector3(2.4f, 1.9f, 2.2f), Hex("#D23A2F"), t);
        AddPrimitive("Windscreen", PrimitiveMesh.Box, new Vector3(0f, 2.3f, 2.71f), new Vector3(2.1f, 0.8f, 0.03f), Hex("#9FD3F0"), t, emissive: true);
        AddPrimitive("Fifth wheel", PrimitiveMesh.Cylinder, new Vector3(0f, 1f, -1.4f), new Vector3(1f, 0.1f, 1f), Hex("#6B6E73"), t);
        var collider = cab.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2.4f, 2.8f, 5.8f);
        // Half of the 2.8 height, so the collider's underside is level with the cab's origin on
        // the ground.
        collider.Center = new Vector3(0f, 1.4f, 0f);
        var body = cab.AddComponent<Rigidbody>();
        body.Mass = 6000f;
        AddWheels(t, [(-1.15f, 1.7f, true), (1.15f, 1.7f, true), (-1.15f, -1.4f, false), (1.15f, -1.4f, false)]);

        AddPrimitive("Exhaust pipe", PrimitiveMesh.Cylinder, new Vector3(-1.1f, 2.6f, 0.4f), new Vector3(0.15f, 1.3f, 0.15f), Hex("#8A8D92"), t);
        var exhaust = new GameObject("Exhaust", t);
        // The pipe ends at 2.6 + 0.65 = 3.25, so the smoke starts just above its mouth. The
        // quarter turn about X below stands the emitter's Z axis upright.
        exhaust.Transform.LocalPosition = new Vector3(-1.1f, 3.3f, 0.4f);
        exhaust.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        exhaust.Tag = "Exhaust";
        exhaust.AddComponent<VehicleExhaust>();
        var smoke = exhaust.AddComponent<ParticleEmitter>();
        smoke.Looping = true;
        smoke.PlayOnAwake = true;
        smoke.Lifetime = new FloatRange(0.8f, 1.4f);
        smoke.Speed = new FloatRange(1f, 1.6f);
        smoke.Size = new FloatRange(0.2f, 0.35f);
        smoke.SizeAtEnd = 2.2f;
        smoke.ConeAngle = 10f;
        // In world space the puffs stay where they were emitted while the truck drives on, instead
        // of being carried along with it.
        smoke.Space = SimulationSpace.World;
        smoke.StartColor = new Color(0.35f, 0.35f, 0.37f);
        smoke.ColorOverLife = ColorGradient.FadeOut(new Color(1f, 1f, 1f, 0.55f));
        smoke.Play();
        // ExhaustSmoke finds the VehicleExhaust and the emitter by GetComponent, so all three must
        // sit on this one object.
        exhaust.AddComponent<ExhaustSmoke>();

        var vehicle = cab.AddComponent<VehicleController>();
        vehicle.MaxSpeed = 30f;
        vehicle.MaxReverseSpeed = 12f;
        vehicle.AutoThrottle = true;
        vehicle.Acceleration = 3f;
        vehicle.MaxSteerAngle = 38f;
        // Matches the gear slider, which BuildControls starts at 0.5, beside the N.
        vehicle.Neutral = true;

        var trailer = new GameObject("Trailer", rig.Transform);
        // Read once the cab has its position and wheels. The trailer's centre goes 4.6 behind the
        // axle, which brings the kingpin plate, at local z 4.6, right over the hitch. With the
        // axle at z -1.4 the centre lands at -6.
        var hitch = vehicle.RearAxle;
        trailer.Transform.Position = new Vector3(hitch.X, 0f, hitch.Z - 4.6f);
        var tt = trailer.Transform;
        AddPrimitive("Deck", PrimitiveMesh.Box, new Vector3(0f, 1.1f, 0f), new Vector3(2.5f, 0.3f, 10.5f), Hex("#2B2D31"), tt);
        AddPrimitive("Container", PrimitiveMesh.Box, new Vector3(0f, 2.45f, -0.2f), new Vector3(2.5f, 2.4f, 9.8f), Hex("#3F6FB5"), tt);
        AddPrimitive("Kingpin plate", PrimitiveMesh.Box, new Vector3(0f, 1f, 4.6f), new Vector3(1.2f, 0.1f, 1.2f), Hex("#6B6E73"), tt);
        var trailerCollider = trailer.AddComponent<BoxCollider>();
        trailerCollider.Size = new Vector3(2.5f, 3.4f, 10.5f);
        trailerCollider.Center = new Vector3(0f, 1.9f, 0f);
        trailerBody = trailer.AddComponent<Rigidbody>();
        trailerBody.Mass = 4000f;
        // Two pairs of wheels 1.1 apart, which leaves 0.1 between tyres that are 1 across.
        AddWheels(tt, [(-1.15f, -3.4f, false), (1.15f, -3.4f, false), (-1.15f, -2.3f, false), (1.15f, -2.3f, false)]);
        var towing = cab.AddComponent<TrailerHitch>();
        towing.Trailer = trailerBody;
        return vehicle;
    }

    static void AddWheels(Transform parent, (float X, float Z, bool Steers)[] wheels)
    {
        foreach (var (x, z, steers) in wheels)
        {
            var w = new GameObject(steers ? "Front wheel" : "Wheel", parent);
            // The height equals the wheel's radius, so the tyre just touches the ground when the
            // parent stands at height 0.
            w.Transform.LocalPosition = new Vector3(x, 0.5f, z);
            var wheel = w.AddComponent<VehicleWheel>();
            wheel.Steers = steers;
            wheel.Radius = 0.5f;
            var tyre = AddPrimitive("Tyre", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(1f, 0.45f, 1f), Hex("#1A1A1A"), w.Transform);
            tyre.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            // The sign of x puts the hub on the outer side of either wheel. The tyre's half width
            // is 0.225 and the hub reaches 0.265, so it shows by 0.04.
            AddPrimitive("Hub", PrimitiveMesh.Box, new Vector3(MathF.Sign(x) * 0.24f, 0f, 0f), new Vector3(0.05f, 0.5f, 0.12f), Hex("#C8C8C8"), w.Transform);
        }
    }

    /// <summary>
    /// Carries the widgets that Build passes on to the player controls, the key handler and the
    /// parking judge.
    /// </summary>
    sealed record Controls(SteeringWheel Wheel, GearControl Gear, Text Speed, Text Status);

    static Controls BuildControls()
    {
        var canvasObject = new GameObject("Controls");
        var canvas = canvasObject.AddComponent<Canvas>();

        var wheelImage = Widget<Image>("Steering wheel", canvas.Transform, new Vector2(-270f, -660f), new Vector2(430f, 430f));
        wheelImage.Sprite = Sprite.Create(WheelPicture(256));
        wheelImage.Color = new Color(0.95f, 0.95f, 0.95f, 0.92f);
        var wheel = wheelImage.GameObject.AddComponent<SteeringWheel>();
        wheel.MaxAngle = 450f;
        wheel.ReleaseSpeed = 360f;

        var track = Widget<Image>("Gear slider", canvas.Transform, new Vector2(400f, -660f), new Vector2(150f, 460f));
        track.Color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        var handle = Widget<Image>("Handle", track.Transform, Vector2.Zero, new Vector2(150f, 110f));
        handle.Color = Hex("#F2C230");
        // The handle ignores the pointer, so a press on it reaches the track below, which holds
        // the slider.
        handle.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        // From top to bottom the value runs 0 to 1, so D is 0, N is 0.5 and R is 1. KeyDriving
        // sets these same values.
        slider.Direction = Slider.SlideDirection.TopToBottom;
        slider.HandleRect = handle.RectTransform;
        slider.Value = 0.5f;
        // The handle is 110 high in a track of 460, so its centre can move (460 - 110) / 2 = 175
        // either way; the labels stand at those ends and in the middle.
        foreach (var (label, y) in new[] { ("D", 175f), ("N", 0f), ("R", -175f) })
        {
            var text = Widget<Text>(label, track.Transform, new Vector2(-130f, y), new Vector2(80f, 90f));
            text.Value = label;
            text.FontSize = 64;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
            text.RaycastTarget = false;
        }
        var gear = track.GameObject.AddComponent<GearControl>();
        gear.Slider = slider;

        var speed = Widget<Text>("Speed", canvas.Transform, new Vector2(0f, 860f), new Vector2(1000f, 90f));
        speed.FontSize = 56;
        speed.Alignment = TextAnchor.MiddleCenter;
        speed.Color = Color.White;
        speed.RaycastTarget = false;
        var status = Widget<Text>("Status", canvas.Transform, new Vector2(0f, 770f), new Vector2(1000f, 80f));
        status.FontSize = 40;
        status.Alignment = TextAnchor.MiddleCenter;
        status.Color = Hex("#FFE08A");
        status.RaycastTarget = false;
        var hint = Widget<Text>("Hint", canvas.Transform, new Vector2(0f, -910f), new Vector2(1060f, 70f));
        hint.Value = "drag the wheel  ·  slide D N R  ·  or arrow keys  ·  R starts over";
        hint.FontSize = 30;
        hint.Alignment = TextAnchor.MiddleCenter;
        hint.Color = new Color(1f, 1f, 1f, 0.8f);
        hint.RaycastTarget = false;
        return new Controls(wheel, gear, speed, status);
    }

    static T Widget<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        // Added before the graphic, so the size and position are already there when T joins the
        // object.
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go.AddComponent<T>();
    }

    /// <summary>A steering wheel drawn into a texture: a rim, three spokes, a hub and a mark at the top.</summary>
    internal static Texture WheelPicture(int size)
    {
        var rgba = new byte[size * size * 4];
        // All radii scale with the size. For 256 the centre is 127.5, between the two middle
        // pixels, the rim runs from about 99.8 to 125.4, and a spoke is 12.8 to either side of its
        // line.
        float c = (size - 1) * 0.5f, outer = size * 0.49f, inner = size * 0.39f, hub = size * 0.13f, spoke = size * 0.05f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, r = MathF.Sqrt(dx * dx + dy * dy);
                // coverage with a one-pixel soft edge
                float rim = Clamp01(outer - r + 0.5f) * Clamp01(r - inner + 0.5f);
                float centre = Clamp01(hub - r + 0.5f);
                float spokes = 0f;
                // Rows count downward, as the mark at the top has a negative dy, so 90 degrees
                // points down and the other two spokes point up to the left and right.
                foreach (var angle in new[] { 90f, 210f, 330f })
                {
                    float a = angle * MathX.Deg2Rad, ux = MathF.Cos(a), uy = MathF.Sin(a);
                    // The pixel's offset is split into its distance along the spoke and its
                    // distance from the spoke's centre line.
                    float along = dx * ux + dy * uy, across = MathF.Abs(-dx * uy + dy * ux);
                    // Without the test on along, each spoke would also be drawn on the opposite
                    // side of the hub. Reaching one pixel past the inner radius closes the seam
                    // with the rim's soft edge.
                    if (along > 0f && r < inner + 1f) spokes = MathF.Max(spokes, Clamp01(spoke - across + 0.5f));
                }
                // The mark only recolours rim pixels within 3 percent of the size from the
                // vertical axis; the coverage still comes from the rim.
                float mark = r > inner && r < outer && MathF.Abs(dx) < size * 0.03f && dy < 0f ? 1f : 0f;
                // Taking the maximum rather than the sum keeps overlapping parts at 1 or less, so
                // the cast to a byte below cannot overflow.
                float alpha = MathF.Max(MathF.Max(rim, centre), spokes);
                int i = (y * size + x) * 4;
                byte shade = (byte)(mark > 0f ? 230 : 40);
                rgba[i] = mark > 0f ? (byte)240 : shade;
                rgba[i + 1] = mark > 0f ? (byte)190 : shade;
                rgba[i + 2] = mark > 0f ? (byte)40 : (byte)(shade + 6);
                rgba[i + 3] = (byte)(alpha * 255f);
            }
        return Texture.FromPixels(size, size, rgba, "steering wheel");
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Keeps the camera behind and above the truck, looking a little ahead of it.</summary>
    sealed class FollowCamera : Behaviour
    {
        public Transform? Target;
        /// <summary>
        /// Carried from one frame to the next by SmoothDamp; resetting it in between would make the
        /// camera jerk.
        /// </summary>
        Vector3 velocity;

        /// <summary>
        /// Gives the camera's place and the point to look at. With the truck at (4, 0, 0) heading
        /// along +Z, the camera belongs at (4, 27, -13) and looks at (4, 0, -2). Target must be
        /// alive, which both callers check first.
        /// </summary>
        Vector3 Wanted(out Vector3 lookAt)
        {
            var t = Target!;
            var flat = t.Forward;
            // Dropping the vertical part keeps the camera steady when the truck pitches, for
            // instance as it tips over the edge.
            flat.Y = 0f;
            // A truck pointing straight up or down leaves almost no length to normalise, so +Z
            // stands in for the heading.
            flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            // aim between cab and trailer: backing up, the trailer is what the player watches
            lookAt = t.Position - flat * 2f;
            return t.Position - flat * 13f + new Vector3(0f, 27f, 0f);
        }

        public void Snap()
        {
            if (!Target.IsAlive()) return;
            Transform.Position = Wanted(out var look);
            Transform.LookAt(look);
        }

        public override void LateUpdate()
        {
            if (!Target.IsAlive()) return;
            var wanted = Wanted(out var look);
            Transform.Position = MathX.SmoothDamp(Transform.Position, wanted, ref velocity, 0.35f, Time.DeltaTime);
            // Only the position is smoothed; the aim follows the truck directly, so it stays in
            // view while the camera catches up.
            Transform.LookAt(look);
        }
    }

    /// <summary>Arrow keys for people at a keyboard: left and right turn the wheel, held up or down drives.</summary>
    sealed class KeyDriving : Behaviour
    {
        public SteeringWheel? Wheel;
        public GearControl? Gear;
        public Text? Speed;
        public Text? Status;
        /// <summary>
        /// True while the keys hold a gear, so that letting go returns to neutral once.
        /// </summary>
        bool driving;

        public override void Update()
        {
            var v = GetComponent<VehicleController>();
            if (v is null) return;
            if (Input.GetKeyDown(Key.R))
            {
                World.Current.Scenes.Load(World.Current.Scenes.Active.Index);
                // The reload replaces this scene, so the rest of the frame's input is dropped.
                return;
            }
            // Holding both keys gives 0, the same as holding none.
            float turn = (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f);
            // With no key held the wheel is left alone, so the mouse can keep turning it. The
            // frame time makes the rate independent of the frame rate: at 60 frames a second, each
            // one turns it by 9.
            if (turn != 0f && Wheel is not null) Wheel.Turn(turn * 540f * Time.DeltaTime);

            bool up = Input.GetKey(Key.Up), down = Input.GetKey(Key.Down);
            if (up || down)
            {
                // Up wins when both keys are held.
                Gear?.SetValue(up ? 0f : 1f);
                driving = true;
            }
            else if (driving)
            {
                // Runs only on the frame after the keys are released. Setting neutral on every
                // idle frame would undo any gear chosen with the mouse.
                Gear?.SetValue(0.5f);
                driving = false;
            }

            if (Speed is not null)
            {
                // Neutral is tested first, so the gear number is shown only when a gear is
                // engaged: 2 reads as D2, and any negative gear as R.
                string gear = v.Neutral ? "N" : v.Gear < 0 ? "R" : "D" + v.Gear;
                Speed.Value = $"{v.Speed:0} km/h   {gear}";
            }
            // The grass lies at -12, so the message appears only once the truck has dropped below
            // it.
            if (Status is not null && v.Transform.Position.Y < -15f) Status.Value = "Off the edge! Press R to start over.";
        }
    }

    /// <summary>Lights the parking box green once the trailer stands in it lined up with it, backed in (nose to the open end).</summary>
    sealed class ParkingJudge : Behaviour
    {
        public Rigidbody? Trailer;
        public List<MeshRenderer> Marks = new();
        public Text? Status;
        /// <summary>
        /// Set once and not cleared here, so the marks stay green even if the trailer leaves the
        /// box again.
        /// </summary>
        bool parked;

        public override void OnTriggerStay(Collider other)
        {
            // This runs for any collider inside the trigger, so the cab, the crates and the
            // barrels are turned away here.
            if (parked || other.AttachedRigidbody != Trailer) return;
            // The dot product of two unit directions is the cosine of the angle between them: 0.95
            // allows about 18 degrees, and a trailer driven in nose first gives a value near -1
            // and fails.
            float d = Vector3.Dot(Trailer!.Transform.Forward, Transform.Forward);
            // In the box's own coordinates X is the sideways offset and Z the offset along its
            // length, whichever way the box is turned.
            var spotToTrailer = Transform.InverseTransformPoint(Trailer.Transform.Position);
            if (d < 0.95f || MathF.Abs(spotToTrailer.X) > 0.8f || MathF.Abs(spotToTrailer.Z) > 1.5f) return;
            parked = true;
            foreach (var m in Marks) m.Color = new Color(0.2f, 0.9f, 0.3f);
            if (Status is not null) Status.Value = "Parked!";
        }
    }

    /// <summary>Lets the exhaust smoke follow the engine: thicker with the throttle.</summary>
    sealed class ExhaustSmoke : Behaviour
    {
        public override void Update()
        {
            var exhaust = GetComponent<VehicleExhaust>();
            var smoke = GetComponent<ParticleEmitter>();
            if (exhaust is null || smoke is null) return;
            // Emits 6 at zero intensity, so an idling engine still smokes, and 36 at an intensity
            // of 1.
            smoke.RateOverTime = 6f + 30f * exhaust.Intensity;
        }
    }
}
