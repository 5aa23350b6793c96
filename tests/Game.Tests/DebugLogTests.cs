/*
 * Checks at which severity the game's traces are logged and when debug lines reach the console.
 * The first test plays a level through to its win under a captured log and finds each trace by its
 * exact text. The second swaps Console.Out for a string writer, sets the EngineLog switches and
 * compares the echoed lines. Those switches and the console are process-wide, so a finally block
 * resets them.
 */
using Game.Tests.Play;

namespace Game.Tests;

/// <summary>The game's own traces are debug lines: a player's console shows them only with --verbose.</summary>
public class DebugLogTests
{
    [Fact]
    public void A_won_level_writes_its_traces_at_debug_severity()
    {
        using var log = EngineLog.Capture();
        using var f = LevelFixture.AtLevel(0);
        f.Play("levels/level_00");
        Assert.True(f.RunUntil(() => f.Ended, 120));
        // Runs on past the result, so that traces written after the end are captured too.
        f.Seconds(6);
        Assert.True(f.Won);
        string[] traces = ["LoadLevel808", "Setting Target!", "GET REWARD", "should be star here", "END OF LONG DELAY", "Parking"];
        foreach (var trace in traces)
        {
            // Every occurrence is collected, so a single copy at another severity fails the test.
            var lines = log.Lines.Where(l => l.Message == trace).ToList();
            Assert.True(lines.Count > 0, $"\"{trace}\" was never written");
            Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_debug_lines_only_when_asked(bool verbose)
    {
        var previous = Console.Out;
        var writer = new StringWriter();
        bool echo = EngineLog.EchoToStandardOutput;
        Console.SetOut(writer);
        EngineLog.EchoToStandardOutput = true;
        EngineLog.ShowDebug = verbose;
        try
        {
            EngineLog.Debug("I am here");
            EngineLog.Info("Loaded level 1.");
        }
        finally
        {
            Console.SetOut(previous);
            EngineLog.EchoToStandardOutput = echo;
            EngineLog.ShowDebug = false;
        }
        var shown = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Debug lines carry a "debug: " prefix and info lines none; trimming removes the
        // platform's line ending.
        Assert.Equal(verbose ? ["debug: I am here", "Loaded level 1."] : ["Loaded level 1."], shown);
    }
}
