using System.Collections;

namespace Game.Play.Sound;

/// <summary>
/// The level's sound effects, all through one source: a clip asked for while another plays is dropped,
/// not queued, so a hit during a gear-shift sound stays silent.
/// </summary>
public sealed class SFXManager : Behaviour
{
    public AudioClip? gearUpDownAudio;
    public AudioClip? hitAudio;
    public AudioClip? levelWinAudio;
    public AudioClip? levelFailAudio;
    public AudioClip? coinCollectionEffect;
    public AudioClip? buttonPressAudio;
    public AudioSource? audioSource;

    public void PlayAudio(AudioClip? clip)
    {
        if (!audioSource.IsAlive() || audioSource.IsPlaying) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    public void StopAudio(AudioClip? clip) => audioSource.OrNull()?.Stop();

    public void PlayThenStopAudioAfterInterval(AudioClip? clip, float waitTime) => StartRoutine(PlayThenStop(clip, waitTime));

    IEnumerator PlayThenStop(AudioClip? clip, float waitTime)
    {
        PlayAudio(clip);
        yield return new WaitForSeconds(waitTime);
        audioSource.OrNull()?.Stop();
    }

    public void PlayButtonClickAudio() => PlayAudio(buttonPressAudio);
}
