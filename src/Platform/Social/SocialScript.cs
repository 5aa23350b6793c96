namespace Platform.Social;

/// <summary>
/// The test's (or the desktop player's) control over the social-SDK stand-in: how many frames start-up
/// takes and what logins, Graph calls, shares and app requests answer. Queued answers are used first;
/// when the queue is empty the default applies, an error, as this build reaches no social network.
/// </summary>
public sealed class SocialScript
{
    public const string OfflineError = "The social network cannot be reached from this build.";

    readonly object gate = new();
    readonly Queue<SocialResult> results = new();

    /// <summary>Frames between the initialization call and its completion.</summary>
    public int InitFrames { get; set; } = 3;

    /// <summary>When set, initialization never completes.</summary>
    public bool HoldInitialization { get; set; }

    public SocialResult DefaultResult { get; set; } = SocialResult.Failure(OfflineError);

    public void Queue(params SocialResult[] answers)
    {
        lock (gate) foreach (var a in answers) results.Enqueue(a);
    }

    internal SocialResult Next()
    {
        lock (gate) return results.Count > 0 ? results.Dequeue() : DefaultResult;
    }
}
