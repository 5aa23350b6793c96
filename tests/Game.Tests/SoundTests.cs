/*
 * Checks that SFXManager plays one clip at a time and drops a request made meanwhile, and that
 * audio listeners follow the stored sound setting both at the start and after a toggle.
 */
namespace Game.Tests;

public class SoundTests
{
    [Fact]
    public void A_clip_asked_for_while_another_plays_is_dropped()
    {
        using var t = new GameTestHost();
        var sfx = new GameObject("SFX").AddComponent<SFXManager>();
        sfx.audioSource = sfx.AddComponent<AudioSource>();
        sfx.gearUpDownAudio = AudioClip.Load("sounds/gear_shift");
        sfx.hitAudio = AudioClip.Load("sounds/hit");
        Assert.NotNull(sfx.gearUpDownAudio);

        sfx.PlayAudio(sfx.gearUpDownAudio);
        sfx.PlayAudio(sfx.hitAudio);
        Assert.Same(sfx.gearUpDownAudio, sfx.audioSource.Clip);
        Assert.True(sfx.audioSource.IsPlaying);
        t.Host.RunSeconds(sfx.gearUpDownAudio!.Length + 0.2);
        Assert.False(sfx.audioSource.IsPlaying); // the dropped hit was never queued

        // The interval is shorter than one frame of 1/60 s, so three frames are ample for the
        // stop.
        sfx.PlayThenStopAudioAfterInterval(sfx.hitAudio, 0.01f);
        Assert.True(sfx.audioSource.IsPlaying);
        t.Step(3);
        Assert.False(sfx.audioSource.IsPlaying);
    }

    /// <summary>
    /// Null stands for a key that was never stored and counts as on; 2 shows that any stored value
    /// but 1 is off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Listeners_follow_the_stored_sound_setting_from_the_start(int? stored, bool heard)
    {
        using var t = new GameTestHost();
        // Stored before the components exist, so they meet the setting at their start.
        if (stored is { } s) Settings.SetInt(UIMuteButton.SoundKey, s);
        var ears = new GameObject("Camera").AddComponent<AudioListener>();
        var more = new GameObject("More").AddComponent<AudioListener>();
        var manager = new GameObject("Audio").AddComponent<AudioManager>();
        manager.listeners.Add(ears);
        // The second route to a listener: AudioManager holds a list, SoundControl a single one.
        var single = new GameObject("Single").AddComponent<SoundControl>();
        single.listener = more;
        t.Step();
        Assert.Equal((heard, heard), (ears.Enabled, more.Enabled));

        var mute = new GameObject("Mute").AddComponent<UIMuteButton>();
        // Toggling inverts what was heard, so a stored 2, which counts as off, turns to on.
        mute.ToggleSound();
        Assert.Equal((!heard, !heard), (ears.Enabled, more.Enabled));
    }
}
