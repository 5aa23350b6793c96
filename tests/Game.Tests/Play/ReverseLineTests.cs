/*
 * Compares the first reverse line a truck draws with the path its axle then really follows. The
 * test loads a vehicle, sets the steering, shifts to reverse and takes the line's points, then
 * lets the truck back up while StepRecorder adds the axle's position to a track at each physics
 * step. Both are flattened to the ground plane, and DistanceToTrack gives the gap for each drawn
 * point. The steering must not change after the line is taken, since the line assumes it is held.
 */
using System.Numerics;
using Xunit.Abstractions;
using static Game.Tests.Play.RigKit;

namespace Game.Tests.Play;

/// <summary>The reverse line against the truck that then backs with the steering held where it was.</summary>
public class ReverseLineTests(ITestOutputHelper output)
{
    /// <summary>
    /// Four vehicles with three steering values make twelve cases: straight, a slight turn and full
    /// lock for each vehicle.
    /// </summary>
    public static TheoryData<string, float> Builds()
    {
        var data = new TheoryData<string, float>();
        foreach (var build in new[] { "vehicles/truck_trailer", "vehicles/truck_trailer_rigs", "vehicles/truck_fake_trailer", "vehicles/truck" })
            foreach (var steer in new[] { 0f, 0.15f, 1f })
                data.Add(build, steer);
        return data;
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Each_point_of_the_first_reverse_line_lies_on_the_track_the_axle_then_takes(string build, float steer)
    {
        using var t = new GameTestHost();
        Ground(1000f);
        var gear = GearControl();
        var root = Template.Load(build).Instantiate(null, Vector3.Zero, Quaternion.Identity);
        // Only a truck without a switcher is registered here. In either case PlayerVehicle.Current
        // must be set by the time the gear is selected below.
        if (root.GetComponent<TrailerSwitcher>() is null) PlayerVehicle.Register(root.GetComponentInChildren<VehicleController>()!);
        var hand = new VehicleInput();
        PlayerVehicle.Driver = hand;
        bool carried = root.GetComponentInChildren<FakeTrailer>() is not null;
        // past the second after which a two-rig truck puts its reverse rig away, as the intro is
        t.Host.RunSeconds(1.2);

        // A truck with a carried trailer first backs straight. Its steering is applied once it is
        // within 0.01 of full reverse speed, because turning earlier would bend its path before
        // the line is taken.
        hand.Steering = carried ? 0f : steer;
        t.Step(3);
        gear.Reverse();
        PlayerVehicle.Current!.SelectGear(Engine.Vehicles.GearControl.Reverse);
        if (carried)
        {
            // the carried trailer's line assumes the backing speed: take it once the truck backs at it
            var cab = PlayerVehicle.Current!;
            Assert.True(t.Host.RunUntil(() => cab.Speed >= cab.MaxReverseSpeed - 0.01f, 600));
            hand.Steering = steer;
            t.Step(2);
        }
        t.Step();
        var vehicle = PlayerVehicle.Current!;
        var line = vehicle.GetComponentsInChildren<Predictor>().Single(p => p.GetType() == typeof(Predictor)).line!;
        var drawn = line.Positions;
        Assert.True(drawn.Length > 20, $"{drawn.Length} points");

        // the axle's track, every physics step from here on
        var wheels = AxleWheels(vehicle);
        var track = new List<Vector2>();
        var recorder = new GameObject("Recorder").AddComponent<StepRecorder>();
        recorder.Record = () => track.Add(Flat(wheels.Aggregate(Vector3.Zero, (s, w) => s + w.Position) / wheels.Length));
        float lineLength = 0f, travelled = 0f;
        for (int i = 1; i < drawn.Length; i++) lineLength += Vector2.Distance(Flat(drawn[i - 1]), Flat(drawn[i]));
        // Added after the first action, so in each step it runs once the new position is in the
        // track, and the last two entries are the stretch just driven. The first position has
        // nothing before it and adds no distance.
        recorder.Record += () => { if (track.Count > 1) travelled += Vector2.Distance(track[^2], track[^1]); };
        // The extra metre carries the track past the last drawn point. A truck that stops short is
        // caught by the distance check, as the far points then have no track near them.
        t.Host.RunUntil(() => travelled > lineLength + 1f, 60 * 60);
        output.WriteLine($"line {lineLength:0.0} m, track {travelled:0.0} m, end off by {DistanceToTrack(Flat(drawn[^1]), track):0.000}");

        float worst = drawn.Max(p => DistanceToTrack(Flat(p), track));
        output.WriteLine($"{build} steering {steer}: {drawn.Length} points, farthest {worst:0.000} m from the track");
        Assert.True(worst <= 0.1f, $"a point lies {worst:0.000} m off the axle's track");
    }

    /// <summary>
    /// Picks the axle that the line describes: the trailer's wheels when one is on the hitch,
    /// otherwise the vehicle's wheels that do not steer.
    /// </summary>
    static Transform[] AxleWheels(VehicleController vehicle)
    {
        var hitch = vehicle.GetComponent<TrailerHitch>();
        if (hitch?.Trailer is { } trailer)
            return trailer.GetComponentsInChildren<VehicleWheel>().Select(w => w.Transform).ToArray();
        return vehicle.Wheels.Where(w => !w.Steers).Select(w => w.Transform).ToArray();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Takes the nearest point on each stretch of the track, not just the recorded positions. For a
    /// stretch from (0,0) to (2,0) and p at (3,1), u is 6 / 4, clamped to 1, so the distance is
    /// measured to the end and is about 1.41. A stretch of no length, as when the truck stands,
    /// uses its start and avoids a division by zero. A track of fewer than two positions gives
    /// float.MaxValue.
    /// </summary>
    static float DistanceToTrack(Vector2 p, List<Vector2> track)
    {
        float best = float.MaxValue;
        for (int i = 1; i < track.Count; i++)
        {
            var a = track[i - 1];
            var ab = track[i] - a;
            float l = ab.LengthSquared();
            float u = l > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * u));
        }
        return best;
    }

    sealed class StepRecorder : Behaviour
    {
        public Action? Record;
        public override void FixedUpdate() => Record?.Invoke();
    }
}
