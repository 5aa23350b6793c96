/*
 * Exercises the demo yard's vehicles and controls: the switcher, fork lift, telehandler, back
 * doors, transform truck, hinges, camera, on-screen buttons and steering wheel. Helpers build
 * small rigs in code, and input goes in through the host as keys or a pointer, so that the
 * components read it as they would in play. Hold presses and releases keys within one call, while
 * Press leaves the button down until Release. Frame counts stand for time, at 60 a second.
 */
using System.Numerics;

namespace Game.Tests.Play.Demo;

public class DemoRigTests
{
    /// <summary>
    /// The keys go down together and stay down for the given frames. The extra frame after the
    /// release lets the components see them up before the next call.
    /// </summary>
    static void Hold(GameTestHost t, Key[] keys, int frames)
    {
        foreach (var k in keys) t.Host.Input.SetKey(k, true);
        t.Step(frames);
        foreach (var k in keys) t.Host.Input.SetKey(k, false);
        t.Step();
    }

    /// <summary>Nine vehicles with inputs, the fork lift's forks, the telehandler's boom and back doors where the switcher expects them.</summary>
    static SelectVehicle Yard(bool withLabel)
    {
        GameObject Vehicle(string name, params Type[] extras)
        {
            var go = new GameObject(name);
            go.AddComponent<NewCarController>();
            go.AddComponent<NewCarUserControl>();
            foreach (var e in extras) go.AddComponent(e);
            return go;
        }
        // A trailer has doors and an animator but no driving input, so tests look at its
        // VehicleBackDoors to see whether it is in use.
        GameObject Trailer(string name)
        {
            var go = new GameObject(name);
            go.AddComponent<Animator>();
            go.AddComponent<VehicleBackDoors>();
            return go;
        }
        var s = new GameObject("Switcher").AddComponent<SelectVehicle>();
        s.ForkLift = Vehicle("ForkLift", typeof(ForkController));
        s.Van = Vehicle("Van", typeof(Animator), typeof(VehicleBackDoors));
        s.Truck = Vehicle("Truck");
        s.Trailer = Trailer("Trailer");
        s.TruckRef = Vehicle("TruckRef");
        s.TrailerRef = Trailer("TrailerRef");
        s.TruckBoards = Vehicle("TruckBoards");
        s.TrailerBoards = Trailer("TrailerBoards");
        s.Truck4x4 = Vehicle("Truck4x4", typeof(Animator), typeof(VehicleBackDoors));
        s.HeavyTruck = Vehicle("HeavyTruck");
        s.TruckKenw = Vehicle("TruckKenw");
        s.TelehandlerForklift = Vehicle("TelehandlerForklift", typeof(TelehandlerForkliftController));
        s.uiText = new GameObject("Telehandler keys");
        // The label is optional: without it the switcher has to work with UICurrentCar left null,
        // which the false row covers.
        if (withLabel)
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var label = new GameObject("Label", canvas.Transform);
            label.AddComponent<RectTransform>();
            s.UICurrentCar = label.AddComponent<Text>();
        }
        return s;
    }

    /// <summary>
    /// Throws if the object or the component is missing, so a badly built yard fails loudly and
    /// does not read as switched off.
    /// </summary>
    static bool On<T>(GameObject? go) where T : Behaviour => go!.GetComponent<T>()!.Enabled;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Number_keys_pick_a_vehicle_and_the_highest_held_wins(bool withLabel)
    {
        using var t = new GameTestHost();
        var s = Yard(withLabel);
        t.Step(2);
        // at start: the fork lift, its forks on, everything else off
        Assert.Same(s.ForkLift, s.currentVehicle);
        Assert.True(On<NewCarUserControl>(s.ForkLift) && On<ForkController>(s.ForkLift));
        Assert.False(On<NewCarUserControl>(s.Truck) || On<VehicleBackDoors>(s.Van) || On<VehicleBackDoors>(s.Trailer));
        Assert.False(s.uiText!.ActiveSelf);

        // Key 3 stands for the truck with its trailer and key 7 for the heavy truck. With both
        // held, 7 wins, and nothing of the truck's set may be left on.
        Hold(t, [Key.Alpha3, Key.Alpha7], 3);
        Assert.Same(s.HeavyTruck, s.currentVehicle);
        Assert.True(On<NewCarUserControl>(s.HeavyTruck));
        Assert.False(On<NewCarUserControl>(s.Truck));
        Assert.False(On<VehicleBackDoors>(s.Trailer));
        Assert.False(On<ForkController>(s.ForkLift));
        if (withLabel) Assert.Equal("Current vehicle: HeavyTruck", s.UICurrentCar!.Value);

        // Key 3 alone now turns on the truck's input and the doors of its trailer, a separate
        // object.
        Hold(t, [Key.Alpha3], 2);
        Assert.True(On<NewCarUserControl>(s.Truck) && On<VehicleBackDoors>(s.Trailer));
        Hold(t, [Key.Alpha9], 2);
        Assert.True(On<TelehandlerForkliftController>(s.TelehandlerForklift));
        // The key help belongs to the telehandler: it appears with key 9 and must go again when
        // key 6 picks another vehicle.
        Assert.True(s.uiText.ActiveSelf);
        Hold(t, [Key.Alpha6], 2);
        Assert.True(On<VehicleBackDoors>(s.Truck4x4) && On<NewCarUserControl>(s.Truck4x4));
        Assert.False(On<TelehandlerForkliftController>(s.TelehandlerForklift) || s.uiText.ActiveSelf);
    }

    [Fact]
    public void The_start_leaves_the_telehandler_boom_as_the_scene_has_it()
    {
        using var t = new GameTestHost();
        var s = Yard(false);
        // Switched on before the first step. The start turns off the telehandler's driving input
        // but leaves its boom control alone, so the state set here survives.
        s.TelehandlerForklift!.GetComponent<TelehandlerForkliftController>()!.Enabled = true;
        t.Step(2);
        Assert.True(On<TelehandlerForkliftController>(s.TelehandlerForklift));
        Assert.False(On<NewCarUserControl>(s.TelehandlerForklift));
    }

    /// <summary>
    /// Builds a fork lift with the forks at the given height. Forks may travel from 0 to 4 and the
    /// mast from 0 to 2, so heights around 2 decide whether the mast moves.
    /// </summary>
    static (ForkController Fork, Transform Forks, Transform Mast) ForkLift(float forkHeight)
    {
        var go = new GameObject("ForkLift");
        var mast = new GameObject("Mast", go.Transform).Transform;
        var forks = new GameObject("Forks", go.Transform).Transform;
        forks.LocalPosition = new Vector3(0f, forkHeight, 1f);
        var f = go.AddComponent<ForkController>();
        f.fork = forks;
        f.mast = mast;
        f.speedTranslate = 1f;
        f.minY = Vector3.Zero;
        f.maxY = new Vector3(0f, 4f, 0f);
        f.minYmast = Vector3.Zero;
        f.maxYmast = new Vector3(0f, 2f, 0f);
        return (f, forks, mast);
    }

    [Theory]
    [InlineData(2f, false)]   // exactly at the mast's top height: the mast stays
    [InlineData(2.5f, true)]  // above it: the mast rides along
    [InlineData(1f, false)]
    public void Page_up_lifts_the_forks_and_the_mast_only_above_its_top(float forkHeight, bool mastMoves)
    {
        using var t = new GameTestHost();
        var (_, forks, mast) = ForkLift(forkHeight);
        t.Host.Input.SetKey(Key.PageUp, true);
        t.Step(2); // one fixed step of 0.02 s
        t.Host.Input.SetKey(Key.PageUp, false);
        Assert.True(forks.LocalPosition.Y > forkHeight);
        // The comparison with the mast's top is strict: at exactly 2 the mast stays at 0, at 2.5
        // it rises with the forks.
        Assert.Equal(mastMoves, mast.LocalPosition.Y > 0f);
        // The limits have z 0 while the forks stand at z 1, so this shows that lifting changes the
        // height only.
        Assert.Equal(1f, forks.LocalPosition.Z);
    }

    [Fact]
    public void The_telehandler_boom_stops_at_its_limits_while_the_carrier_follows_up_without_one_and_down_only_to_level()
    {
        using var t = new GameTestHost();
        var go = new GameObject("Telehandler");
        // Kept inactive while the fields are filled in, so the controller comes to life with its
        // parts and limits already set.
        go.SetActive(false);
        var boom = new GameObject("Boom", go.Transform).Transform;
        var extension = new GameObject("Extension", boom).Transform;
        var carrier = new GameObject("Carrier", extension).Transform;
        var c = go.AddComponent<TelehandlerForkliftController>();
        c.Arrow1 = boom;
        c.Arrow2 = extension;
        c.detail1 = carrier;
        c.maxAngleArr = -40f;
        c.minAngleArr = 0f;
        c.maxAngleDet = 30f;
        c.minAngleDet = -30f;
        c.ArrowSpeed = 50f;
        c.Arrow2SpeedForward = 1f;
        c.forwardPos = new Vector3(0f, 0f, 3f);
        c.rearPos = Vector3.Zero;
        go.SetActive(true);

        Hold(t, [Key.PageUp], 120); // 2 s: the boom needs 0.8 s to its maximum
        Assert.Equal(40f, MathX.Angle(boom.LocalRotation, Quaternion.Identity), 1);
        // Two seconds take the carrier past 90 degrees, far beyond its maxAngleDet of 30: that
        // limit does not hold it while the boom key is down.
        Assert.True(c.startRotDet.X > 90f, $"carrier {c.startRotDet.X}"); // no limit going up

        // Four seconds are more than the boom needs to come back to 0. The carrier stops near
        // level and does not go on to its minimum of -30.
        Hold(t, [Key.PageDown], 240);
        Assert.Equal(0f, MathX.Angle(boom.LocalRotation, Quaternion.Identity), 1);
        Assert.InRange(c.startRotDet.X, -1f, 0.5f); // down only while above 0

        // Home tilts the carrier by itself, and here its lower limit of -30 does apply.
        Hold(t, [Key.Home], 120);
        Assert.InRange(c.startRotDet.X, -31f, -29f);
        // One second at a forward speed of 1 brings the extension to 1. The next four would bring
        // it to 5, but forwardPos ends it at 3.
        Hold(t, [Key.L], 60);
        Assert.Equal(1f, extension.LocalPosition.Z, 1);
        Hold(t, [Key.L], 240);
        Assert.Equal(3f, extension.LocalPosition.Z); // stops on its end
        // Ten seconds of K are ample for the way back; the exact 0 shows that it stops on rearPos
        // without overshooting.
        Hold(t, [Key.K], 600);
        Assert.Equal(0f, extension.LocalPosition.Z);
    }

    [Theory]
    [InlineData(new[] { Key.O }, true)]
    [InlineData(new[] { Key.C }, false)]
    [InlineData(new[] { Key.O, Key.C }, false)]
    public void Back_doors_open_on_O_and_close_on_C_which_wins(Key[] keys, bool open)
    {
        using var t = new GameTestHost();
        var go = new GameObject("Van");
        var anim = go.AddComponent<Animator>();
        go.AddComponent<VehicleBackDoors>();
        Hold(t, keys, 2);
        // Both flags are compared, as opening must clear Close and closing must clear Open.
        Assert.Equal((open, !open), (anim.GetBool("Open"), anim.GetBool("Close")));
    }

    [Fact]
    public void A_transform_truck_at_half_input_only_turns_its_wheels()
    {
        using var t = new GameTestHost();
        var go = new GameObject("Truck");
        var wheel = new GameObject("Wheel", go.Transform);
        var trailer = new GameObject("Trailer").Transform;
        var truck = go.AddComponent<TruckController>();
        truck.allWheels = [wheel];
        truck.trailer = trailer;
        truck.steerFactor = 2f;
        // Half throttle is enough to turn the wheels but not to move the truck, so its position
        // must remain exactly zero.
        truck.verticalInput = 0.5f;
        truck.horizontalInput = 1f;
        t.Step(2);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Equal(15f, wheel.Transform.LocalEulerAngles.X, 2);   // 7.5 degrees a frame
        // A steering input of 1 times the factor 2 gives 2 degrees a frame, so 4 after two frames.
        // The trailer is no child of the truck and is turned by the same amount on its own.
        Assert.Equal(4f, go.Transform.EulerAngles.Y, 2);
        Assert.Equal(4f, trailer.EulerAngles.Y, 2);

        truck.verticalInput = 1f;
        truck.horizontalInput = 0f;
        // The input stays positive; the gear alone makes the truck go backwards.
        truck.RearGear();
        t.Step();
        Assert.True(go.Transform.Position.Z < -0.49f); // half a unit a frame, backwards in reverse
    }

    [Fact]
    public void Hinges_aim_at_each_other_and_the_camera_at_the_picked_vehicle()
    {
        using var t = new GameTestHost();
        var a = new GameObject("Ram").Transform;
        var b = new GameObject("Cylinder").Transform;
        // The offset of 3 and 4 gives a distance of 5, so the ram's forward has a y of 4/5 = 0.8,
        // and the cylinder's points the opposite way.
        b.Position = new Vector3(3f, 4f, 0f);
        var hinge = new GameObject("Hinge").AddComponent<kinematicHinge>();
        hinge.Hinge1 = a;
        hinge.Hinge2 = b;
        var s = Yard(false);
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.AddComponent<CameraLookAt>().selectVehicleScript = s;
        // The fork lift is the vehicle picked at the start, so no key is needed for the camera to
        // aim at it.
        s.ForkLift!.Transform.Position = new Vector3(5f, 0f, 5f);
        t.Step(2);
        Assert.Equal(Vector3.Normalize(b.Position - a.Position).Y, a.Forward.Y, 3);
        Assert.Equal(-a.Forward.X, b.Forward.X, 3);
        var toFork = Vector3.Normalize(s.ForkLift.Transform.Position - cam.Transform.Position);
        Assert.Equal(toFork.X, cam.Transform.Forward.X, 3);
    }

    /// <summary>
    /// Builds a car and four buttons on a canvas; an InputManager's role comes from its object's
    /// tag. The car's input and body are returned so tests can read what a press did.
    /// </summary>
    static (InputManager Fwd, InputManager Bwd, InputManager Steer, InputManager Left, NewCarUserControl Car, Rigidbody Body) Buttons()
    {
        var car = new GameObject("Car");
        var body = car.AddComponent<Rigidbody>();
        car.AddComponent<NewCarController>();
        var input = car.AddComponent<NewCarUserControl>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        InputManager Button(string tag, float x)
        {
            var go = new GameObject(tag, canvas.Transform) { Tag = tag };
            var rt = go.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(150f, 150f);
            rt.AnchoredPosition = new Vector2(x, -600f);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            return go.AddComponent<InputManager>();
        }
        // The two gear buttons share one place, and only one of them may be active at a time, or a
        // press there would not be clear.
        var fwd = Button("Fwd", -300f);
        var bwd = Button("Bwd", -300f);
        var steer = Button("Steer", 300f);
        var left = Button("Left", 0f);
        // Both gear buttons know the pair, so a press on one can hide it and show the other.
        // Reverse is hidden at first.
        fwd.forward = bwd.forward = fwd.GetComponent<Button>();
        fwd.reverse = bwd.reverse = bwd.GetComponent<Button>();
        bwd.GameObject.SetActive(false);
        return (fwd, bwd, steer, left, input, body);
    }

    /// <summary>
    /// The pointer gets a frame on the target before the button goes down, so the press begins on
    /// it. The button is still down on return; a Release must follow before the next Press.
    /// </summary>
    static void Press(GameTestHost t, UIBehaviour target, int frames)
    {
        t.Host.Input.SetPointer(target.RectTransform.ScreenCenter);
        t.Step();
        t.Host.Input.SetButton(0, true);
        t.Step(frames);
    }

    static void Release(GameTestHost t)
    {
        t.Host.Input.SetButton(0, false);
        t.Step();
    }

    [Fact]
    public void On_screen_buttons_shift_gears_hold_the_throttle_and_steer()
    {
        using var t = new GameTestHost();
        var (fwd, bwd, steer, left, car, body) = Buttons();
        var shifts = new List<string>();
        void Shifted(string g) => shifts.Add(g);
        // A static event: the finally block takes the handler off even when a check fails, so
        // later tests do not reach this list.
        InputManager.OnGearShifted += Shifted;
        try
        {
            t.Step();
            Press(t, steer, 3);
            // The button tagged Steer works the throttle: held, it gives v 1 with a light drag of
            // 0.5; released, v returns to 0 and the drag of 10 slows the car.
            Assert.Equal((1f, 0.5f), (car.v, body.Drag));
            Release(t);
            Assert.Equal((0f, 10f), (car.v, body.Drag));

            Press(t, left, 2);
            Assert.Equal(-1f, car.h);
            Release(t);
            Assert.Equal(0f, car.h);

            Press(t, fwd, 1);
            Release(t);
            // The press on Fwd sets revFwd to -1 and swaps the buttons; the press on Bwd at the
            // same place sets it back to 1. The list at the end shows that each press raised its
            // letter once, in order.
            Assert.Equal(-1f, car.revFwd);
            Assert.False(fwd.GameObject.ActiveSelf);
            Assert.True(bwd.GameObject.ActiveSelf);
            Press(t, bwd, 1);
            Release(t);
            Assert.Equal(1f, car.revFwd);
            Assert.Equal(["F", "R"], shifts);
        }
        finally { InputManager.OnGearShifted -= Shifted; }
    }

    [Fact]
    public void The_steering_wheel_turns_round_its_centre_returns_when_let_go_and_a_new_press_stops_the_return()
    {
        using var t = new GameTestHost();
        var car = new GameObject("Car");
        car.AddComponent<NewCarController>();
        var input = car.AddComponent<NewCarUserControl>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Wheel", canvas.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(400f, 400f);
        go.AddComponent<Image>();
        var wheel = go.AddComponent<SteeringWheelTutorial>();
        t.Step();
        var c = rt.ScreenCenter;
        // Far enough out to be clear of the 20 pixels round the centre, and well inside the
        // wheel's half width of 200.
        float r = 80f;

        // from straight above the centre, a quarter turn round to its right
        t.Host.Input.SetPointer(c + new Vector2(0f, -r));
        t.Step();
        t.Host.Input.SetButton(0, true);
        t.Step();
        for (int i = 1; i <= 9; i++)
        {
            // Screen y grows downwards, hence the minus before the cosine. Nine steps of 10
            // degrees let the wheel add up small changes from frame to frame, as it would under a
            // finger.
            float a = i * 10f * MathX.Deg2Rad;
            t.Host.Input.SetPointer(c + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r));
            t.Step();
        }
        Assert.Equal(90f, wheel.wheelAngle, 1);
        Assert.Equal(0.2f, SteeringWheelTutorial.steeringInput, 2);
        // One more frame, so that the car's input has picked up the static steeringInput whichever
        // component ran first.
        t.Step();
        Assert.Equal(0.2f, input.h, 2);

        // inside 20 pixels of the centre nothing turns, but the reference angle follows
        t.Host.Input.SetPointer(c + new Vector2(-5f, 5f));
        t.Step();
        Assert.Equal(90f, wheel.wheelAngle, 1);
        Assert.Equal(135f, wheel.wheelPrevAngle, 1);

        Release(t);
        t.Step(10); // returning at 350 degrees a second
        // Eleven frames at 350 degrees a second, counting the one in Release, take off about 64 of
        // the 90 degrees and leave about 26, so the wheel is still on its way back.
        Assert.InRange(wheel.wheelAngle, 20f, 80f);
        t.Host.Input.SetPointer(c + new Vector2(0f, -r));
        t.Host.Input.SetButton(0, true);
        t.Step();
        // Read after the press has had a frame, so the value is the one at which the return was
        // stopped.
        float held = wheel.wheelAngle;
        t.Step(20);
        Assert.Equal(held, wheel.wheelAngle, 1); // under the finger it stays
        Release(t);
        t.Step(60);
        // A second covers up to 350 degrees, far more than is left, so the wheel must stop on
        // exactly 0 and not swing past it.
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.Equal(0f, input.h);
    }
}
