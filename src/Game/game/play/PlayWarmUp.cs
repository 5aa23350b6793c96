namespace Game.Play;

/// <summary>
/// Makes, while a level loads, what play would otherwise make at its first use: the tween runner the
/// hand-over's fades need, the delayed-call runner, and the vibration device a pickup's buzz plays
/// on. Made in a play frame they would allocate there.
/// </summary>
public static class PlayWarmUp
{
    public static void Prepare()
    {
        _ = SimpleAnimation.Instance;
        _ = CInvoker.Instance;
        HapticsGate.EnsureInstalled();
    }
}
