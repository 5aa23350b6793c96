/*
 * Plays a level to its end on the real gameplay scene and checks the effects that follow. One test
 * presses the collect button and follows the effects manager's coin images to the HUD icon. The
 * other drives with the stored solution, ends the level by a win or a forced loss, and watches the
 * crates leave the truck. Both advance the game by fixed frames and seconds, so their step counts
 * are tied to the length of the effects.
 */
using Game.Tests.Screens;

namespace Game.Tests.Play;

/// <summary>What the gameplay scene shows at a level's end: coins flying to the HUD on collect, and the cargo thrown off the truck.</summary>
public class LevelEndEffectsTests
{
    [Fact]
    public void Collect_flies_three_coins_from_its_button_to_the_hud_coin_icon()
    {
        using var won = new WonLevel(0);
        var screen = won.PlayToCollect();
        var fx = FXManager.instance!;
        using var log = EngineLog.Capture();
        won.Fixture.Click(screen.Skip_Button!.GetComponent<Button>()!);
        won.Fixture.Steps(20);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
        var flying = fx.coinImages.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(3, flying.Count);
        Assert.All(flying, c => Assert.Same(fx.uiLevelEndCoinPOsition!.Parent!.Parent, c.Parent));
        // Twenty frames in, the coins are still under way; after ninety all of them must be hidden
        // again.
        won.Fixture.Steps(70);
        Assert.All(fx.coinImages, c => Assert.False(c.GameObject.ActiveSelf));
        // The coin is inactive by now, so this reads the position where its flight left it.
        Assert.True(System.Numerics.Vector2.Distance(fx.coinsTarget!.ScreenCenter, fx.coinImages[3].ScreenCenter) < 2f, "the last coin did not land on the icon");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cargo_freed_at_the_end_is_pushed_three_seconds_then_keeps_only_its_collider(bool win)
    {
        using var f = LevelFixture.AtLevel(0);
        var player = f.Play("levels/level_00");
        Assert.True(f.RunToControl());
        var rig = f.Truck.Transform.Parent!;
        var crates = rig.GetComponentsInChildren<CollisionEffect>();
        Assert.NotEmpty(crates);
        Assert.All(crates, c => Assert.Null(c.GetComponent<Collider>())); // looks only while driving
        if (win) Assert.True(f.RunUntil(() => f.Ended, 60));
        else
        {
            // The loss is raised directly through the truck's events after half a second of
            // driving, so no crash is needed.
            f.Steps(30);
            f.Events.ShowLevelFail(UIFailScreen.LevelFailState.NoLives);
        }
        f.Steps(2);
        var freed = crates.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(freed);
        Assert.All(freed, c => Assert.NotNull(c.GetComponent<Rigidbody>()));
        Assert.All(freed, c => Assert.False(c.Transform.IsChildOf(rig))); // off the truck: its collider never joins the truck's
        // Positions are stored in the order of the freed list, which lets IndexOf pair each crate
        // with its own start.
        var start = freed.Select(c => c.Transform.Position).ToList();
        f.Seconds(1);
        Assert.Contains(freed, c => System.Numerics.Vector3.Distance(c.Transform.Position, start[freed.IndexOf(c)]) > 0.5f);
        // Together with the second above this makes 3.2 seconds, just past the three-second push.
        f.Seconds(2.2);
        Assert.All(freed, c => Assert.Null(c.GetComponent<Rigidbody>()));
        Assert.All(freed, c => Assert.NotNull(c.GetComponent<BoxCollider>()));
        _ = player;
    }
}
