namespace Platform.Consent;

/// <summary>
/// The test's control over the consent platform: answers queued in the player's place (used first,
/// one per request; with none queued the dialog asks the player), answers held back until released,
/// a wall-clock delay, and every answer delivered twice, as a platform that calls back twice would.
/// </summary>
public sealed class ConsentScript
{
    readonly object gate = new();
    readonly Queue<ConsentAnswer> answers = new();

    /// <summary>While set, answers wait for <see cref="ConsentPlatform.ReleaseHeld"/>.</summary>
    public bool Hold { get; set; }

    /// <summary>Wall-clock delay of every answer.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.Zero;

    /// <summary>Every answer reaches the listener twice.</summary>
    public bool AnswerTwice { get; set; }

    public void Queue(params ConsentAnswer[] queued)
    {
        lock (gate) foreach (var a in queued) answers.Enqueue(a);
    }

    public int Queued
    {
        get { lock (gate) return answers.Count; }
    }

    internal ConsentAnswer? Next()
    {
        lock (gate) return answers.Count > 0 ? answers.Dequeue() : null;
    }
}
