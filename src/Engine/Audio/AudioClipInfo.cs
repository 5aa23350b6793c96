namespace Engine.Audio;

/// <summary>What a sound file's header says: its encoding, channels, rate and length in frames.</summary>
public readonly record struct AudioClipInfo(string Format, int Channels, int SampleRate, long Frames, int BitsPerSample)
{
    public double Length => SampleRate <= 0 ? 0 : (double)Frames / SampleRate;
}
