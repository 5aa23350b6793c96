/*
 * Plays real levels in a headless host and works the truck through the steering wheel, gear
 * buttons, gear slider, arrow keys and a replayed solution, checking that the controls on screen
 * and the truck agree. LevelFixture starts the level, and RunToControl has to succeed before a
 * test reads the truck or the static UI instances. Press, Release and Click turn pointer input
 * into host steps, since a change of input is only seen when the host steps. Shifts and the
 * wheel's spring-back take time, so most checks come some steps after the action.
 */
using System.Numerics;

namespace Game.Tests.Play;

public class DrivingControlsTests
{
    /// <summary>
    /// Moves the pointer and steps before the button goes down, so the press begins at the new
    /// place and not as a drag from the old one. The button stays down until Release.
    /// </summary>
    static void Press(HeadlessHost host, Vector2 at)
    {
        host.Input.SetPointer(at);
        host.Step();
        host.Input.SetButton(0, true);
        host.Step();
    }

    static void Release(HeadlessHost host)
    {
        host.Input.SetButton(0, false);
        host.Step();
    }

    static void Click(HeadlessHost host, Button button)
    {
        Press(host, ((RectTransform)button.Transform).ScreenCenter);
        Release(host);
    }

    [Fact]
    public void The_wheel_steers_the_truck_its_first_press_starts_the_timer_and_the_gear_buttons_shift()
    {
        // Level 2 is parked to leave forwards, which is why the first touch below ends in drive.
        // The setting has to be stored before the level loads.
        using var f = new LevelFixture(() => Settings.SetInt("Level", 2));
        int presses = 0, shifts = 0;
        void Count() => presses++;
        void Shifted(string gear) => shifts++;
        UIManager.onWheelPressed += Count;
        DashboardGearControl.OnGearShifted += Shifted;
        try
        {
            Assert.True(f.RunToControl());
            var refs = UIManager.instance!.uiRefs!;
            var wheel = refs.steeringWheelImage!.GetComponent<SteeringWheel>()!;
            var truck = f.Truck;
            var hint = UIFirstTimeUserExperience.instance!;
            // Brings the hint up so that the touch of the wheel can be seen to close it and to
            // store the first-play key.
            hint.ShowTutorial();
            Assert.True(truck.Neutral);
            Assert.False(f.Player.countDown);
            f.Steps(30);
            Assert.Equal(120f, f.Player.GameTimer); // nothing counts before the wheel is touched
            var gear = DashboardGearControl.gearButton!;

            // grab the wheel's rim at the top and drag it a quarter turn clockwise
            var centre = wheel.RectTransform.ScreenCenter;
            // A grip at 80% of the wheel's half-width, turned from canvas units into screen
            // pixels: a width of 300 at scale 2 gives 240.
            float r = wheel.RectTransform.Rect.Width * 0.4f * wheel.RectTransform.Canvas!.ScaleFactor;
            Press(f.Host, centre + new Vector2(0f, -r));
            Assert.Equal(1, presses);
            Assert.True(f.Player.countDown);
            Assert.False(truck.Neutral); // moving off in drive at the first touch
            for (int a = 0; a <= 90; a += 10)
            {
                float rad = a * MathX.Deg2Rad;
                // The angle is measured clockwise from the top, and screen y grows downwards: 0
                // gives (0, -r), the top, and 90 gives (r, 0), the right.
                f.Host.Input.SetPointer(centre + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * r);
                f.Steps(1);
            }
            // Steering is the wheel's share of its full lock: if MaxAngle were 360, a quarter turn
            // would give 0.25.
            Assert.Equal(90f / wheel.MaxAngle, truck.Steering, 2);
            Assert.Equal(1, Settings.GetInt(UIFirstTimeUserExperience.FirstPlayKey, 0));
            Assert.False(hint.panel!.ActiveSelf);
            f.Steps(30);
            Assert.True(f.Player.GameTimer < 120f);
            Assert.True(truck.Transform.Forward.X != 0f); // it turned
            Release(f.Host);
            f.Steps(60);
            Assert.Equal(0f, wheel.Angle);
            Assert.Equal(0f, truck.Steering);

            // a second press is announced again; the timer was started once and keeps running
            Press(f.Host, centre + new Vector2(0f, -r));
            Release(f.Host);
            Assert.Equal(2, presses);

            // the drive button shows while in drive and shifts into reverse, where the truck is capped
            Assert.True(gear.dButton!.GameObject.ActiveSelf);
            // Read while still in drive, to prove later that leaving reverse restores the same
            // cap.
            float top = truck.MaxSpeed;
            Click(f.Host, gear.dButton);
            f.Steps(20);
            Assert.Equal(-1, truck.Gear);
            Assert.Equal(GearControl.Reverse, gear.gearDirection);
            Assert.True(gear.rButton!.GameObject.ActiveSelf);
            Assert.False(gear.dButton.GameObject.ActiveSelf);
            Assert.Equal(TruckSpeedHandler.SlowSpeed, truck.MaxSpeed);
            f.Steps(60);
            Assert.Equal(-1, truck.Direction);
            Click(f.Host, gear.rButton);
            f.Steps(20);
            Assert.True(truck.Gear >= 1);
            Assert.Equal(top, truck.MaxSpeed);
            Assert.Equal(0, shifts); // no trailer rig in this level: the shifts are not announced

            // the slider's middle is neutral: held by the brake, and capped like reverse
            gear.Slider!.Value = 0.5f;
            f.Steps(2);
            Assert.True(truck.Neutral);
            Assert.Equal(TruckSpeedHandler.SlowSpeed, truck.MaxSpeed);
            Assert.True(gear.dButton.GameObject.ActiveSelf); // neutral keeps the button that was up

            // the slider dragged to R or D brings up that gear's button, as the buttons would
            gear.Slider.Value = 1f;
            f.Steps(20);
            Assert.Equal(-1, truck.Gear);
            Assert.True(gear.rButton.GameObject.ActiveSelf);
            Assert.False(gear.dButton.GameObject.ActiveSelf);
            gear.Slider.Value = 0f;
            f.Steps(2);
            Assert.True(gear.dButton.GameObject.ActiveSelf);
            Assert.False(gear.rButton.GameObject.ActiveSelf);
        }
        finally
        {
            // The events are static, so handlers left on them would outlive this test and go on
            // counting in others.
            UIManager.onWheelPressed -= Count;
            DashboardGearControl.OnGearShifted -= Shifted;
        }
    }

