/*
 * Plays the drag-race minigame in the full gameplay scene: the speed limit with its warning and
 * freeze, the exhaust and needle, the finish, and the truck blown apart. AtGreen loads the
 * minigame, watches the start video and waits until the player's truck may drive. The tests then
 * steer the race by replacing PlayerVehicle.Driver with a SpeedHolder or by moving the trucks
 * directly. Results are read from the race manager, the fixture's win and fail state, the engine
 * log and the recorded analytics events.
 */
using System.Numerics;
using Platform.Analytics;
using Platform.Mediation;

namespace Game.Tests.Minigames;

public class DragRaceTests
{
    /// <summary>A foot on the pedals that holds a speed: throttle below it, brake well above it.</summary>
    sealed class SpeedHolder : IVehicleInput
    {
        /// <summary>
        /// Speed to hold, which may be changed during the run. The pedals leave a gap around it to
        /// avoid flutter: for 61, throttle applies below 60.8, brake above 61.5, and the truck
        /// coasts in between. Without a truck both pedals stay at 0.
        /// </summary>
        public float Target;
        public VehicleController? Truck;
        public float Steering => 0f;
        public float Throttle => Truck is { } t && t.Speed < Target - 0.2f ? 1f : 0f;
        public float Brake => Truck is { } t && t.Speed > Target + 0.5f ? 1f : 0f;
    }

    /// <summary>
    /// Queues one watched video, since the minigame starts only after it, and then waits up to 3 s
    /// for the player to get control. The caller must dispose the returned fixture.
    /// </summary>
    static (MinigameFixture Race, DragRaceLevelManager Manager, VehicleController Truck) AtGreen(int number = 1)
    {
        var m = new MinigameFixture(number, s => s.QueueShows(ShowOutcome.Watched));
        m.WatchVideo();
        var race = DragRaceLevelManager.Instance!;
        Assert.True(m.RunUntil(() => race.playerCarController?.CanControl == true, 3), "no green light");
        return (m, race, race.playerCarController!);
    }

