/*
 * Plays levels against an audio backend that logs voices instead of sounding them, then checks
 * which clips were started, how often and how loud. xUnit builds a new instance of the class for
 * each test case, so a case begins with an empty log. The constructor hands that log to the static
 * AudioSystem.BackendFactory before a test creates its LevelFixture, and Dispose clears the
 * factory so that it does not reach into later tests. The tests drive the level through the
 * fixture and read the log between steps.
 */
using System.Numerics;

namespace Game.Tests.Play;

/// <summary>What a level sounds like, heard through a backend that writes down every voice it is asked for.</summary>
public sealed class LevelSoundTests : IDisposable
{
    /// <summary>
    /// A voice's number is its index in Started. That list only grows, so a number is not given out
    /// twice, and a clip found in the list leads straight to its entry in Volume.
    /// </summary>
    sealed class Recorder : IAudioBackend
    {
        public readonly List<(string Clip, bool Loop)> Started = new();
        public readonly Dictionary<int, float> Volume = new();
        public bool HasDevice => true;

        public int Start(AudioClip clip, float volume, float pitch, bool loop)
        {
            Started.Add((clip.Name, loop));
            Volume[Started.Count - 1] = volume;
            return Started.Count - 1;
        }

        public void Set(int voice, float volume, float pitch) => Volume[voice] = volume;
        public void SetPaused(int voice, bool paused) { }
        /// <summary>
        /// Only the volume goes; the entry in Started stays. Count therefore still includes voices
        /// that have ended, while Loudest leaves them out.
        /// </summary>
        public void Stop(int voice) => Volume.Remove(voice);
        public void Tick() { }
        public void Dispose() { }

        public int Count(string clip) => Started.Count(s => s.Clip == clip);

        /// <summary>The loudest voice still sounding.</summary>
        public float Loudest => Volume.Count == 0 ? 0f : Volume.Values.Max();
    }

    readonly Recorder heard = new();

    public LevelSoundTests() => AudioSystem.BackendFactory = () => heard;

    public void Dispose() => AudioSystem.BackendFactory = null;

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_sound_setting_mutes_a_level_from_its_first_frame_and_the_switch_turns_it_back(int? stored, bool on)
    {
        using var f = new LevelFixture(() =>
        {
            Settings.SetInt("Level", 2);
            // With null the key is left unset, and that case expects sound: a player who has
            // stored nothing hears the game.
            if (stored is { } s) Settings.SetInt(UIMuteButton.SoundKey, s);
        });
        f.Steps(1);
        Assert.Equal(on, AudioSystem.Current.IsHeard);
        Assert.True(f.RunToControl());
        f.Steps(2);
        DashboardGearControl.gearButton!.Drive(); // a shift: its sound, and the engine runs
        f.Steps(30);
        // Both clips are started in the muted case too. Muting shows in the volume of the voices,
        // not in voices that are missing.
        Assert.Equal((1, 1), (heard.Count("gear_shift"), heard.Count("engine_loop")));
        Assert.Equal(on, heard.Loudest > 0f);

        var mute = new GameObject("Mute").AddComponent<UIMuteButton>();
        mute.ToggleSound();
        f.Steps(2);
        // The expectation is now reversed: a case that began muted must be audible within two
        // frames, and one that began audible must have no voice above zero.
        Assert.Equal(!on, AudioSystem.Current.IsHeard);
        Assert.Equal(!on, heard.Loudest > 0f);
    }

    [Fact]
    public void A_won_level_sounds_its_engine_its_coins_and_its_win()
    {
        using var f = LevelFixture.AtLevel(4);
        f.Play("levels/level_04");
        // the intro is quiet up to the bonus offer, which the drive takes as it begins
        Assert.True(f.RunUntil(() => UIBonusLevel.instance?.isVisible == true, 20));
        Assert.Equal(0, heard.Count("engine_loop"));
        Assert.True(f.RunToControl());
        Assert.True(f.RunUntil(() => f.Ended, 120));
        Assert.True(CollectableCollection.PersistentCoinCount > 0);
        Assert.Contains(("engine_loop", true), heard.Started);
        Assert.True(heard.Count("coin") >= 1);
        Assert.Equal(1, heard.Count("level_win"));
        Assert.Equal(0, heard.Count("level_fail"));
        f.Seconds(4);
        Assert.True(f.Won);
        // the engine fell silent with the end of the level and did not start again
        Assert.Equal(1, heard.Count("engine_loop"));
        // The index of the first engine_loop entry is also its voice number. A missing key means
        // the voice was stopped, not merely turned down to zero.
        Assert.False(heard.Volume.ContainsKey(heard.Started.FindIndex(s => s.Clip == "engine_loop")));
    }

    /// <summary>
    /// The pointer arrives a frame before the press, and the press and the release each get frames
    /// of their own, so the game sees three separate states and not one jump.
    /// </summary>
    static void Tap(LevelFixture f, Vector2 at)
    {
        f.Host.Input.SetPointer(at);
        f.Steps(1);
        f.Host.Input.SetButton(0, true);
        f.Steps(3);
        f.Host.Input.SetButton(0, false);
        f.Steps(1);
    }

    [Fact]
    public void A_button_clicks_the_last_seconds_beep_once_each_and_the_time_out_sounds_the_fail()
    {
        using var f = LevelFixture.AtLevel(3);
        Assert.True(f.RunToControl());
        f.Seconds(1.1); // the menu is in
        var cog = GameObject.Find(SettingsLayout.ButtonName)!.GetComponent<Button>()!;
        Tap(f, ((RectTransform)cog.Transform).ScreenCenter);
        Assert.Equal(1, heard.Count("button_press"));
        f.Host.Input.SetKey(Key.Escape, true);
        f.Steps(1);
        f.Host.Input.SetKey(Key.Escape, false);
        f.Steps(2);

        UIManager.RaiseWheelPressed();
        f.Steps(2);
        // Two seconds from 12.5 leave about 10.5, just short of the first beep, so the count must
        // still be 0. The rest of the countdown then passes 10 down to 1, which makes ten beeps.
        f.Player.GameTimer = 12.5f;
        f.Seconds(2);
        Assert.Equal(0, heard.Count("countdown_beep"));
        Assert.True(f.RunUntil(() => f.Ended, 15));
        Assert.Equal(10, heard.Count("countdown_beep")); // 10, 9, ... 1
        Assert.Equal(1, heard.Count("level_fail"));
        Assert.Equal(0, heard.Count("level_win"));
    }
}
