/*
 * Checks video playback as a clock over a clip's length, without decoding any picture. The helpers
 * build a tiny MP4 with only the boxes needed to read a duration; the tests hand its address to a
 * VideoPlayer or VideoClip and step the host at 60 frames a second.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Effects;

public class VideoTests
{
    [Fact]
    public void A_player_plays_its_clip_for_its_length_and_raises_the_end_once_per_round()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.Folder, "promo.mp4");
        // 1200 units at 600 a second are 2 s, or 120 frames.
        File.WriteAllBytes(path, Mp4(timescale: 600, duration: 1200)); // 2 s
        var target = new RenderTexture(256, 256);
        var player = new GameObject("Square").AddComponent<VideoPlayer>();
        player.TargetTexture = target;
        int ends = 0;
        player.LoopPointReached += p => ends++;
        player.Url = new Uri(path).AbsoluteUri; // playing starts when it is given the address
        Assert.True(player.IsPlaying);
        Assert.Equal(2f, player.Length, 3);
        Assert.Equal("promo", player.Clip!.Name);

        Time.TimeScale = 0f; // videos run in real time
        host.Step(60);
        Assert.InRange(player.Progress, 0.49f, 0.51f);
        // Frame 121 in all, one past the end, to allow for rounding.
        host.Step(61);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Progress);

        player.IsLooping = true;
        player.Play();
        // 250 frames hold two full rounds, ending near 120 and 240, which adds two ends to the
        // first.
        host.Step(250);
        Assert.Equal(3, ends);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Files_without_a_readable_length_play_for_the_default_length()
    {
        using var host = new TestHost();
        using var log = EngineLog.Capture();
        var junk = Path.Combine(host.Folder, "junk.mp4");
        File.WriteAllText(junk, "not a video");
        Assert.Equal(VideoClip.DefaultLength, VideoClip.FromUrl(junk).Length);
        Assert.True(log.Contains("no MP4 length", LogLevel.Warning));
        Assert.Equal(VideoClip.DefaultLength, VideoClip.FromUrl("https://127.0.0.1/ad.mp4").Length);
        Assert.Equal(VideoClip.DefaultLength, VideoClip.FromUrl(Path.Combine(host.Folder, "gone.mp4")).Length);
        // The ftyp box takes 16 bytes and free 24, so 40 bytes stop exactly before moov.
        using var truncated = new MemoryStream(Mp4(600, 1200)[..40]);
        Assert.False(Mp4Header.TryReadDuration(truncated, out _));
    }

    /// <summary>
    /// In a version 0 mvhd body the timescale lies at byte 12 and the duration at 16, both
    /// big-endian.
    /// </summary>
    static byte[] Mp4(uint timescale, uint duration)
    {
        var ftyp = Box("ftyp", new byte[8]);
        var mvhd = new byte[100];
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(12), timescale);
        BinaryPrimitives.WriteUInt32BigEndian(mvhd.AsSpan(16), duration);
        var moov = Box("moov", Box("mvhd", mvhd));
        return ftyp.Concat(Box("free", new byte[16])).Concat(moov).ToArray();
    }

    /// <summary>
    /// The size counts its own 8 header bytes. The type must have four characters, since the body
    /// starts at byte 8.
    /// </summary>
    static byte[] Box(string type, byte[] body)
    {
        var b = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)b.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(b, 4);
        body.CopyTo(b, 8);
        return b;
    }
}
