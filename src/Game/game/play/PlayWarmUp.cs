namespace Game.Play;

/// <summary>
/// Makes, while a level loads, what play would otherwise make at its first use: the tween runner the
/// hand-over's fades need, the delayed-call runner, the vibration device a pickup's buzz plays on,
/// and the sound device. Made in a play frame they would allocate there.
/// </summary>
public static class PlayWarmUp
{
    public static void Prepare()
    {
        _ = SimpleAnimation.Instance;
        _ = CInvoker.Instance;
        HapticsGate.EnsureInstalled();
    }

    /// <summary>
    /// Opens the sound device, which the first sound would otherwise do (the engine's, at the first
    /// steer). Called during the intro rather than at the load, so the first frame does not wait for it.
    /// </summary>
    public static void PrepareSound() => _ = AudioSystem.Current.Backend;
}
