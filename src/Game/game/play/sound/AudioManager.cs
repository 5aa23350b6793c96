namespace Game.Play.Sound;

/// <summary>Mutes by switching the scene's listeners off after the stored sound setting, and follows the sound switch.</summary>
public sealed class AudioManager : Behaviour
{
    public List<AudioListener> listeners = new();

    public static bool soundOn => UIMuteButton.soundOn;

    public override void Start()
    {
        UIMuteButton.onSoundChanged += CheckSound;
        CheckSound();
    }

    public void CheckSound()
    {
        bool on = soundOn;
        foreach (var listener in listeners)
            if (listener.IsAlive()) listener.Enabled = on;
    }

    public override void OnDestroy() => UIMuteButton.onSoundChanged -= CheckSound;
}
