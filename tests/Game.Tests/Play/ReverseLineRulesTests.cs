/*
 * Pins down when the reverse line and the parking guide are drawn, and what ends the reverse line.
 * Build sets up the scene and returns its parts in a Truck; each test then shifts through the
 * dashboard gear control, steps the host and reads the points of the line. The steps matter,
 * because the tests look at what a frame has drawn after a shift. The scene also writes to the
 * static PlayerVehicle, and one test to the static ABTestManager.
 */
using System.Numerics;
using static Game.Tests.Play.RigKit;

namespace Game.Tests.Play;

/// <summary>When the reverse line and the parking guide draw, and how the reverse line is cut.</summary>
public class ReverseLineRulesTests
{
    sealed class Truck
    {
        public required VehicleController Cab;
        public required VehicleInput Hand;
        public required Predictor Line;
        public required PredictorForward Guide;
        public required DashboardGearControl Gear;
        public required TrailerHitch Hitch;
    }

    /// <summary>The shipped towed truck on open ground with the dashboard gear control, driven by a scripted hand.</summary>
    static Truck Build(GameTestHost t)
    {
        Ground(1000f);
        var gear = GearControl();
        var root = Template.Load("vehicles/truck_trailer").Instantiate(null, Vector3.Zero, Quaternion.Identity);
        var cab = root.GetComponentInChildren<VehicleController>()!;
        PlayerVehicle.Register(cab);
        var hand = new VehicleInput();
        PlayerVehicle.Driver = hand;
        // PredictorForward is itself a Predictor, so this search returns both. The exact type test
        // below picks the reverse line and the "is" test the guide, and Single throws unless there
        // is just one of each. Inactive objects are included so that a predictor that is switched
        // off is found too.
        var predictors = cab.GetComponentsInChildren<Predictor>(includeInactive: true);
        t.Step(2);
        return new Truck
        {
            Cab = cab, Hand = hand, Gear = gear, Hitch = cab.GetComponent<TrailerHitch>()!,
            Line = predictors.Single(p => p.GetType() == typeof(Predictor)),
            Guide = (PredictorForward)predictors.Single(p => p is PredictorForward),
        };
    }

    [Fact]
    public void In_drive_or_neutral_there_is_no_reverse_line_and_it_is_drawn_from_the_first_reverse_frame()
    {
        using var t = new GameTestHost();
        var truck = Build(t);
        Assert.Equal(0, truck.Line.line!.PositionCount); // neutral
        truck.Gear.Drive();
        t.Step(10);
        Assert.Equal(0, truck.Line.line.PositionCount);
        truck.Gear.Reverse();
        Assert.Equal(Engine.Vehicles.GearControl.Reverse, truck.Gear.gearDirection);
        t.Step();
        Assert.True(truck.Line.line.PositionCount > 0);
        truck.Gear.Drive();
        t.Step();
        Assert.Equal(0, truck.Line.line.PositionCount);
    }

    [Fact]
    public void Straight_back_the_points_are_half_a_metre_apart_from_the_trailer_axle_backwards()
    {
        using var t = new GameTestHost();
        var truck = Build(t);
        truck.Gear.Reverse();
        t.Step();
        var points = truck.Line.line!.Positions;
        // The mean of the wheel positions is the middle of the axles. The divisor is fixed, so
        // this holds only while the trailer has four wheels.
        var axle = truck.Hitch.Trailer!.GetComponentsInChildren<VehicleWheel>().Aggregate(Vector3.Zero, (s, w) => s + w.Transform.Position) / 4f;
        // 50 m of line at most: the point past it is dropped
        Assert.Equal(101, points.Length);
        // The first point lies 0.5 m behind the axle, not on it, and the last, with i = 100, lies
        // 50.5 m behind. From first to last the 101 points therefore span 50 m.
        for (int i = 0; i < points.Length; i++)
        {
            Assert.Equal(0.1f, points[i].Y, 4);
            Assert.Equal(axle.X, points[i].X, 3);
            Assert.Equal(axle.Z - 0.5f * (i + 1), points[i].Z, 2);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trailer_that_swings_back_ends_the_line_there_only_when_cut_at_the_pivot(bool cut)
    {
        using var t = new GameTestHost();
        var truck = Build(t);
        // with nothing to stop it, a trailer backed at full lock folds round until it swings back
        truck.Hitch.MaxAngle = 179f;
        truck.Line.cutAtPivot = cut;
        // Such a long limit takes length out of play, so the line ends either at the pivot, with
        // fewer than 250 points, or at the full 250.
        truck.Line.maxLineLength = 1000f;
        // The steering is set and stepped before reverse is chosen, so the first line drawn
        // already belongs to full lock.
        truck.Hand.Steering = 1f;
        t.Step(3);
        truck.Gear.Reverse();
        t.Step();
        int n = truck.Line.line!.PositionCount;
        if (cut) Assert.InRange(n, 1, 249);
        else Assert.Equal(250, n);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_parking_guide_is_drawn_in_every_gear_only_while_its_switch_is_on(bool on)
    {
        using var t = new GameTestHost();
        // Set before Build, so the switch is in place when the truck is created.
        ABTestManager.useParkingGuide = on;
        var truck = Build(t);
        // The empty action leaves the truck in the neutral it starts in. The same truck then goes
        // on to drive and reverse, so the order of the list is the order of the shifts.
        foreach (var shift in new Action[] { () => { }, truck.Gear.Drive, truck.Gear.Reverse })
        {
            shift();
            t.Step(2);
            Assert.Equal(on, truck.Guide.line!.GameObject.ActiveSelf);
            if (!on) continue;
            var points = truck.Guide.line.Positions;
            Assert.True(points.Length > 20);
            // in the line's own space, ahead of the cab's front axle
            var first = truck.Guide.line.Transform.TransformPoint(points[0]);
            // The dot product measures how far the first point lies along the cab's forward
            // direction from the front axle, so a sideways offset does not count.
            Assert.True(Vector3.Dot(first - truck.Cab.FrontAxle, truck.Cab.Transform.Forward) > 0.3f);
        }
    }
}
