using System.Globalization;
using System.Text;

namespace Game.Screens;

/// <summary>The score of a won level, copied by value: completion, lives kept and time left.</summary>
public struct ScoreBreakDown
{
    public const string CompletionKey = "level.complete";
    public const string LivesKey = "bonus.lives";
    public const string TimerKey = "bonus.time";

    public int CompletionScore;
    public int LivesScore;
    public int TimerScore;

    public ScoreBreakDown(int livesScore, int timerScore)
    {
        CompletionScore = 100;
        LivesScore = livesScore;
        TimerScore = timerScore;
    }

    public ScoreBreakDown(int completionScore, int livesScore, int timerScore)
    {
        CompletionScore = completionScore;
        LivesScore = livesScore;
        TimerScore = timerScore;
    }

    public readonly int TotalScore => CompletionScore + LivesScore + TimerScore;

    public static implicit operator int(ScoreBreakDown score) => score.TotalScore;

    /// <summary>One line per part that is not 0: its translated label, ":  + " and the value.</summary>
    public readonly string GetFullString()
    {
        var sb = new StringBuilder();
        Append(sb, CompletionKey, CompletionScore);
        Append(sb, LivesKey, LivesScore);
        Append(sb, TimerKey, TimerScore);
        return sb.ToString();
    }

    static void Append(StringBuilder sb, string key, int value)
    {
        if (value == 0) return;
        // a missing translation (or no localization running) shows its key
        sb.Append(Core.Localization?.GetStringFormat(key) ?? key);
        sb.Append(":  + ");
        sb.Append(value.ToString(CultureInfo.InvariantCulture));
        sb.Append('\n');
    }

    public override readonly string ToString() => GetFullString();
}
