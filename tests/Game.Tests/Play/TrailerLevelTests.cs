/*
 * Plays each trailer level to its end through LevelFixture and checks how the trailer was handled
 * in reverse. The build is recognised under the truck's root by a TrailerSwitcher, a FakeTrailer
 * or neither. The condition given to RunUntil watches the run and sets two flags, which are
 * compared with the expected build once the level is won.
 */
namespace Game.Tests.Play;

/// <summary>The trailer levels: each is won by its solution with its trailer build doing its part.</summary>
public class TrailerLevelTests
{
    public enum Build { Towed, Rigs, Fake }

    [Theory]
    [InlineData("levels/level_20", 20, Build.Towed, false)]
    [InlineData("levels/level_21", 21, Build.Rigs, true)]
    [InlineData("levels/level_22", 22, Build.Fake, true)]
    [InlineData("levels/level_23", 23, Build.Rigs, true)]
    [InlineData("levels/level_24", 24, Build.Towed, false)]
    public void A_trailer_level_is_won_with_the_trailer_following_the_gear(string level, int index, Build build, bool backedIn)
    {
        using var f = LevelFixture.AtLevel(index);
        f.Play(level);
        Assert.True(f.RunToControl());
        var root = f.Truck.Transform.Root;
        var switcher = root.GetComponent<TrailerSwitcher>();
        var fake = root.GetComponentInChildren<FakeTrailer>(includeInactive: true);
        var cab = f.Truck.Body!;
        // Read before the run, because an active fake trailer adds its own mass to the cab.
        float cabMass = cab.Mass;
        Assert.Equal(build == Build.Rigs, switcher is not null);
        Assert.Equal(build == Build.Fake, fake is not null);
        Assert.NotNull(f.Events.truckSecondPart);

        bool sawReverseRig = false, sawFakeMode = false;
        // This condition samples the level as well as ending the run, so a state that lasts for
        // part of the level is still noticed.
        Assert.True(f.RunUntil(() =>
        {
            if (switcher is not null && switcher.state == TrailerSwitcher.State.Reverse)
            {
                sawReverseRig = true;
                Assert.Same(switcher.Reverse.Controller, PlayerVehicle.Current);
                Assert.False(switcher.Standard.parent!.ActiveSelf);
            }
            if (fake is not null && fake.active)
            {
                sawFakeMode = true;
                Assert.Equal(cabMass + fake.rigidbody!.Mass, cab.Mass, 1);
            }
            return f.Ended;
        }, 120));
        f.Seconds(3.5);
        Assert.True(f.Won, $"{level} was not won");
        // Equality works both ways: the towed build must end with both flags false.
        Assert.Equal(build == Build.Rigs, sawReverseRig);
        Assert.Equal(build == Build.Fake, sawFakeMode);
        Assert.Equal(backedIn, WinTrigger.reverseParked);
        // the trailer stayed on the ground with the tractor all the way
        var trailer = PlayerVehicle.Current!.GetComponent<TruckEvents>()!.truckSecondPart!;
        Assert.Equal(0f, trailer.Position.Y, 2);
    }
}
