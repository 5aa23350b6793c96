/*
 * Tests the bike in two settings: a small scene that Make puts together from a camera, a gift box
 * and the bike's template, and real levels run by LevelFixture. TapBike projects the bike's
 * position onto the screen and presses there, so a tap takes the same way through the host's
 * pointer input as a player's. The level tests check where a spawned bike waits and when it sets
 * off, and that the box's own button closes it.
 */
using System.Numerics;

namespace Game.Tests.Play;

/// <summary>The gift bike on the headless host: riding, swerving from the truck, the tap that opens the gift box, and standing while it is open.</summary>
public class GiftBikeTests
{
    sealed class Scene
    {
        public required BikeController Bike;
        public required UISATGiftBox Box;
        public required Camera Camera;
    }

    /// <summary>
    /// The object is inactive while the component is added and its panel assigned, so nothing that
    /// runs on activation meets a null panel.
    /// </summary>
    static T Screen<T>(string name) where T : UIBaseScreen, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var screen = go.AddComponent<T>();
        screen.panel = new GameObject(name + "Panel", go.Transform);
        go.SetActive(true);
        return screen;
    }

    static Scene Make(bool playerAhead = false, bool levelComplete = false)
    {
        VehicleLayers.Define();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 12f, 24f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var camera = cam.AddComponent<Camera>();
        var box = Screen<UISATGiftBox>("GiftBox");
        new GameObject(nameof(GiftBoxCloser)).AddComponent<GiftBoxCloser>();
        if (levelComplete) Screen<UILevelComplete>("LevelComplete").panel!.SetActive(true);
        if (playerAhead)
        {
            // The bike rides towards negative x, so a cab at x = -12 stands ahead of it. The
            // collider is 6 long around z = 3 and so covers z from 0 to 6, which a swerve to z = 7
            // clears.
            var cab = new GameObject("Cab") { Tag = "Player" };
            cab.Transform.Position = new Vector3(-12f, 0f, 3f);
            cab.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2.6f, 6f);
        }
        var bike = Template.Load(SATSGiftSpawnerManager.BikePath).Instantiate(null).GetComponent<BikeController>()!;
        // The vector is the direction to swerve in: +z here, so the swerve shows as a positive z
        // in the test.
        bike.Init(new Vector3(0f, 0f, 1f));
        return new Scene { Bike = bike, Box = box, Camera = camera };
    }

    /// <summary>A press on the bike as seen on the screen, held for a few frames.</summary>
    static void TapBike(GameTestHost t, Scene s)
    {
        // Aims 1.2 above the bike's position. The point is taken once, before the frames of the
        // press, so a moving bike rides on a little under a pointer that stays put.
        var at = s.Camera.WorldToScreenPoint(s.Bike.Transform.Position + new Vector3(0f, 1.2f, 0f));
        t.Host.Input.SetPointer(new Vector2(at.X, at.Y));
        t.Step();
        t.Host.Input.SetButton(0, true);
        t.Step(3);
        t.Host.Input.SetButton(0, false);
        t.Step();
    }

    [Theory]
    [InlineData(false, false, 0f, true)]
    [InlineData(true, false, 7f, false)] // the truck in the band ahead: it swerves, and taps are not tested
    [InlineData(false, true, 0f, false)] // not over the level-complete screen
    public void The_bike_rides_left_swerves_from_the_truck_and_a_tap_opens_the_gift_box(bool playerAhead, bool levelComplete, float swerve, bool opens)
    {
        using var t = new GameTestHost();
        var s = Make(playerAhead, levelComplete);
        t.Step(60);
        var p = s.Bike.Transform.Position;
        // The range for x is the same in all three cases: a swerve moves the bike along z and
        // costs it no way to the left.
        Assert.InRange(p.X, -5.2f, -4.8f);
        Assert.InRange(p.Z, swerve - 0.2f, swerve + 0.2f);
        TapBike(t, s);
        Assert.Equal(opens, s.Box.isVisible);
    }

    [Fact]
    public void While_the_gift_box_is_open_bike_and_timer_stand_and_closed_by_the_back_key_both_go_on()
    {
        using var t = new GameTestHost();
        var s = Make();
        // A bare object with the references component is enough here, as only its countDown flag
        // is read: the open box clears it and closing sets it again.
        var player = new GameObject("Player").AddComponent<PlayerReferences>();
        player.countDown = true;
        t.Step(10);
        TapBike(t, s);
        Assert.True(s.Box.isVisible);
        Assert.False(player.countDown);
        var stood = s.Bike.Transform.Position;
        t.Step(60);
        Assert.Equal(stood, s.Bike.Transform.Position);

        t.Host.Input.SetKey(Key.Escape, true);
        t.Step();
        t.Host.Input.SetKey(Key.Escape, false);
        Assert.False(s.Box.isVisible);
        Assert.True(player.countDown);
        t.Step(30);
        // At about 5 units in 60 steps, the 30 steps bring some 2.5 units, so a limit of 2 leaves
        // a margin.
        Assert.True(s.Bike.Transform.Position.X < stood.X - 2f);
    }

    [Fact]
    public void A_level_with_a_spawn_point_gets_a_bike_standing_at_the_last_one_until_the_hud_fades()
    {
        var catalog = LevelCatalog.Load();
        // Picks the first level whose file holds the quoted tag, so the test follows the level
        // data and not a fixed number. FindIndex gives -1 when there is none, which the next line
        // reports.
        int index = Array.FindIndex(catalog.LevelPaths, p => File.ReadAllText(Resources.Locate(p)!).Contains("\"SATSpawnPoint\"", StringComparison.Ordinal));
        Assert.True(index >= 0, "no level has a spawn point");
        using var f = LevelFixture.AtLevel(index);
        // The recorded solution does the driving, so the controls get their first touch, and the
        // HUD its reason to fade, without input from the test.
        f.Play(catalog.LevelPaths[index]);
        f.Steps(2);
        var level = f.Manager.PlacedLevel!.Transform;
        var points = level.Children.Where(c => c.GameObject.CompareTag(SATSGiftSpawnerManager.SpawnPointTag)).ToList();
        // The waiting bike is inactive and would be missed without includeInactive. Single also
        // fails if the level got more than one.
        var bike = level.GetComponentsInChildren<BikeController>(includeInactive: true).Single();
        Assert.False(bike.GameObject.ActiveSelf);
        Assert.Equal(points[^1].LocalPosition, bike.Transform.LocalPosition);
        Assert.Equal(points[^1].GetComponent<SATGiftSpawnPointMetaData>()!.normAvoidanceDir, bike.avoidanceDir);
        Assert.True(f.RunToControl());
        Assert.True(f.RunUntil(() => bike.GameObject.ActiveSelf, 6), "the bike never set off");
        var start = bike.Transform.Position;
        f.Seconds(1);
        Assert.True(bike.Transform.Position.X < start.X - 4f);
    }

    [Fact]
    public void The_gift_box_in_the_gameplay_scene_closes_with_its_close_button()
    {
        using var f = LevelFixture.AtLevel(0);
        f.Steps(2);
        var box = UISATGiftBox.instance!;
        box.Show();
        Assert.True(box.isVisible);
        var close = box.panel!.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Close");
        f.Click(close);
        Assert.False(box.isVisible);
    }
}
