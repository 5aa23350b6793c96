using System.Numerics;
using Game.Tests.Play;

namespace Game.Tests.Screens;

/// <summary>The level map of worlds every fifth level: the camera's flight, the plates and the new-world screen.</summary>
public class LevelMapTests
{
    /// <summary>The scene at a stored level, its map cut down to worlds opening at the given levels.</summary>
    static (LevelFixture, LevelMapDisplay) MapAt(int level, params int[] worlds)
    {
        var f = LevelFixture.AtLevel(level);
        f.Steps(2);
        var map = LevelMapDisplay.instance!;
        map.levelDisplays = map.levelDisplays.Take(worlds.Length).Select((d, i) => { d.fromLevel = worlds[i]; return d; }).ToList();
        return (f, map);
    }

    static bool PlateShown(LevelMapDisplay.LevelDisplay d) => d.infoDisplay!.LockPlate!.ActiveSelf;

    [Fact]
    public void A_new_world_is_flown_to_and_unlocked_along_the_timeline()
    {
        var (f, map) = MapAt(10, 0, 10, 20);
        using var _ = f;
        var d = map.levelDisplays;
        var cam = map.cam!;
        var before = f.Manager;
        map.Refresh();

        // 0 s: the map camera over the main one, at the world last reached; the HUD off
        Assert.Same(cam, Camera.Drawing);
        Assert.True(map.levelContainer!.ActiveSelf);
        Assert.False(UiHud.instance!.GameObject.ActiveSelf);
        Assert.Equal(d[0].camTarget!.Position, cam.Transform.Position);
        Assert.Same(d[1], LevelMapDisplay.lastDisplay);
        Assert.Equal(["GREEN VALLEY", "DUSTY DESERT", "BUSY HARBOUR"], d.Select(x => x.infoDisplay!.title!.Value));
        Assert.Equal("UNLOCK AT LEVEL 9", d[1].infoDisplay!.levelNumber!.Value); // the HUD's number for index 10
        Assert.Equal([false, true, true], d.Select(PlateShown));

        f.Seconds(1.9);
        Assert.Equal(d[0].camTarget!.Position, cam.Transform.Position);
        f.Seconds(0.6); // mid-flight
        float toNew = Vector3.Distance(cam.Transform.Position, d[1].camTarget!.Position);
        Assert.InRange(toNew, 0.5f, Vector3.Distance(d[0].camTarget!.Position, d[1].camTarget!.Position) - 0.5f);
        f.Seconds(0.6); // 3.1 s: at the new world, its plate still up
        Assert.True(Vector3.Distance(cam.Transform.Position, d[1].camTarget!.Position) < 0.01f);
        Assert.True(PlateShown(d[1]));
        Assert.False(UINewWorldUnlock.instance!.isVisible);
        f.Seconds(1.0); // 4.1 s
        Assert.False(PlateShown(d[1]));
        Assert.True(d[1].infoDisplay!.unlockParticles!.IsPlaying);
        Assert.True(PlateShown(d[2]));
        var screen = UINewWorldUnlock.instance!;
        Assert.True(screen.isVisible);
        Assert.Equal("DUSTY DESERT", screen.worldName!.Value);
        Assert.Same(before, f.Manager);
        // the card stands on the banner strip, not under it
        var card = (RectTransform)screen.panel!.Transform.Find("Card")!;
        var canvas = card.Canvas!;
        float foot = (canvas.ScreenRect.YMax - card.LocalToScreen(card.Rect.Min).Y) / canvas.ScaleFactor;
        Assert.True(foot >= Platform.Mediation.BannerArea.Height, $"the card's foot is {foot} above the screen's edge");

        f.Click(screen.panel!.GetComponentInChildren<Button>()!);
        Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before));
        Assert.Equal(10, LevelManager.currentLevel);
    }

    [Fact]
    public void With_no_world_opening_the_next_level_loads_at_once_and_the_map_stays_hidden()
    {
        var (f, map) = MapAt(15, 0, 10, 20);
        using var _ = f;
        var before = f.Manager;
        map.Refresh();
        Assert.False(map.levelContainer!.ActiveSelf);
        Assert.False(map.cam!.Enabled);
        Assert.True(UiHud.instance!.GameObject.ActiveSelf);
        Assert.True(f.Game.RunUntil(() => LevelManager.instance is { } m && m != before));
        Assert.NotSame(LevelMapDisplay.instance!.cam, Camera.Drawing);
    }

    [Fact]
    public void A_world_opening_just_after_the_level_reached_keeps_its_lock_plate()
    {
        // hiding it there would show a world as open a level before it is
        var (f, map) = MapAt(10, 0, 10, 11);
        using var _ = f;
        map.Refresh();
        Assert.True(PlateShown(map.levelDisplays[2]));
    }

    [Fact]
    public void Every_later_world_opens_at_a_multiple_of_five_the_second_at_five()
    {
        using var f = LevelFixture.AtLevel(0);
        f.Steps(1);
        var from = LevelMapDisplay.instance!.levelDisplays.Select(d => d.fromLevel).ToList();
        Assert.True(from.Count >= 5);
        Assert.Equal(0, from[0]);
        Assert.Equal(5, from[1]);
        Assert.All(from.Skip(1), l => Assert.Equal(0, l % 5));
        Assert.Equal(from.Order(), from);
    }
}
