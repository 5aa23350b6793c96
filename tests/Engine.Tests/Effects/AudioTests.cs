/*
 * Checks audio from file parsing up to playback. The packaged sounds and hand-built byte arrays
 * exercise AudioClip; the playback tests step a host and watch an AudioSource, once without a
 * device and once through RecordingBackend, which keeps the last volume it was given. Page and Wav
 * build the Ogg and WAV bytes in memory, so malformed variants are made by cutting or mislabelling
 * them.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Effects;

public class AudioTests
{
    // the game's own sounds, as packaged next to the tests
    static TestHost Packaged() => new(o => o.AssetsPath = TestHost.PackagedAssets);

    /// <summary>
    /// Each row holds a clip path and the shortest and longest length in seconds it may have, so a
    /// sound can be re-edited within those bounds without touching the test.
    /// </summary>
    public static TheoryData<string, float, float> GameSounds() => new()
    {
        { "sounds/gear_shift", 0.2f, 0.5f },
        { "sounds/hit", 0.2f, 0.8f },
        { "sounds/level_win", 0.8f, 2f },
        { "sounds/level_fail", 0.8f, 2f },
        { "sounds/coin", 0.1f, 0.5f },
        { "sounds/button_press", 0.03f, 0.2f },
        { "sounds/engine_loop", 0.5f, 2f },
        { "sounds/countdown_beep", 0.1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void The_packaged_sounds_load(string path, float minLength, float maxLength)
    {
        using var host = Packaged();
        var clip = AudioClip.Load(path);
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, minLength, maxLength);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
    }

    [Fact]
    public void Without_a_device_sources_keep_time_silently_and_say_so_once()
    {
        using var host = Packaged();
        // Capture starts before the first source plays, so the message about silence is caught
        // whenever it is written.
        using var log = EngineLog.Capture();
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.ClipPath = "sounds/level_win"; // 1.3 s
        Assert.False(AudioSystem.Current.Backend.HasDevice);

        source.Play();
        Assert.True(source.IsPlaying);
        Time.TimeScale = 0f; // sound does not follow the game's time scale
        host.Step(60);
        Assert.True(source.IsPlaying);
        // 60 frames of 1/60 s are 1 s of sound although the game clock stands still; 20 more make
        // 1.33 s, past the end of the 1.3 s clip.
        Assert.InRange(source.Time, 0.95f, 1.05f);
        host.Step(20);
        Assert.False(source.IsPlaying);

        source.Pitch = 2f; // twice as fast: done in 0.65 s
        source.Play();
        // At double pitch 36 frames take 0.6 s and use up 1.2 s of the clip; 6 more bring it to
        // 1.4 s, past its end.
        host.Step(36);
        Assert.True(source.IsPlaying);
        host.Step(6);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(AudioClip.Load("sounds/coin"));
        Assert.True(source.IsPlaying);
        // Stop must end one-shots too, not just the clip set through ClipPath.
        source.Stop();
        Assert.False(source.IsPlaying);
        // Three sounds were started by now, yet the message may appear only once.
        Assert.Single(log.Lines, l => l.Message.Contains("sounds are silent", StringComparison.Ordinal));
    }

    [Fact]
    public void Loudness_follows_volume_mute_and_the_listeners()
    {
        var fake = new RecordingBackend();
        // The factory is set before the host is created so that the host's audio system picks up
        // the fake. It is static and would leak into other tests, hence the finally, which runs
        // after the host inside the try block has been disposed.
        AudioSystem.BackendFactory = () => fake;
        try
        {
            using var host = Packaged();
            var ears = new GameObject("Ears").AddComponent<AudioListener>();
            var source = new GameObject("Engine").AddComponent<AudioSource>();
            source.ClipPath = "sounds/engine_loop";
            source.Loop = true;
            source.Volume = 0.5f;
            source.Play();
            host.Step(1);
            Assert.Equal(0.5f, fake.Volume, 3);
            Assert.True(fake.Looping);

            ears.Enabled = false; // the game's sound switch turns every listener off
            // A changed volume is looked for only after a step, because the frame update passes it
            // on to the backend.
            host.Step(1);
            Assert.Equal(0f, fake.Volume);
            ears.Enabled = true;
            AudioListener.Muted = true;
            host.Step(1);
            Assert.Equal(0f, fake.Volume);
            AudioListener.Muted = false;
            host.Step(1);
            Assert.Equal(0.5f, fake.Volume, 3);

            // 180 frames are 3 s, while the packaged loop is at most 2 s long.
            host.Step(180); // a looping clip goes on past its length
            Assert.True(source.IsPlaying);
            source.GameObject.SetActive(false);
            Assert.False(source.IsPlaying);
            // Deactivation stops the voice at once, without a step. The count of exactly one also
            // shows that muting and the disabled listener only turned the voice down and did not
            // stop it.
            Assert.Equal(1, fake.Stopped);
        }
        finally { AudioSystem.BackendFactory = null; }
    }

    /// <summary>
    /// Each row fails at a different point: the 20-byte cut ends before the format fields, the
    /// 36-byte cut ends just before the "data" tag, and the Ogg row has the page signature but no
    /// Vorbis header.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "empty", [] },
        { "text", "hello, this is not a sound"u8.ToArray() },
        { "header only", Wav(channels: 1, bits: 16, rate: 22050, dataBytes: 0)[..20] },
        { "8 channels of 12 bits", Wav(channels: 8, bits: 12, rate: 22050, dataBytes: 100) },
        { "no data chunk", Wav(channels: 1, bits: 16, rate: 22050, dataBytes: 10)[..36] },
        { "Ogg but not Vorbis", "OggS\0\u0002"u8.ToArray().Concat(new byte[60]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unreadable_files_give_no_clip_and_a_warning(string name, byte[] bytes)
    {
        using var host = new TestHost();
        using var log = EngineLog.Capture();
        // The row name doubles as the file name, and each file gets the .wav extension, even the
        // one with Ogg content.
        var path = Path.Combine(host.Folder, name.Replace(' ', '_') + ".wav");
        File.WriteAllBytes(path, bytes);
        Assert.Null(AudioClip.FromFile(path));
        Assert.True(log.Contains("is not playable", LogLevel.Warning));
        // A missing file also gives null instead of an exception.
        Assert.Null(AudioClip.FromFile(Path.Combine(host.Folder, "missing.wav")));
    }

    [Fact]
    public void Ogg_vorbis_length_comes_from_the_last_page()
    {
        // identification page, then a last page whose granule is 66150 frames at 44.1 kHz = 1.5 s
        var id = new byte[30];
        // The identification header has its packet type in byte 0, the word "vorbis" in bytes 1 to
        // 6, the channel count in byte 11 and the sample rate from byte 12.
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), 44100);
        // The middle page has granule 0, so a reader that stopped at the second page would get a
        // length of 0 instead of 1.5 s.
        var file = Page(0, id).Concat(Page(0, new byte[10])).Concat(Page(66150, new byte[10])).ToArray();
        Assert.True(AudioClip.TryReadInfo(file, out var info, out var error), error);
        Assert.Equal("ogg", info.Format);
        Assert.Equal(2, info.Channels);
        Assert.Equal(1.5, info.Length, 6);
    }

    /// <summary>
    /// Builds a page with a single segment. Its length must fit in one byte and stay below 255,
    /// since 255 would mean that the packet goes on in another segment. Fields not written here,
    /// the checksum among them, stay zero.
    /// </summary>
    static byte[] Page(long granule, byte[] body)
    {
        var head = new byte[28];
        "OggS"u8.CopyTo(head);
        BinaryPrimitives.WriteInt64LittleEndian(head.AsSpan(6), granule);
        head[26] = 1;
        head[27] = (byte)body.Length;
        return head.Concat(body).ToArray();
    }

    /// <summary>
    /// Builds a 44-byte PCM header followed by zeroed samples. The size at offset 4 leaves out the
    /// first 8 bytes: 100 data bytes give an array of 144 and a stored size of 136.
    /// </summary>
    static byte[] Wav(int channels, int bits, int rate, int dataBytes)
    {
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Multiplying before dividing keeps odd bit depths exact: 8 channels of 12 bits are 96
        // bits, or 12 bytes a frame.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        return b;
    }

    sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Starts at -1, which no test expects, so a match proves that the backend was really given
        /// a volume.
        /// </summary>
        public float Volume = -1f;
        public bool Looping;
        public int Stopped;
        public bool HasDevice => true;
        /// <summary>
        /// All voices get the same handle, so the fake can follow only one sound at a time.
        /// </summary>
        public int Start(AudioClip clip, float volume, float pitch, bool loop) { Volume = volume; Looping = loop; return 1; }
        public void Set(int voice, float volume, float pitch) => Volume = volume;
        public void SetPaused(int voice, bool paused) { }
        public void Stop(int voice) => Stopped++;
        public void Tick() { }
        public void Dispose() { }
    }
}
