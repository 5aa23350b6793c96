/*
 * Runs a MovingObstacleSpawner on a headless host and reads back its vehicles' distances, its
 * lamps and its crash flags. Path lays the corners, MakeRoad wires a road on top of it, and
 * PlaceAcrossTheRoad adds what the traffic may hit. The tests open a GameTestHost before they
 * build any object, then advance it by frames, 60 to the second, so times and distances in the
 * checks follow from frame counts. Where one exact step matters, FixedUpdate or OnCrash is called
 * directly.
 */
using System.Numerics;

namespace Game.Tests.Play;

/// <summary>The road's path, its spawner and light, and what a hit on the player does to the traffic, on the headless host.</summary>
public class TrafficTests
{
    /// <summary>
    /// The body is kinematic, so the road moves the vehicle and a collision does not push it off
    /// its path. The box is 1.5 high with its centre at 0.75, which puts its underside at the
    /// path's height. The reuse test counts vehicles by their CollisionEvent.
    /// </summary>
    const string Car = """
        { "name": "TestCar", "tag": "EnvironmentHitable",
          "components": [ { "type": "Rigidbody", "IsKinematic": true }, { "type": "BoxCollider", "Size": [2, 1.5, 4], "Center": [0, 0.75, 0] }, { "type": "CollisionEvent" } ] }
        """;

    /// <summary>
    /// The order of the corners is the order of travel, because the points are added to the path as
    /// they are created. A repeated corner is kept as its own point.
    /// </summary>
    static SimpleVectorPath Path(params Vector3[] corners)
    {
        var go = new GameObject("Path");
        var path = go.AddComponent<SimpleVectorPath>();
        for (int i = 0; i < corners.Length; i++)
        {
            var point = new GameObject("Point" + i, go.Transform);
            point.Transform.Position = corners[i];
            path.points.Add(point.Transform);
        }
        return path;
    }

    [Theory]
    [InlineData(15f, 5f, 10f, 1f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f, 1f)] // before the start: the first corner, along the first segment
    [InlineData(25f, 10f, 10f, 1f, 0f)] // past the end: the last corner, along the last segment
    public void A_distance_along_the_path_gives_its_point_and_the_direction_of_its_segment(float distance, float x, float z, float dx, float dz)
    {
        using var t = new GameTestHost();
        // Two legs of 10 make an L of length 20. Distance 15 uses up the first leg and goes 5 into
        // the second, which gives (5, 0, 10) heading along +x.
        var path = Path(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        var (p, d) = path.GetPositionAndDirection(distance);
        Assert.Equal(new Vector3(x, 0, z), p);
        Assert.Equal(new Vector3(dx, 0, dz), d);
        Assert.Equal(20f, path.totalLength);
    }

    [Fact]
    public void A_corner_given_twice_is_a_segment_of_no_length_without_a_direction()
    {
        using var t = new GameTestHost();
        var path = Path(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10));
        // Distance 0 falls on the empty first segment: the direction must come out as zero, not as
        // NaN from dividing by a length of 0.
        Assert.Equal((Vector3.Zero, Vector3.Zero), path.GetPositionAndDirection(0f));
        // The empty segment uses up no distance, so 4 lands on the second one.
        Assert.Equal((new Vector3(0, 0, 4), Vector3.UnitZ), path.GetPositionAndDirection(4f));
        // the length is measured once: a corner moved later is not seen
        path.points[2].Position = new Vector3(0, 0, 30);
        Assert.Equal(10f, path.totalLength);
    }

    sealed class Road
    {
        public required MovingObstacleSpawner Spawner;
        public required GameObject Red, Amber, Green;
        public required Text Label;

        /// <summary>
        /// Joins the letters of all lit lamps, so comparing with "R" also proves that amber and
        /// green are off; two lamps at once would read "RA".
        /// </summary>
        public string Light => (Red.ActiveSelf ? "R" : "") + (Amber.ActiveSelf ? "A" : "") + (Green.ActiveSelf ? "G" : "");
    }

    /// <summary>A straight road along x with its light; vehicles start at x = -20.</summary>
    static Road MakeRoad(float interval, float red, float speed, float length = 40f)
    {
        // The path runs from x = -20 to length - 20, so a vehicle at distance d stands at x = d -
        // 20, and x = 0 is 20 units down the road.
        var path = Path(new Vector3(-20, 0, 0), new Vector3(length - 20, 0, 0));
        var go = new GameObject("Road");
        // The road stays inactive until its fields are set, so the spawner first becomes active
        // with its path, template and lamps in place.
        go.SetActive(false);
        var spawner = go.AddComponent<MovingObstacleSpawner>();
        spawner.path = path;
        spawner.objectToSpawn = Template.Parse(Car, "test car");
        spawner.spawnInterval = interval;
        spawner.RedLightTime = red;
        spawner.speed = speed;
        GameObject Lamp(string name)
        {
            var lamp = new GameObject(name, go.Transform);
            // Lamps start dark, so a lit one was lit by the spawner.
            lamp.SetActive(false);
            return lamp;
        }
        var road = new Road { Spawner = spawner, Red = Lamp("Red"), Amber = Lamp("Amber"), Green = Lamp("Green"), Label = new GameObject("Label").AddComponent<Text>() };
        spawner.red = road.Red;
        spawner.amber = road.Amber;
        spawner.green = road.Green;
        spawner.NextVehicleIndicator = road.Label;
        spawner.outline = new GameObject("Housing", go.Transform).AddComponent<Outline>();
        new GameObject("Ground").AddComponent<GroundArea>().Size = new Vector2(200, 200);
        go.SetActive(true);
        return road;
    }

