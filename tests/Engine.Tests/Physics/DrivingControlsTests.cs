/*
 * Drives the on-screen steering wheel, gear slider and pedal with a simulated pointer and checks
 * what reaches the truck. The static PlayerVehicle links the two: a vehicle is registered with it,
 * and its Controls, or a Driver set in their place, become that vehicle's Input. Scene registers a
 * truck first, then each test builds the widgets it needs, assigns Controls and steps once before
 * touching anything. The checks right after a pointer event run without another step, so input
 * must arrive at once.
 */
using System.Numerics;
using Engine.Tests.UI;
using static Engine.Tests.Physics.PhysicsKit;

namespace Engine.Tests.Physics;

public class DrivingControlsTests
{
    /// <summary>
    /// The fixture passes to the caller, which has to dispose it; the tests do so with a using on
    /// the returned value.
    /// </summary>
    static (UIFixture F, VehicleController Truck) Scene()
    {
        var f = new UIFixture();
        Ground(400f, 400f);
        var truck = Truck("Truck", Vector3.Zero);
        PlayerVehicle.Register(truck);
        return (f, truck);
    }

    [Fact]
    public void The_wheel_turns_with_the_pointer_round_its_centre_and_springs_back()
    {
        var (f, truck) = Scene();
        using var _ = f;
        var wheel = f.Add<Image>("Wheel", new Vector2(0f, -500f), new Vector2(400f, 400f)).GameObject.AddComponent<SteeringWheel>();
        wheel.MaxAngle = 180f;
        PlayerVehicle.Controls = new PlayerControls(wheel);
        int presses = 0;
        wheel.Pressed += () => presses++;
        f.Step();
        var c = UIDriver.CenterOf("Wheel");
        float r = 80f; // window pixels
        // Maps 0 degrees to the point above the centre and goes clockwise; the cosine is negated
        // because window y grows downwards. At(90) is thus 80 pixels to the right.
        Vector2 At(float degrees) => c + new Vector2(MathF.Sin(degrees * MathX.Deg2Rad), -MathF.Cos(degrees * MathX.Deg2Rad)) * r;

        f.Driver.MoveTo(At(0f));
        f.Driver.Down(At(0f));
        Assert.Equal(1, presses);
        Assert.True(wheel.IsHeld);
        // Moves in small steps because the wheel follows the change in pointer angle. Ending at 90
        // of 180 degrees gives an input of 0.5.
        for (int a = 10; a <= 90; a += 10) f.Driver.MoveTo(At(a));
        Assert.Equal(90f, wheel.Angle, 2);
        Assert.Equal(0.5f, wheel.Input, 3);
        Assert.Equal(0.5f, truck.Steering, 3);
        // An Euler angle may be read back as 270 instead of -90; DeltaAngle folds both to -90.
        Assert.Equal(-90f, MathX.DeltaAngle(0f, wheel.Transform.LocalEulerAngles.Z), 2); // drawn turned clockwise

        // round past the maximum: held at it
        for (int a = 100; a <= 300; a += 10) f.Driver.MoveTo(At(a));
        Assert.Equal(180f, wheel.Angle);
        // back the other way (100 degrees from the maximum) and through the dead zone: the centre does not turn it
        for (int a = 290; a >= 200; a -= 10) f.Driver.MoveTo(At(a));
        // The pointer went back from 300 to 200, so 180 - 100 = 80. The overshoot past the maximum
        // is not stored and need not be unwound first.
        Assert.Equal(80f, wheel.Angle, 2);
        // These points lie about 7 and 9 pixels from the centre, where a tiny move would be a
        // large change of angle.
        f.Driver.MoveTo(c + new Vector2(5f, 5f));
        f.Driver.MoveTo(c + new Vector2(-5f, 8f));
        Assert.Equal(80f, wheel.Angle, 2);

        f.Driver.Up(c + new Vector2(-5f, 8f));
        Assert.False(wheel.IsHeld);
        // Springing back takes off about 30 degrees, leaving 50 of the 80; the range below allows
        // one frame (5 degrees) either way.
        f.Step(6); // 0.1 s at 300 degrees per second
        Assert.InRange(wheel.Angle, 45f, 55f);
        // The remaining 50 degrees need about 10 frames; after 30 the wheel must rest at exactly
        // 0, without swinging past.
        f.Step(30);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, truck.Steering);

