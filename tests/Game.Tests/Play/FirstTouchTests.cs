/*
 * Drives levels through the headless host's pointer and keys, and checks what the first touch of a
 * driving control sets off: one onWheelPressed, the clock, the hearts and a gear. Touch turns a
 * Control value into a key hold or into a Press at a point found by Centre or Above. The second
 * class lets a recorded solution drive instead and compares the wheel and slider with it step by
 * step. Each test first runs its level until the player has control.
 */
using System.Numerics;

namespace Game.Tests.Play;

/// <summary>The level's first touch of any driving control hands the level over; only a first touch of the wheel leaves neutral.</summary>
public class FirstTouchTests
{
    public enum Control { Wheel, Slider, DriveButton, UpKey, RightKey }

    /// <summary>
    /// The pointer moves one frame before the button goes down, and one more frame follows the
    /// release, so move, press and release are each seen in a frame of their own. The button stays
    /// down for held frames.
    /// </summary>
    static void Press(HeadlessHost host, Vector2 at, int held = 3)
    {
        host.Input.SetPointer(at);
        host.Step();
        host.Input.SetButton(0, true);
        host.Step(held);
        host.Input.SetButton(0, false);
        host.Step();
    }

    static Vector2 Centre(Component c) => ((RectTransform)c.Transform).ScreenCenter;

    /// <summary>A point <paramref name="share"/> of the element's height above its centre, on screen.</summary>
    static Vector2 Above(Component c, float share)
    {
        var rect = (RectTransform)c.Transform;
        // Screen y grows downwards, so going up subtracts. The height is in canvas units and
        // ScaleFactor turns it into pixels: with a height of 200, a share of 0.4 and a scale of
        // 1.5 the point lies 120 pixels above the centre. A share of 0.5 is the top edge.
        return rect.ScreenCenter + new Vector2(0f, -rect.Rect.Height * share * rect.Canvas!.ScaleFactor);
    }

    static void Touch(LevelFixture f, Control control)
    {
        var gear = DashboardGearControl.gearButton!;
        var wheel = f.Refs.steeringWheelImage!;
        switch (control)
        {
            case Control.Wheel: Press(f.Host, Above(wheel, 0.4f)); break;
            // a press on the slider's top end, where drive is
            case Control.Slider: Press(f.Host, Above(gear.Slider!, 0.48f)); break;
            case Control.DriveButton: Press(f.Host, Centre(gear.dButton!)); break;
            // A key is held for three steps, and the step after its release lets the game see it
            // up before the test goes on.
            case Control.UpKey: f.Host.Input.SetKey(Key.Up, true); f.Steps(3); f.Host.Input.SetKey(Key.Up, false); f.Steps(1); break;
            case Control.RightKey: f.Host.Input.SetKey(Key.Right, true); f.Steps(3); f.Host.Input.SetKey(Key.Right, false); f.Steps(1); break;
        }
    }

    [Theory]
    [InlineData(Control.Wheel)]
    [InlineData(Control.Slider)]
    [InlineData(Control.DriveButton)]
    [InlineData(Control.UpKey)]
    [InlineData(Control.RightKey)]
    public void Whichever_control_is_touched_first_starts_the_clock_and_brings_up_the_hearts(Control control)
    {
        using var f = LevelFixture.AtLevel(3);
        int presses = 0;
        void Count() => presses++;
        // The event is static, so the handler must come off in the finally block or it would go on
        // counting in later tests.
        UIManager.onWheelPressed += Count;
        try
        {
            Assert.True(f.RunToControl());
            // A little over a second lets the fades settle, so the alpha of 0 below is a final
            // value and not one caught midway.
            f.Seconds(1.1);
            var hud = UiHud.instance!;
            Assert.Equal(0f, hud.livesDisplay!.Alpha);
            Touch(f, control);
            Assert.Equal(1, presses);
            Assert.True(f.Player.countDown, $"{control} did not start the clock");
            Assert.True(GameTimerUI.instance!.startTimer);
            f.Seconds(1.1);
            Assert.Equal(1f, hud.livesDisplay.Alpha);
            Assert.Equal(0f, hud.levelDisplay!.Alpha);
            Assert.False(f.Truck.Neutral);
            Assert.True(f.Truck.Gear != 0);

            // a later touch of the gear is no first touch: nothing is announced again
            DashboardGearControl.gearButton!.Reverse();
            Assert.Equal(1, presses);

            // play starting again (a revive) waits for its own first touch
            UIManager.instance!.StartGame(false);
            UIManager.instance.StartGame(true);
            f.Steps(2);
            DashboardGearControl.gearButton!.Drive();
            Assert.Equal(2, presses);
        }
        finally { UIManager.onWheelPressed -= Count; }
    }

