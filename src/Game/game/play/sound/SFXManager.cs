using System.Collections;

namespace Game.Play.Sound;

/// <summary>
/// The level's sound effects, all through one source: a clip asked for while another plays is dropped,
/// not queued, so a hit during a gear-shift sound stays silent. The end of a level is the exception:
/// its win or fail clip cuts off whatever plays, as nothing after it matters more.
/// </summary>
public sealed class SFXManager : Behaviour
{
    public AudioClip? gearUpDownAudio;
    public AudioClip? hitAudio;
    public AudioClip? levelWinAudio;
    public AudioClip? levelFailAudio;
    public AudioClip? coinCollectionEffect;
    public AudioClip? buttonPressAudio;
    public AudioClip? countdownAudio;
    public AudioSource? audioSource;

    /// <summary>The scene's sound effects, if it has them.</summary>
    public static SFXManager? Find() => GameObject.FindObjectOfType<SFXManager>();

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

    public void PlayCoinAudio() => PlayAudio(coinCollectionEffect);

    /// <summary>One beat of the running-out clock.</summary>
    public void PlayCountdownAudio() => PlayAudio(countdownAudio);

    public void PlayLevelWinAudio() => PlayEnding(levelWinAudio);

    public void PlayLevelFailAudio() => PlayEnding(levelFailAudio);

    void PlayEnding(AudioClip? clip)
    {
        audioSource.OrNull()?.Stop();
        PlayAudio(clip);
    }
}
