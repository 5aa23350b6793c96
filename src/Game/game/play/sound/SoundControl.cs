/*
 * Switches one listener on or off by the sound setting, at start and again whenever the setting's
 * change event fires.
 */
namespace Game.Play.Sound;

/// <summary>The single-listener form of <see cref="AudioManager"/>.</summary>
public sealed class SoundControl : Behaviour
{
    public AudioListener? listener;

    public static bool soundOn => UIMuteButton.soundOn;

    public override void Start()
    {
        CheckSound();
        UIMuteButton.onSoundChanged += CheckSound;
    }

    public void CheckSound()
    {
        if (listener.IsAlive()) listener.Enabled = soundOn;
    }

    /// <summary>
    /// The event is static and would otherwise keep calling this object after its destruction.
    /// </summary>
    public override void OnDestroy() => UIMuteButton.onSoundChanged -= CheckSound;
}