    [Fact]
    public void The_light_is_red_as_a_vehicle_starts_then_green_counting_down_amber_for_the_last_thirty_percent()
    {
        using var t = new GameTestHost();
        var road = MakeRoad(interval: 6f, red: 2f, speed: 3f, length: 60f);
        var seen = new List<(float Time, string Light, string Label, Color Outline)>();
        // 390 frames are 6.5 seconds, enough to pass the second vehicle's start at 6 and to have a
        // sample for the check at 6.2.
        for (int frame = 0; frame < 6 * 60 + 30; frame++)
        {
            t.Step();
            // One sample is taken after each frame and looked up by time later. At returns the
            // first sample at or after the time asked for and throws if the run ended before it.
            seen.Add((Time.TimeSinceStart, road.Light, road.Label.Value, road.Spawner.outline!.Color));
        }
        (string Light, string Label, Color Outline) At(float time) { var s = seen.First(x => x.Time >= time); return (s.Light, s.Label, s.Outline); }

        Assert.Equal(("R", MovingObstacleSpawner.Red), (At(0.2f).Light, At(0.2f).Outline));
        Assert.Equal("R", At(1.9f).Light);
        // Red takes 2 of the 6 seconds and leaves 4. At 2.1 there are 3.9 left, shown rounded up
        // as "4".
        Assert.Equal(("G", "4", MovingObstacleSpawner.Green), At(2.1f));
        // Amber takes thirty percent of the 4 seconds after red, not of the whole interval: 1.2
        // seconds, so it begins at 4.8, between this check and the next.
        Assert.Equal("G", At(4.7f).Light);
        Assert.Equal(("A", MovingObstacleSpawner.Amber), (At(4.9f).Light, At(4.9f).Outline));
        Assert.Equal("R", At(6.2f).Light); // the next vehicle has started
        // Distinct keeps the order of first appearance, so the comparison also proves that the
        // numbers count down.
        var countdown = seen.Where(s => s.Time > 2.05f && s.Time < 5.9f).Select(s => s.Label).Distinct().ToList();
        Assert.Equal(["4", "3", "2", "1"], countdown.Take(4));
        // After 6.5 seconds at speed 3 the first vehicle has covered about 19.5 of 60 units, so it
        // shares the road with the second.
        Assert.Equal(2, road.Spawner.currentObjects.Count);
    }

