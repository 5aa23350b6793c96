using Engine;

namespace Platform.Mediation;

/// <summary>
/// A phone's full-screen ad takes the app over: the game behind it is paused as if sent to the
/// background. While a card is up the game clock stands still and the application pause is raised,
/// as the desktop host does for a minimised window; closing the card restores both.
/// </summary>
internal sealed class FullScreenAdPause
{
    float savedTimeScale = 1f;
    bool active;

    public void Begin()
    {
        if (active) return;
        active = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        World.Current.RaisePause(true);
    }

    public void End()
    {
        if (!active) return;
        active = false;
        // a world being torn down has no game left to resume
        if (!World.IsRunning) return;
        Time.TimeScale = savedTimeScale;
        World.Current.RaisePause(false);
    }
}
