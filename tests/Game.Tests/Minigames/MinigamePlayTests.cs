using Game.Tests.Play;
using Platform.Mediation;

namespace Game.Tests.Minigames;

public class MinigamePlayTests
{
    public static TheoryData<int, bool> Inputs() => new()
    {
        { 1, true }, { 1, false },
        { 2, true }, { 2, false },
        { 3, true }, { 3, false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Each_minigame_is_won_by_its_winning_input_and_lost_by_its_losing_one(int number, bool winning)
    {
        var input = MinigameInput.TryLoad(MinigameFixture.PathOf(number)) ?? throw new InvalidOperationException("no inputs beside the minigame");
        using var m = new MinigameFixture(number, s => s.QueueShows(ShowOutcome.Watched));
        var player = MinigameInputPlayer.Attach(input, winning);
        using var log = EngineLog.Capture();
        m.Host.Step();
        Assert.True(LevelManager.isMinigame, string.Join("\n", log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message)));
        m.WatchVideo();
        Assert.True(m.RunUntil(() => m.Won || m.Failed is not null, 60), $"no result after {player.Played} inputs");
        if (winning) Assert.True(m.Won, $"not won: {m.Failed}");
        else Assert.Equal(UIFailScreen.LevelFailState.lose, m.Failed);
    }
}