    [Fact]
    public void Vehicles_drive_the_path_and_one_reaching_its_end_leaves_in_that_step()
    {
        using var t = new GameTestHost();
        // An interval of 100 seconds keeps a second vehicle out of the test, as Assert.Single
        // needs.
        var road = MakeRoad(interval: 100f, red: 1f, speed: 10f);
        t.Step(31); // half a second
        var car = Assert.Single(road.Spawner.currentObjects);
        // Half a second at speed 10 is 5 units, from -20 to about -15; the margin allows for a few
        // steps more or less.
        Assert.InRange(car.transform!.Position.X, -15.8f, -14.2f);
        Assert.Equal(0f, car.transform.Position.Z);

        // With 0.05 left of the 40 units, a single fixed step at speed 10 carries the vehicle past
        // the end.
        car.currentDistance = 39.95f;
        road.Spawner.FixedUpdate();
        Assert.Empty(road.Spawner.currentObjects);
        Assert.False(car.transform!.GameObject.ActiveInHierarchy);
        t.Step();
        Assert.False(car.transform.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_vehicle_that_left_starts_again_from_the_road_start_and_the_road_makes_no_new_vehicles()
    {
        using var t = new GameTestHost();
        // four seconds a trip, one every second and a half: at most three on the road at once
        var road = MakeRoad(interval: 1.5f, red: 0.5f, speed: 10f);
        // Vehicles are told apart by their transform: seen gathers the different ones, wasOn holds
        // those on the road after the previous frame.
        var seen = new HashSet<Transform>();
        var wasOn = new HashSet<Transform>();
        int trips = 0;
        t.Step();
        // Inactive vehicles are counted too, so those waiting for their turn are included. The
        // same count at the end shows that later trips reuse them.
        int made = GameObject.FindObjectsOfType<CollisionEvent>(includeInactive: true).Length;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            t.Step();
            foreach (var car in road.Spawner.currentObjects)
            {
                var tr = car.transform!;
                seen.Add(tr);
                Assert.True(tr.GameObject.ActiveInHierarchy);
                // a car back on the road is at its start, not where its last trip ended
                if (wasOn.Contains(tr)) continue;
                trips++;
                // A frame at speed 10 covers about 0.17 units, so a fresh start is still near -20,
                // while a vehicle left where its trip ended would be near 20.
                Assert.InRange(tr.Position.X, -20.5f, -19f);
            }
            wasOn.Clear();
            foreach (var car in road.Spawner.currentObjects) wasOn.Add(car.transform!);
        }
        // 20 seconds at one start every 1.5 give about 13 trips; 12 leaves room for the edges of
        // the run.
        Assert.True(trips >= 12, $"{trips} trips");
        Assert.InRange(seen.Count, 3, made);
        Assert.Equal(made, GameObject.FindObjectsOfType<CollisionEvent>(includeInactive: true).Length);
    }

    /// <summary>What stands across the road at x = 0; the road's first vehicle reaches it after about two seconds.</summary>
    public enum Obstacle { Cab, Trailer, BodyOnTheVehicleLayer, PlainBody }

    static void PlaceAcrossTheRoad(Obstacle what)
    {
        switch (what)
        {
            case Obstacle.Cab:
                Template.Load("vehicles/truck").Instantiate(null, new Vector3(0, 0, 0), MathX.Euler(0, 0, 0));
                break;
            case Obstacle.Trailer:
                // the cab stands clear of the road; only its trailer lies across it
                Template.Load("vehicles/truck_trailer").Instantiate(null, new Vector3(0, 0, 9), MathX.Euler(0, 0, 0));
                break;
            default:
                // The two boxes differ in their layer alone. As neither may count as a hit on the
                // player, the layer by itself is shown not to be enough.
                var box = new GameObject("Box") { Layer = what == Obstacle.BodyOnTheVehicleLayer ? VehicleLayers.Vehicle : 0 };
                box.AddComponent<Rigidbody>().Mass = 500f;
                box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
                break;
        }
    }

    [Theory]
    [InlineData(Obstacle.Cab, true)]
    [InlineData(Obstacle.Trailer, true)] // the trailer reports to its cab: the traffic reacts as to the cab
    [InlineData(Obstacle.BodyOnTheVehicleLayer, false)] // on the layer, but no player
    [InlineData(Obstacle.PlainBody, false)]
    public void Traffic_that_hits_the_player_backs_off_three_seconds_then_stands_for_good(Obstacle what, bool counts)
    {
        using var t = new GameTestHost();
        VehicleLayers.Define();
        var road = MakeRoad(interval: 5f, red: 1f, speed: 8f, length: 100f);
        var s = road.Spawner;
        PlaceAcrossTheRoad(what);
        // The deadline is part of the condition, so the run also ends normally when nothing
        // crashes. The obstacle is 20 units away, at most 2.5 seconds at speed 8, well before 4.
        Assert.True(t.RunUntil(() => s.crashed || Time.TimeSinceStart > 4f), "nothing happened");
        Assert.Equal(counts, s.crashed);
        if (!counts)
        {
            // Six more seconds pass the next start at 5, while the first vehicle is still on its
            // 100 units of road, so at least two must be there.
            t.Step(6 * 60);
            Assert.True(s.isActive);
            Assert.False(s.crashed);
            Assert.True(s.currentObjects.Count >= 2, $"{s.currentObjects.Count} vehicles");
            return;
        }
        Assert.False(s.isActive);
        var car = s.currentObjects[0];
        float atCrash = car.currentDistance;
        // 90 frames are 1.5 seconds, which at one unit a second is 1.5 units back, give or take
        // 0.2.
        t.Step(90);
        s.OnCrash(); // a second hit while backing off changes nothing
        Assert.False(s.stopAll);
        Assert.InRange(car.currentDistance, atCrash - 1.7f, atCrash - 1.3f); // rolling back at one unit a second
        // 90 + 95 frames make about 3.1 seconds since the crash. Had the second hit restarted the
        // three seconds, only 1.6 would have passed and stopAll would still be false.
        t.Step(95);
        Assert.True(s.stopAll);
        Assert.Equal(0f, s.speed);
        float stood = car.currentDistance;
        int count = s.currentObjects.Count;
        // Eight seconds are longer than the interval of 5, so a road still at work would have sent
        // out another vehicle.
        t.Step(8 * 60);
        Assert.Equal(stood, car.currentDistance);
        Assert.Equal(count, s.currentObjects.Count); // no vehicle after the crash
    }
}
