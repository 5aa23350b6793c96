/*
 * Tests the two ways a trailer is handled when the gear changes: TrailerSwitcher swaps a standard
 * rig for a reverse rig, and FakeTrailer takes the trailer off its hitch and turns it itself.
 * RigKit supplies the ground, the rigs and the gear control. Shifts arrive through the gear
 * buttons, or directly as "F" and "R" through SwitchAction and HandleEvent. The swap is complete
 * when the call returns, while the cab's gear is read after two more frames.
 */
using System.Numerics;
using static Game.Tests.Play.RigKit;

namespace Game.Tests.Play;

public class TrailerRigTests
{
    [Fact]
    public void The_gear_buttons_hand_the_moving_rig_over_to_the_other_and_back()
    {
        using var t = new GameTestHost();
        Ground();
        var rigs = TwoRigs(Vector3.Zero);
        var gear = GearControl();
        t.Step();
        var sw = rigs.Switcher;
        Assert.Same(rigs.StandardCab, PlayerVehicle.Current);
        Assert.False(sw.Reverse.parent!.ActiveSelf);
        Assert.Same(rigs.StandardCab.Transform, sw.StartCamTarget);

        // drive off with the wheel turned, so both pose and speeds are worth copying
        VehicleInput.Of(rigs.StandardCab).Throttle = 1f;
        VehicleInput.Of(rigs.StandardCab).Steering = 0.3f;
        t.Host.RunSeconds(3);
        var cab = sw.Standard.Car!;
        var trailer = sw.Standard.Trailer!;
        Assert.True(cab.Velocity.Length() > 5f);
        // Poses and speeds are noted before the shift, as the standard rig is switched off by it.
        Vector3 cabAt = cab.Position, trailerAt = trailer.Position, cabSpeed = cab.Velocity, trailerSpeed = trailer.Velocity;
        float cabYaw = Yaw(cab.Transform), trailerYaw = Yaw(trailer.Transform);

        // No frame runs between this call and the checks on the new rig, so the velocities can be
        // compared exactly: physics has had no time to change them.
        gear.Reverse();
        Assert.Equal(TrailerSwitcher.State.Reverse, sw.state);
        Assert.False(sw.Standard.parent!.ActiveSelf);
        Assert.True(sw.Reverse.parent!.ActiveSelf);
        Assert.Same(rigs.ReverseCab, PlayerVehicle.Current);
        Assert.True(rigs.ReverseCab.CanControl);
        var rcab = sw.Reverse.Car!;
        var rtrailer = sw.Reverse.Trailer!;
        Assert.Equal(0f, Distance2D(cabAt, rcab.Position), 4);
        Assert.Equal(0f, Distance2D(trailerAt, rtrailer.Position), 4);
        Assert.Equal(cabYaw, Yaw(rcab.Transform), 2);
        Assert.Equal(trailerYaw, Yaw(rtrailer.Transform), 1);
        Assert.Equal(cabSpeed, rcab.Velocity);
        Assert.Equal(trailerSpeed, rtrailer.Velocity);
        Assert.Same(rcab.Transform, sw.StartCamTarget);
        Assert.All(sw.reverseFronWheels, w => Assert.Equal(0.001f, w.MotorTorque));
        // The rigs have already changed places; the gear and the buttons are given two frames to
        // follow.
        t.Step(2);
        Assert.Equal(-1, rigs.ReverseCab.Gear);
        Assert.Equal(2, gear.gearDirection);
        Assert.True(gear.rButton!.GameObject.ActiveSelf);
        Assert.False(gear.dButton!.GameObject.ActiveSelf);

        // the reverse rig takes the player backwards; drive hands back where it got to
        VehicleInput.Of(rigs.ReverseCab).Throttle = 1f;
        t.Host.RunSeconds(4);
        Assert.Equal(-1, rigs.ReverseCab.Direction);
        // The reference is now where the reverse cab has driven to. The standard cab must appear
        // there, not at the place where it was switched off.
        cabAt = rcab.Position;
        gear.Drive();
        Assert.Equal(TrailerSwitcher.State.Standard, sw.state);
        Assert.Same(rigs.StandardCab, PlayerVehicle.Current);
        Assert.Equal(0f, Distance2D(cabAt, cab.Position), 4);
        Assert.True(sw.Standard.parent.ActiveSelf);
        Assert.False(sw.Reverse.parent.ActiveSelf);
        t.Step(2);
        // Any forward gear will do.
        Assert.True(rigs.StandardCab.Gear >= 1);
        Assert.Equal(0, gear.gearDirection);
    }

    [Fact]
    public void A_repeated_or_unknown_shift_leaves_the_rigs_in_step_with_the_gear()
    {
        using var t = new GameTestHost();
        Ground();
        var rigs = TwoRigs(Vector3.Zero);
        t.Step();
        var sw = rigs.Switcher;

        sw.SwitchAction("F"); // already driving forward
        Assert.Equal(TrailerSwitcher.State.Standard, sw.state);
        sw.SwitchAction("R");
        sw.SwitchAction("R");
        // The second "R" and the unknown "N" must both leave the state at Reverse. A switcher that
        // merely toggled would be back at Standard after the second "R".
        sw.SwitchAction("N");
        Assert.Equal(TrailerSwitcher.State.Reverse, sw.state);
        Assert.Same(rigs.ReverseCab, PlayerVehicle.Current);
        sw.SwitchAction("F");
        Assert.Equal(TrailerSwitcher.State.Standard, sw.state);
        Assert.Same(rigs.StandardCab, PlayerVehicle.Current);
    }

