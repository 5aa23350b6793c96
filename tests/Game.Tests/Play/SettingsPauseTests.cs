/*
 * Drives a truck in a real level, opens the settings screen and checks that truck and level clock
 * stand still until it is closed. The time scale links the steps: it is set to 0.5, must read 0
 * while the screen is open, and must return to 0.5 afterwards.
 */
using System.Numerics;

namespace Game.Tests.Play;

public class SettingsPauseTests
{
    [Fact]
    public void The_truck_stands_still_while_settings_is_open_and_drives_on_after_close()
    {
        using var f = new LevelFixture(() => Settings.SetInt("Level", 2));
        Assert.True(f.RunToControl());
        var truck = f.Truck;
        f.Host.Input.SetKey(Key.Right, true); // the first touch of the wheel moves off in drive
        f.Steps(20);
        f.Host.Input.SetKey(Key.Right, false);
        f.Steps(40);
        Assert.False(truck.Neutral);
        Time.TimeScale = 0.5f; // the game's own slow motion comes back as it was

        var screen = UISettingsScreen.instance!;
        screen.Show();
        f.Steps(1);
        Assert.True(screen.isVisible);
        Assert.Equal(0f, Time.TimeScale);
        var at = truck.Transform.Position;
        float timer = f.Player.GameTimer;
        f.Steps(120);
        // Compared without tolerance: at time scale 0, even the smallest movement over 120 steps
        // is a failure.
        Assert.Equal(at, truck.Transform.Position);
        Assert.Equal(timer, f.Player.GameTimer);

        screen.Hide();
        // Closing may take some frames, so the time scale is read only once the screen is gone.
        Assert.True(f.RunUntil(() => !screen.isVisible, 5));
        Assert.Equal(0.5f, Time.TimeScale);
        f.Steps(60);
        Assert.True(Vector3.Distance(at, truck.Transform.Position) > 0.5f);
        Assert.True(f.Player.GameTimer < timer);
    }
}
