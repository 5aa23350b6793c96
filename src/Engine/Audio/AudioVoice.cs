namespace Engine.Audio;

/// <summary>One sound playing: a source's clip or one of its one-shots, timed by the engine.</summary>
sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip Clip = null!;
    public float VolumeScale;
    public bool Loop;
    public bool OneShot;
    public bool Paused;
    public double Position;
    public int Handle = -1;
    public float SentVolume = -1f;
    public float SentPitch = -1f;
    public bool Alive;
}