    [Fact]
    public void The_arrow_keys_turn_the_wheel_and_shift()
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", 2));
        Assert.True(f.RunToControl());
        var truck = f.Truck;
        f.Host.Input.SetKey(Key.Right, true);
        f.Steps(20);
        Assert.True(truck.Steering > 0.2f);
        Assert.True(f.Player.countDown); // the first turn counts as a touch of the wheel
        Assert.False(truck.Neutral);
        f.Host.Input.SetKey(Key.Right, false);
        f.Steps(120);
        Assert.Equal(0f, truck.Steering);
        // The key goes through the same gear control as the buttons, so its gearDirection must
        // change along with the truck's gear.
        f.Host.Input.SetKey(Key.Down, true);
        f.Steps(20);
        Assert.Equal(-1, truck.Gear);
        Assert.Equal(GearControl.Reverse, DashboardGearControl.gearButton!.gearDirection);
    }

    [Fact]
    public void A_driver_in_the_players_place_is_not_overridden_by_the_resting_wheel()
    {
        using var f = new LevelFixture();
        Assert.True(f.RunToControl());
        f.Drive(0.4f, 1);
        // If the untouched wheel wrote its own angle to the truck, steering would fall to 0 within
        // these steps.
        f.Steps(30);
        Assert.Equal(0.4f, f.Truck.Steering);
    }

    [Fact]
    public void A_replayed_solution_turns_the_wheel_and_shifts_with_the_buttons_then_hands_the_controls_back()
    {
        // Level 3 is parked to leave in reverse, so its solution has to use both the wheel and the
        // reverse gear.
        using var f = LevelFixture.AtLevel(3);
        var player = f.Play(LevelCatalog.Load().LevelPaths[3]);
        Assert.True(f.RunToControl());
        var wheel = f.Refs.steeringWheelImage!.GetComponent<SteeringWheel>()!;
        bool turned = false, reversed = false;
        for (int i = 0; i < 480; i++)
        {
            f.Steps(1);
            var truck = f.Truck;
            // the wheel shows exactly what the truck is steered with
            Assert.Equal(truck.Steering, wheel.Input);
            turned |= wheel.Angle != 0f;
            // Steps in the middle of a shift are left out, as the button is only held to match
            // once the gear has settled.
            if (truck.Gear < 0 && !truck.IsShifting)
            {
                reversed = true;
                Assert.True(DashboardGearControl.gearButton!.rButton!.GameObject.ActiveSelf);
            }
        }
        // Without these flags the loop would also pass for a replay that never steered or
        // reversed.
        Assert.True(turned && reversed);

        // the replay lets go: the wheel springs back and the player's keys steer again
        player.Enabled = false;
        f.Steps(60);
        Assert.Equal(0f, f.Truck.Steering);
        f.Host.Input.SetKey(Key.Right, true);
        f.Steps(20);
        Assert.True(f.Truck.Steering > 0.2f);
    }

    static Rect OnScreen(RectTransform t)
    {
        // The corners can swap order on the way to the screen, where y runs down. Corners (10, 50)
        // and (30, 20) become origin (10, 20) and size (20, 30). Two corners are enough only while
        // the rect is not tilted.
        var a = t.LocalToScreen(t.Rect.Min);
        var b = t.LocalToScreen(t.Rect.Max);
        return new Rect(Vector2.Min(a, b), Vector2.Abs(b - a));
    }

    [Fact]
    public void The_gear_words_fit_their_buttons_and_the_knob_leaves_the_letters_visible()
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", 2));
        Assert.True(f.RunToControl());
        f.Steps(2);
        var gear = DashboardGearControl.gearButton!;
        foreach (var button in new[] { gear.dButton!, gear.rButton! })
        {
            // Only one of the two buttons is shown at a time, so the search has to include
            // inactive objects.
            var label = button.GetComponentInChildren<Text>(true)!;
            Assert.True(label.PreferredWidth <= ((RectTransform)button.Transform).Rect.Width - 10f, label.Value + " is clipped");
        }
        var knob = gear.Slider!.HandleRect!;
        // Each letter is checked at each stop, including the one where the knob stands beside its
        // own letter.
        foreach (float value in new[] { 0f, 0.5f, 1f })
        {
            gear.Slider.Value = value;
            f.Steps(2);
            var k = OnScreen(knob);
            foreach (var letter in new[] { "D", "N", "R" })
                Assert.False(OnScreen((RectTransform)gear.Transform.Find(letter)!).Overlaps(k), $"the knob at {value} covers {letter}");
        }
    }

    [Fact]
    public void In_neutral_a_gear_button_shifts_into_the_gear_it_shows()
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", 2));
        Assert.True(f.RunToControl());
        f.Steps(2);
        var truck = f.Truck;
        var gear = DashboardGearControl.gearButton!;
        Assert.True(truck.Neutral);
        Assert.True(gear.dButton!.GameObject.ActiveSelf);
        Click(f.Host, gear.dButton);
        f.Steps(20);
        Assert.True(truck.Gear >= 1);
        Assert.Equal(GearControl.Drive, gear.gearDirection);

        // from reverse the slider is pulled to neutral: the REVERSE still shown takes reverse again
        Click(f.Host, gear.dButton);
        f.Steps(20);
        gear.Slider!.Value = 0.5f;
        f.Steps(2);
        Assert.True(truck.Neutral);
        Assert.True(gear.rButton!.GameObject.ActiveSelf);
        Click(f.Host, gear.rButton);
        f.Steps(20);
        Assert.Equal(-1, truck.Gear);
        Assert.False(truck.Neutral);
        Assert.True(gear.rButton.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_first_touch_of_the_wheel_moves_off_the_way_the_level_is_parked(int level, bool reverse)
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", level));
        Assert.True(f.RunToControl());
        f.Steps(2);
        Assert.Equal(reverse, LevelStartManager.isCurrentLevelReverse);
        Assert.True(f.Truck.Neutral);
        // Calls the wheel's press directly, with no pointer, so only the choice of gear is tested
        // here.
        GameObject.FindObjectOfType<SteeringWheelInput>()!.Press();
        f.Steps(20);
        Assert.False(f.Truck.Neutral);
        // Only the sign is compared, because drive may already have moved beyond first gear.
        Assert.Equal(reverse ? -1 : 1, Math.Sign(f.Truck.Gear));
        Assert.Equal(reverse, DashboardGearControl.gearButton!.rButton!.GameObject.ActiveSelf);
    }
}