        f.Driver.Down(At(0f));
        // A press counts when the wheel is grabbed, even if it is never turned.
        f.Driver.Up(At(0f));
        Assert.Equal(2, presses);
    }

    static GearControl GearSlider(UIFixture f)
    {
        var img = f.Add<Image>("Gear", new Vector2(400f, -500f), new Vector2(120f, 400f));
        var slider = img.GameObject.AddComponent<Slider>();
        // Value 0 is at the top and 1 at the bottom, so drive is above, neutral in the middle and
        // reverse below.
        slider.Direction = Slider.SlideDirection.TopToBottom;
        var control = img.GameObject.AddComponent<GearControl>();
        control.Slider = slider;
        // Replaces whatever Controls held before, and passes a gear only; a test that needs a
        // wheel as well must assign its own controls afterwards.
        PlayerVehicle.Controls = new PlayerControls(gear: control);
        return control;
    }

    [Fact]
    public void The_gear_slider_selects_drive_neutral_and_reverse_by_ceil_of_twice_its_value()
    {
        var (f, truck) = Scene();
        using var _ = f;
        var gear = GearSlider(f);
        var slider = gear.Slider!;
        // Switched off first, so that finding it on below proves that the gear control did it.
        truck.SemiAutomaticGear = false;
        f.Step();

        // ceil(2 * 1) = 2 selects reverse.
        slider.Value = 1f;
        Assert.Equal(GearControl.Reverse, gear.GearDirection);
        Assert.Equal(-1, truck.Gear);
        Assert.False(truck.Neutral);
        Assert.True(truck.SemiAutomaticGear);

        // ceil(2 * 0.5) = 1 selects neutral, which is a flag of its own: the gear keeps its last
        // value, -1.
        slider.Value = 0.5f;
        Assert.Equal(GearControl.NeutralDirection, gear.GearDirection);
        Assert.True(truck.Neutral);
        Assert.Equal(-1, truck.Gear);

        // ceil(2 * 0.01) = ceil(0.02) = 1.
        slider.Value = 0.01f; // anything above 0 is still neutral
        Assert.Equal(GearControl.NeutralDirection, gear.GearDirection);
        slider.Value = 0f;
        Assert.Equal(GearControl.Drive, gear.GearDirection);
        Assert.Equal(1, truck.Gear);
        Assert.False(truck.Neutral);

        // without a player vehicle the slider still moves, and shifts nothing
        PlayerVehicle.Unregister();
        slider.Value = 1f;
        Assert.Equal(GearControl.Reverse, gear.GearDirection);
        Assert.Equal(1, truck.Gear);
        Assert.Null(truck.Input);
    }

    [Fact]
    public void A_dragged_gear_slider_settles_on_the_nearest_mark_and_shifts()
    {
        var (f, truck) = Scene();
        using var _ = f;
        var gear = GearSlider(f);
        f.Step();
        var rect = UIDriver.RectOf(gear.GameObject);
        // The slider is 400 high, so y runs from 200 at the top to -200 at the bottom, and 190 is
        // just inside the upper end.
        var top = rect.LocalToScreen(new Vector2(0f, 190f));
        var lowish = rect.LocalToScreen(new Vector2(0f, -120f)); // 0.8 of the way down

        f.Driver.Drag(top, lowish);
        // The drag leaves the slider near 0.8; of the marks 0, 0.5 and 1 the nearest is 1, which
        // means reverse.
        f.Step();
        Assert.Equal(1f, gear.Slider!.Value);
        Assert.Equal(GearControl.Reverse, gear.GearDirection);
        Assert.Equal(-1, truck.Gear);
    }

    [Fact]
    public void The_pedal_gives_throttle_while_held()
    {
        var (f, truck) = Scene();
        using var _ = f;
        var pedal = f.Add<Image>("Pedal", new Vector2(-400f, -700f), new Vector2(200f, 200f)).GameObject.AddComponent<PedalButton>();
        PlayerVehicle.Controls = new PlayerControls(throttle: pedal);
        f.Step();
        var at = UIDriver.CenterOf("Pedal");

        f.Driver.MoveTo(at);
        f.Driver.Down(at);
        Assert.True(pedal.IsPressed);
        Assert.Equal(1f, truck.Throttle);
        // One second under throttle shows that the pedal really moves the truck, not just that the
        // value is reported.
        f.Test.Host.RunSeconds(1);
        Assert.True(truck.Speed > 5f);
        f.Driver.Up(at);
        Assert.False(pedal.IsPressed);
        Assert.Equal(0f, truck.Throttle);
    }

    [Fact]
    public void The_player_vehicle_reads_one_input_which_a_driver_in_the_players_place_takes_over_and_gives_back()
    {
        var (f, truck) = Scene();
        using var _ = f;
        var wheel = f.Add<Image>("Wheel", new Vector2(0f, -500f), new Vector2(400f, 400f)).GameObject.AddComponent<SteeringWheel>();
        var gear = GearSlider(f);
        // GearSlider has just assigned controls with a gear only; this set with both wheel and
        // gear takes their place.
        var controls = new PlayerControls(wheel, gear);
        PlayerVehicle.Controls = controls;
        f.Step();
        Assert.Same(controls, truck.Input);
        wheel.SetAngle(wheel.MaxAngle / 2f);
        Assert.Equal(0.5f, truck.Steering);

        // a driver in the player's place: the controls no longer steer or shift the truck
        var driver = new VehicleInput { Steering = -0.7f, Throttle = 1f };
        PlayerVehicle.Driver = driver;
        Assert.Equal((-0.7f, 1f), (truck.Steering, truck.Throttle));
        // The slider still changes its own direction, but the truck stays in gear 1 while the
        // driver has it.
        gear.SetValue(1f);
        Assert.Equal(GearControl.Reverse, gear.GearDirection);
        Assert.Equal(1, truck.Gear);

        // a wheel showing another driver's steering reads it back exactly and does not spring back
        wheel.Show(0.37f);
        // Half a second is ample for a released wheel to start turning back; a shown one must keep
        // its value until LetGo.
        f.Step(30);
        Assert.Equal(0.37f, wheel.Input);
        wheel.LetGo();
        f.Step(120);
        Assert.Equal(0f, wheel.Input);

        // the driver leaves: the controls drive again
        PlayerVehicle.Driver = null;
        Assert.Same(controls, truck.Input);
        // The slider already stood at 1 while the driver was in charge; the move on to 0.5 is a
        // change the truck must now follow.
        gear.SetValue(1f);
        gear.SetValue(0.5f);
        Assert.True(truck.Neutral);

        // another vehicle becomes the player's: it reads the controls, and the first reads nothing
        var other = Truck("Other", new Vector3(20f, 0f, 0f));
        // Registering takes over directly, without an Unregister for the first truck.
        PlayerVehicle.Register(other);
        Assert.Same(controls, other.Input);
        Assert.Null(truck.Input);
        Assert.Equal(0f, truck.Steering);
    }
}
