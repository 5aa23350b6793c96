namespace App;

/// <summary>
/// A development aid until the world map's nodes open the replay question: once the first level of
/// the run has handed over, it opens the replay question for a level (or the rating prompt) over it.
/// </summary>
sealed class PromptOpener : Behaviour
{
    /// <summary>0-based level index whose replay question opens; -1 none.</summary>
    public int ReplayIndex = -1;
    public bool Rating;

    // once a run: a watched replay reloads the scene, and the question must not come back
    static bool opened;

    public void Set(int replayIndex, bool rating)
    {
        ReplayIndex = replayIndex;
        Rating = rating;
    }

    public override void Update()
    {
        if (opened || LevelStartManager.Current is not { ControlGiven: true } || LevelManager.instance is not { } manager) return;
        opened = true;
        if (ReplayIndex >= 0) UIReplayLevel.instance?.Show(ReplayIndex, manager.DisplayNumberOf(ReplayIndex));
        if (Rating) UIRatingScreen.instance?.Show(safe: true);
    }
}
