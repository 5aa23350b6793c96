namespace Game.Tests.Play;

/// <summary>
/// The traffic levels as played: each recorded solution keeps a second clear of every vehicle, so a
/// window whose frames run the traffic a little early or late still wins; and a truck that stands on
/// the road when a vehicle comes is hit.
/// </summary>
public class TrafficLevelTests
{
    public static TheoryData<string, int, int> Shifted()
    {
        var data = new TheoryData<string, int, int>();
        var catalog = LevelCatalog.Load();
        for (int i = 0; i < catalog.LevelPaths.Length; i++)
        {
            if (!HasTraffic(catalog.LevelPaths[i])) continue;
            data.Add(catalog.LevelPaths[i], i, 60); // the traffic a second late
            data.Add(catalog.LevelPaths[i], i, -60); // a second early: the truck sets off a second later
        }
        return data;
    }

    static bool HasTraffic(string level)
    {
        var file = Resources.Locate(level) ?? throw new InvalidOperationException(level + " not found");
        return File.ReadAllText(file).Contains("\"MovingObstacleSpawner\"", StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_ships_at_least_five_traffic_levels_after_the_ordinary_ones()
    {
        var catalog = LevelCatalog.Load();
        var traffic = Enumerable.Range(0, catalog.LevelPaths.Length).Where(i => HasTraffic(catalog.LevelPaths[i])).ToList();
        Assert.True(traffic.Count >= 5, $"{traffic.Count} traffic levels");
        Assert.Equal(Enumerable.Range(catalog.LevelPaths.Length - traffic.Count, traffic.Count), traffic);
    }

    [Theory]
    [MemberData(nameof(Shifted))]
    public void A_solution_keeps_a_second_from_every_vehicle(string level, int index, int framesLate)
    {
        int heldFrames = 0;
        using var f = LevelFixture.AtLevel(index);
        var player = f.Play(level);
        player.Enabled = false;
        f.Steps(1);
        var spawners = GameObject.FindObjectsOfType<MovingObstacleSpawner>();
        Assert.NotEmpty(spawners);
        Assert.All(spawners, s => Assert.False(s.spawnLoopStarted));
        // late traffic: the roads start their loop a second into the level
        if (framesLate > 0) foreach (var s in spawners) s.Enabled = false;
        Assert.True(f.RunUntil(() =>
        {
            // the bonus level's offer, which the solution player would take, is taken here while it waits
            if (UIBonusLevel.instance is { isVisible: true } offer) offer.Play();
            if (framesLate > 0 && ++heldFrames == framesLate) foreach (var s in spawners) s.Enabled = true;
            if (f.Intro.ControlGiven && !player.Enabled && (framesLate > 0 || ++heldFrames >= -framesLate)) player.Enabled = true;
            return f.Ended;
        }, 240), $"{level}: the level never ended");
        f.Seconds(3.5);
        Assert.True(f.Won, $"{level} with the traffic {framesLate} frames late: {f.Failed?.ToString() ?? "no level-complete screen"}");
        Assert.Equal(3, f.Player.playerHealth);
        Assert.All(spawners, s => Assert.False(s.crashed));
    }

    [Fact]
    public void A_truck_standing_on_the_road_is_hit_and_the_traffic_backs_off_and_stops()
    {
        var catalog = LevelCatalog.Load();
        int index = Enumerable.Range(0, catalog.LevelPaths.Length).First(i => HasTraffic(catalog.LevelPaths[i]));
        using var f = LevelFixture.AtLevel(index);
        Assert.True(f.RunToControl());
        var road = GameObject.FindObjectOfType<MovingObstacleSpawner>()!;
        float roadZ = road.path!.GetPosition(0f).Z;
        f.Drive(0f, 1);
        Assert.True(f.RunUntil(() => f.Truck.Transform.Position.Z < roadZ + 1f, 20), "the truck never reached the road");
        f.Drive(0f, 0);
        Assert.True(f.RunUntil(() => road.crashed, 20), "no vehicle hit the truck");
        Assert.Equal(2, f.Player.playerHealth);
        f.Seconds(3.2);
        Assert.True(road.stopAll);
        var standing = road.currentObjects.Select(o => o.transform!.Position).ToList();
        f.Seconds(8);
        Assert.Equal(standing, road.currentObjects.Select(o => o.transform!.Position).ToList());
        Assert.Equal(2, f.Player.playerHealth);
    }
}