    // seconds over the limit before the foot comes off -> frozen
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(1.6, true)]
    public void Over_60_the_truck_shakes_and_warns_and_after_one_and_a_half_seconds_it_is_frozen_for_one(double over, bool frozen)
    {
        var (m, race, truck) = AtGreen();
        using var _ = m;
        using var log = EngineLog.Capture();
        // 61 keeps the truck just over the limit of 60 for as long as the test needs.
        var foot = new SpeedHolder { Target = 61f, Truck = truck };
        PlayerVehicle.Driver = foot;
        var warning = GameObject.FindWithTag(DragRaceLevelManager.WarningTag)!.Transform.GetChild(0).GameObject;
        Assert.True(m.RunUntil(() => truck.Speed > DragRaceLevelManager.SpeedLimit, 10));
        double overAt = Time.TimeSinceStart;
        m.Host.Step(6);
        Assert.True(race.isDestroying);
        Assert.True(warning.ActiveSelf);
        Assert.True(NotSoFastPrompt.instance!.IsShown);
        Assert.True(Tweens.IsTweening(race.cam!.Transform), "the view does not shake");

        // Ends at whichever comes first, the "Destroy" log line or the given time over the limit,
        // so it is true in both cases. With 1.0 the time runs out first; with 1.6 the line should
        // come at about 1.5 s.
        bool destroyed = m.RunUntil(() => log.Lines.Any(l => l.Message == "Destroy") || Time.TimeSinceStart - overAt >= over, 5);
        Assert.True(destroyed);
        foot.Target = 55f;
        if (!frozen)
        {
            Assert.True(m.RunUntil(() => !race.isDestroying, 1));
            Assert.False(warning.ActiveSelf);
            Assert.False(NotSoFastPrompt.instance.IsShown);
            // Longer than the 1.5 s limit, so a countdown that went on after slowing down would be
            // caught here.
            m.Fixture.Seconds(2);
            Assert.DoesNotContain(log.Lines, l => l.Message == "Destroy");
            Assert.True(truck.CanControl);
            Assert.False(race.hasExploded);
            return;
        }
        double destroyAt = Time.TimeSinceStart;
        Assert.Single(log.Lines, l => l.Message == "Destroy");
        Assert.InRange(destroyAt - overAt, 1.45, 1.6);
        Assert.False(truck.CanControl);
        // The freeze both takes control away and makes the body kinematic; both must be undone
        // about one second later, or the truck could not drive on.
        Assert.True(truck.Body!.IsKinematic);
        Assert.False(warning.ActiveSelf);
        Assert.True(m.RunUntil(() => truck.CanControl, 2));
        Assert.InRange(Time.TimeSinceStart - destroyAt, 0.95, 1.1);
        Assert.False(truck.Body.IsKinematic);
        Assert.False(race.hasExploded);
        Assert.True(m.RunUntil(() => truck.Speed > 20f, 5), "the truck does not drive again after the freeze");
    }

    // speed -> smoke, fire: on, off or left alone; exactly on 20 and 60 nothing changes
    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(20f, null, null)]
    [InlineData(40f, true, false)]
    [InlineData(60f, null, null)]
    [InlineData(70f, false, true)]
    public void The_exhaust_smokes_between_20_and_60_and_burns_above(float speed, bool? smoke, bool? fire) =>
        Assert.Equal((smoke, fire), DragRaceLevelManager.ExhaustFor(speed));

    /// <summary>
    /// The angle falls evenly by 160 degrees over the speed range: at a top speed of 80 that is 2
    /// degrees per unit, so 40 gives 80 - 2 x 40 = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f)]
    [InlineData(40f, 0f)]
    [InlineData(80f, -80f)]
    public void The_needle_reads_80_at_rest_and_minus_80_at_the_top_speed(float speed, float angle) =>
        Assert.Equal(angle, DragRaceLevelManager.NeedleAngle(speed, DragRaceLevelManager.DragTopSpeed), 3);

    [Fact]
    public void On_the_drag_race_the_player_tops_out_at_80_and_the_needle_follows_the_speed()
    {
        var (m, race, truck) = AtGreen();
        using var _ = m;
        Assert.Equal(DragRaceLevelManager.DragTopSpeed, truck.MaxSpeed);
        var needle = race.needle!.Transform;
        Assert.Equal(80f, Signed(needle.LocalEulerAngles.Z), 1);
        PlayerVehicle.Driver = new SpeedHolder { Target = 40f, Truck = truck };
        m.Fixture.Seconds(5);
        Assert.Equal(DragRaceLevelManager.NeedleAngle(truck.Speed, 80f), Signed(needle.LocalEulerAngles.Z), 1);
        // The holder keeps the speed near 40, where the needle stands at about 0; 3 degrees either
        // way allow an error of 1.5 in speed.
        Assert.InRange(Signed(needle.LocalEulerAngles.Z), -3f, 3f);
    }

    /// <summary>
    /// Euler angles may read back as 0 to 360, while the needle's range is -80 to 80: 280 becomes
    /// -80, and 80 stays as it is.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Counts the progression events with this status in the shared analytics record, which shows
    /// whether a result was reported more than once.
    /// </summary>
    static int Results(string status) =>
        AnalyticsStandIn.Shared.Events.Count(e => e.Kind == "progression" && e["status"] == status);

    /// <summary>
    /// Who reaches the finish first; Both puts the two trucks just short of the line together.
    /// </summary>
    public enum First { Opponent, Player, Both }

    [Theory]
    [InlineData(First.Opponent)]
    [InlineData(First.Player)]
    [InlineData(First.Both)]
    public void The_first_arrival_decides_once_and_afterwards_nothing_drives(First first)
    {
        // the plain race: floored, the player's truck is the faster one
        var (m, race, truck) = AtGreen(3);
        using var _ = m;
        var enemy = race.enemyCarController!.Vehicle ?? race.enemyCarController.GetComponent<VehicleController>()!;
        if (first == First.Both)
        {
            // both trucks put onto the line within one physics step
            var finish = GameObject.FindWithTag("Finish")!.Transform.Position;
            truck.Body!.MovePosition(new Vector3(truck.Transform.Position.X, 0f, finish.Z - 3f));
            enemy.Body!.MovePosition(new Vector3(enemy.Transform.Position.X, 0f, finish.Z - 3f));
        }
        else PlayerVehicle.Driver = new SpeedHolder { Target = first == First.Player ? 100f : 0f, Truck = truck };
        // A target of 0 leaves the player standing so the opponent wins, while 100 lies above the
        // top speed of 80 and keeps the throttle down all the way.
        Assert.True(m.RunUntil(() => m.Failed is not null || race.Finished, 30), "nobody reached the finish");
        if (first == First.Player) Assert.True(GameObject.FindWithTag("Confetti")!.GetComponent<ParticleEmitter>()!.IsPlaying);
        // the complete screen comes 3 s after the win; meanwhile and after, nothing may drive or count again
        m.Fixture.Seconds(4);
        var at = (truck.Transform.Position, enemy.Transform.Position);
        m.Fixture.Seconds(2);
        // The positions are compared exactly, so even slow rolling after the finish fails the
        // test.
        Assert.Equal(at, (truck.Transform.Position, enemy.Transform.Position));
        Assert.False(truck.CanControl);
        Assert.False(enemy.CanControl);
        Assert.False(race.playerControls!.ActiveSelf);
        // One result in total, whichever side won: a second arrival must not report again.
        Assert.Equal(1, Results("Fail") + Results("Complete"));
        Assert.False(GameObject.FindWithTag("Finish")?.ActiveInHierarchy ?? false);
        if (first == First.Opponent)
        {
            Assert.Equal(UIFailScreen.LevelFailState.lose, m.Failed);
            Assert.True(UIFailScreen.instance!.skip!.GameObject.ActiveInHierarchy);
            Assert.False(UIFailScreen.instance.RVButton!.GameObject.ActiveInHierarchy);
        }
        if (first == First.Player)
        {
            Assert.True(m.Won);
            var score = LevelScoreTracker.GetScoreNow();
            Assert.Equal((100, 1000, 600), (score.CompletionScore, score.LivesScore, score.TimerScore));
        }
        // Either truck may be judged first here, but exactly one of win and loss has to hold.
        if (first == First.Both) Assert.True(m.Won ^ (m.Failed is not null));
    }

    [Fact]
    public void Blowing_the_truck_apart_throws_its_parts_forward_within_range_and_loses_once()
    {
        var (m, race, truck) = AtGreen();
        using var _ = m;
        var parts = new[] { "CabBox", "Load", "Stack", "Chassis" }.Select(n => truck.Transform.Find(n)!.GameObject).ToArray();
        var debris = truck.GameObject.AddComponent<DestroyVehicle>();
        debris.truckPart = parts;
        // A fixed seed makes the random forces the same on every run; the checks below still only
        // demand that they lie within the declared ranges.
        SharedRandom.Seed(7);
        debris.DestroyTruck();
        Assert.Equal(parts.Length, debris.LastForces.Count);
        Assert.All(debris.LastForces, f =>
        {
            Assert.InRange(f.Forward, DestroyVehicle.MinForwardForce, DestroyVehicle.MaxForwardForce);
            Assert.InRange(f.Side, -DestroyVehicle.MaxSideForce, DestroyVehicle.MaxSideForce);
        });
        // Each part must be cut loose from the truck and have a body of its own, or it could not
        // fly off separately.
        Assert.All(parts, p =>
        {
            Assert.Null(p.Transform.Parent);
            Assert.NotNull(p.GetComponent<Rigidbody>());
        });
        // The loss is checked after two frames, not straight after the call.
        m.Host.Step(2);
        Assert.Equal(UIFailScreen.LevelFailState.lose, m.Failed);
        Assert.Equal(1, Results("Fail"));
    }
}