    [Fact]
    public void After_the_first_touch_neutral_stays_neutral_when_the_wheel_is_touched_again()
    {
        using var f = LevelFixture.AtLevel(2);
        Assert.True(f.RunToControl());
        f.Steps(2);
        var gear = DashboardGearControl.gearButton!;
        var wheel = f.Refs.steeringWheelImage!;
        Touch(f, Control.Wheel);
        f.Steps(20);
        Assert.False(f.Truck.Neutral); // the first touch moves off

        Press(f.Host, Centre(gear.Slider!)); // the slider's middle: neutral
        f.Steps(5);
        Assert.True(f.Truck.Neutral);
        Assert.Equal(GearControl.NeutralDirection, gear.gearDirection);
        // The touch above was the first, so the message counts these three as touches 2, 3 and 4.
        // The 20 steps after each one leave time for a late change of gear to show.
        for (int i = 0; i < 3; i++)
        {
            Press(f.Host, Above(wheel, 0.4f));
            f.Steps(20);
            Assert.True(f.Truck.Neutral, $"wheel touch {i + 2} left neutral");
        }
        // Steering by key is held to the same rule as the wheel, both while the key is down and
        // after its release.
        f.Host.Input.SetKey(Key.Left, true);
        f.Steps(10);
        f.Host.Input.SetKey(Key.Left, false);
        f.Steps(10);
        Assert.True(f.Truck.Neutral);

        // the player picks a gear
        Touch(f, Control.UpKey);
        f.Steps(20);
        Assert.False(f.Truck.Neutral);
        Assert.True(f.Truck.Gear >= 1);
    }
}

/// <summary>A recorded solution drives in the player's place: the widgets show what it does, and the hints leave as for a player.</summary>
public class ReplayOnTheControlsTests
{
    [Fact]
    public void The_wheel_and_slider_show_the_recorded_input_and_the_hints_and_menu_make_way()
    {
        using var f = LevelFixture.AtLevel(3);
        var player = f.Play("levels/level_03");
        var solution = player.solution!;
        Assert.True(f.RunToControl());
        var hint = UIFirstTimeUserExperience.instance!;
        Assert.True(hint.panel!.ActiveSelf); // a first game: the steering hint is up
        var wheel = f.Refs.steeringWheelImage!.GetComponent<SteeringWheel>()!;
        // The two run variables go by ref into solution.At on each check, so they live outside the
        // lambda to keep their values from one step to the next.
        int runIndex = 0, runStart = 0, checkedSteps = 0;
        bool turned = false, reversed = false;
        Assert.True(f.RunUntil(() =>
        {
            if (player.Step > 0 && !f.Ended)
            {
                // Step has already moved past the input now in force, hence Step - 1; at step 0
                // there is nothing to compare yet.
                var (steer, g) = solution.At(player.Step - 1, ref runIndex, ref runStart);
                var gear = DashboardGearControl.gearButton!;
                Assert.Equal(steer, wheel.Input, 3);
                // The slider has drive at 0, neutral at 0.5 and reverse at 1, so a recorded gear
                // of -1 must show as 1.
                float shown = g > 0 ? 0f : g < 0 ? 1f : 0.5f;
                Assert.Equal(shown, gear.Slider!.Value);
                if (g != 0) Assert.Equal(g < 0, gear.rButton!.GameObject.ActiveSelf);
                // Counts as turned only when the recording steers and the wheel's angle has moved
                // too, so a wheel that takes the input without turning fails the test.
                turned |= steer != 0f && MathF.Abs(wheel.Angle) > 1f;
                reversed |= g < 0;
                checkedSteps++;
            }
            return f.Ended;
        }, 120));
        // Keeps the comparisons from passing emptily: the recording must have steered, reversed
        // and been compared on more than 100 steps.
        Assert.True(turned && reversed && checkedSteps > 100);
        Assert.False(hint.panel.ActiveSelf);
        Assert.Equal(1, Settings.GetInt(UIFirstTimeUserExperience.FirstPlayKey, 0));
        Assert.Equal(1f, UiHud.instance!.livesDisplay!.Alpha);
        Assert.Equal(0f, UiHud.instance.levelDisplay!.Alpha);
    }
}
