namespace Engine.Audio;

/// <summary>
/// The player's ears. Sound is heard while at least one listener is enabled on an active object;
/// switching every listener off mutes the game (the sound setting does exactly that).
/// </summary>
public sealed class AudioListener : Behaviour
{
    public override void OnEnable() => AudioSystem.Current.Listeners.AddOnce(this);
    public override void OnDisable() => AudioSystem.Current.Listeners.Remove(this);

    /// <summary>The global switch over all listeners.</summary>
    public static bool Muted
    {
        get => AudioSystem.Current.Muted;
        set => AudioSystem.Current.Muted = value;
    }

    public static float Volume
    {
        get => AudioSystem.Current.MasterVolume;
        set => AudioSystem.Current.MasterVolume = Math.Clamp(value, 0f, 1f);
    }
}