    [Fact]
    public void The_reverse_rig_is_switched_off_a_second_after_start_and_a_disabled_switcher_stops_listening()
    {
        using var t = new GameTestHost();
        Ground();
        var rigs = TwoRigs(Vector3.Zero);
        t.Step();
        using var log = EngineLog.Capture();
        rigs.Switcher.Reverse.parent!.SetActive(true); // woken by hand: the timer still puts it away
        // Just past the one-second timer.
        t.Host.RunSeconds(1.1);
        Assert.False(rigs.Switcher.Reverse.parent.ActiveSelf);
        Assert.True(log.Contains("TURNING OFF REVERSE"));

        var gear = GearControl();
        t.Step();
        // While disabled, the switcher must not react to the gear control. Enabled again, it
        // answers the next Reverse call, so enabling has to subscribe it anew.
        rigs.Switcher.Enabled = false;
        gear.Reverse();
        Assert.Equal(TrailerSwitcher.State.Standard, rigs.Switcher.state);
        rigs.Switcher.Enabled = true;
        gear.Reverse();
        Assert.Equal(TrailerSwitcher.State.Reverse, rigs.Switcher.state);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void Alternative_steering_inverts_the_reverse_rig_from_its_first_shift_on(bool alt, float multiplier)
    {
        using var t = new GameTestHost();
        // The flag is set before the rigs are built and shifted, so the first shift already sees
        // it.
        ABTestManager.useAltSteering = alt;
        Ground();
        var rigs = TwoRigs(Vector3.Zero);
        t.Step();
        rigs.Switcher.SwitchAction("R");
        // Shifting back shows that the inversion stays on the reverse rig's wheels and does not
        // spread to the standard ones.
        rigs.Switcher.SwitchAction("F");
        // Inactive objects must be included: after "F" the reverse rig is switched off, and
        // without them the loop would find no wheel and check nothing.
        foreach (var w in rigs.ReverseCab.GetComponentsInChildren<VehicleWheel>(true))
            Assert.Equal(multiplier, w.SteeringMultiplier);
        foreach (var w in rigs.StandardCab.GetComponentsInChildren<VehicleWheel>(true))
            Assert.Equal(1f, w.SteeringMultiplier);
    }

    [Fact]
    public void A_fake_trailer_carries_its_mass_on_the_cab_once_and_turns_by_the_cab_rate_only_when_moving()
    {
        using var t = new GameTestHost();
        Ground();
        var (cab, trailer, hitch) = CabWithTrailer("Cab", null, Vector3.Zero);
        var fake = trailer.AddComponent<FakeTrailer>();
        fake.Car = cab.Body;
        PlayerVehicle.Register(cab);
        // The hitch is given two frames before it is expected to be connected.
        t.Step(2);
        Assert.True(hitch.IsConnected);
        float cabMass = cab.Body!.Mass;

        fake.HandleEvent("F"); // not on: nothing to take off
        Assert.Equal(cabMass, cab.Body.Mass);
        // Sent twice to prove that the mass is added once: a trailer of 500 must make the cab 500
        // heavier, not 1000.
        fake.HandleEvent("R");
        fake.HandleEvent("R");
        Assert.True(fake.active);
        Assert.False(hitch.IsConnected);
        Assert.True(trailer.IsKinematic);
        Assert.Equal(cabMass + trailer.Mass, cab.Body.Mass);

        // at a standstill the trailer keeps its angle whatever the cab's turn rate
        var before = trailer.Transform.LocalRotation;
        // One radian per second would call for 45 degrees if the cab's speed were ignored.
        cab.Body.AngularVelocity = new Vector3(0f, 1f, 0f);
        // Called directly, so no physics step alters the turn rate just set.
        fake.Update();
        Assert.Equal(before, trailer.Transform.LocalRotation);

        // backing on a turn swings it toward 45 degrees per rad/s of turn
        cab.ShiftGear(-1);
        VehicleInput.Of(cab).Throttle = 1f;
        VehicleInput.Of(cab).Steering = 0.5f;
        t.Host.RunSeconds(2);
        // The target angle follows the cab's turn rate: 0.2 rad/s gives 9 degrees.
        float turn = 45f * cab.Body.AngularVelocity.Y;
        // Euler angles may come back as 350 for a turn of -10; the difference from 0 brings the
        // sign back.
        float angle = MathX.DeltaAngle(0f, MathX.ToEuler(trailer.Transform.LocalRotation).Y);
        // The trailer may still be swinging toward its target, so the side and a turn of more than
        // one degree are checked, not the exact angle.
        Assert.True(MathF.Abs(angle) > 1f && MathF.Sign(angle) == MathF.Sign(turn), $"angle {angle}, target {turn}");

        fake.HandleEvent("F");
        // A second "F" must not take the mass off again.
        fake.HandleEvent("F");
        Assert.False(fake.active);
        Assert.True(hitch.IsConnected);
        Assert.False(trailer.IsKinematic);
        // Adding and subtracting floats can leave a rounding error, hence three decimals.
        Assert.Equal(cabMass, cab.Body.Mass, 3);
    }
}
