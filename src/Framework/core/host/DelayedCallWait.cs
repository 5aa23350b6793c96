using System.Collections;

namespace Quarnel.Engine;

/// <summary>
/// Waits by adding each frame's time step divided by the duration until the sum reaches 1, so the
/// earliest end is one frame after the start. A duration of 0 or less ends at the next frame, also
/// while the game clock stands still.
/// </summary>
sealed class DelayedCallWait(float duration, bool realtime) : IEnumerator
{
    float progress;
    bool started;

    public object? Current => null;

    public bool MoveNext()
    {
        if (duration <= 0f)
        {
            if (started)
                return false;
            started = true;
            return true;
        }
        var step = (realtime ? Time.UnscaledDeltaTime : Time.DeltaTime) / duration;
        if (!started)
        {
            started = true;
            progress = step;
            return true;
        }
        if (progress >= 1f)
            return false;
        progress += step;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
