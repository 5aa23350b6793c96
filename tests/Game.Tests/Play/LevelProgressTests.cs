namespace Game.Tests.Play;

/// <summary>The rules of the player's place in the levels: looping, groups of five, bonus levels, the numbers shown.</summary>
public class LevelProgressTests
{
    [Theory]
    // level, levels in the list, looped index, group, bonus, strip index, number shown
    [InlineData(0, 25, 0, 0, false, 0, 1)]
    [InlineData(4, 25, 4, 0, true, 4, 5)]
    [InlineData(5, 25, 5, 1, false, 4, 5)] // carries on from the level before the bonus level
    [InlineData(27, 25, 2, 0, false, 2, 3)]
    [InlineData(-1, 25, 24, 4, true, 20, 21)]
    [InlineData(int.MaxValue, 25, 22, 4, false, 18, 19)] // exact far beyond where a float division rounds
    [InlineData(12, 7, 5, 1, false, 4, 5)]
    [InlineData(3, 0, 0, 0, false, 0, 1)] // no levels: nothing to loop over
    public void A_level_loops_into_the_list_and_takes_its_group_and_number(int level, int count, int looped, int group, bool bonus, int strip, int shown)
    {
        int l = LevelProgress.Looped(level, count);
        Assert.Equal((looped, group, bonus, strip, shown),
            (l, LevelProgress.Group(l), LevelProgress.IsBonus(l), LevelProgress.StripIndex(l), LevelProgress.DisplayNumber(l)));
    }

    [Fact]
    public void The_map_opens_every_group_and_a_minigame_never_precedes_it_nor_the_fourth_level_of_a_group()
    {
        var levels = Enumerable.Range(0, 16).ToArray();
        Assert.Equal([0, 5, 10, 15], levels.Where(LevelProgress.MapComesBefore));
        Assert.Equal([1, 2, 4, 6, 7, 9, 11, 12, 14], levels.Where(LevelProgress.MinigameMayPrecede));
    }
}
