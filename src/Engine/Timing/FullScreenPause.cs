namespace Engine.Timing;

/// <summary>
/// A screen that takes the whole game over (a full-screen ad, the settings) pauses the game behind
/// it as if the app were sent to the background: the game clock stands still and the application
/// pause is raised, as the desktop host does for a minimised window. Each screen holds its own
/// instance; the game resumes, with the time scale it had set itself, only when the last one ends,
/// so an ad over the settings screen cannot start the game early or leave it frozen.
/// </summary>
public sealed class FullScreenPause
{
    // shared by every holder in one world; a new world starts unpaused
    static World? owner;
    static int holders;
    static float savedTimeScale = 1f;

    bool active;

    public bool IsActive => active;

    public void Begin()
    {
        if (active) return;
        active = true;
        var world = World.Current;
        if (!ReferenceEquals(owner, world)) { owner = world; holders = 0; }
        if (holders++ > 0) return;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        world.RaisePause(true);
    }

    public void End()
    {
        if (!active) return;
        active = false;
        // a world being torn down has no game left to resume
        if (!World.IsRunning || !ReferenceEquals(owner, World.Current)) return;
        if (--holders > 0) return;
        Time.TimeScale = savedTimeScale;
        World.Current.RaisePause(false);
    }
}
