namespace Engine.Video;

/// <summary>Where a player shows its frames.</summary>
public enum VideoRenderMode
{
    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/> (nothing is shown without one).</summary>
    RenderTexture,
    /// <summary>Over the whole window.</summary>
    ScreenOverlay,
}

public enum VideoAudioOutput { None, Direct }

/// <summary>
/// Plays a video clip in real time: the desktop host draws a placeholder frame (the clip's name and a
/// progress bar) into the target. Giving it a clip or an address starts it when
/// <see cref="PlayOnAwake"/> is on (the default). At the end of the clip
/// <see cref="LoopPointReached"/> is raised; a looping player goes on from the start, another stops.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    [NonSerializedField] float time;
    [NonSerializedField] bool playing;
    [NonSerializedField] bool paused;
    VideoClip? clip;
    string? url;

    public bool PlayOnAwake { get; set; } = true;
    public bool IsLooping { get; set; }
    public float PlaybackSpeed { get; set; } = 1f;
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;
    public RenderTexture? TargetTexture { get; set; }
    public VideoAudioOutput AudioOutput { get; set; } = VideoAudioOutput.Direct;

    /// <summary>Raised at each end of the clip (also when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;
    public event Action<VideoPlayer>? Started;

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            url = null;
            Restart();
        }
    }

    /// <summary>A file path or file:// address; the clip's length comes from the file.</summary>
    public string? Url
    {
        get => url;
        set
        {
            url = value;
            clip = string.IsNullOrEmpty(value) ? null : VideoClip.FromUrl(value);
            Restart();
        }
    }

    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    /// <summary>Seconds into the clip.</summary>
    public float Time => time;
    public float Length => clip?.Length ?? 0f;
    /// <summary>0..1 through the clip.</summary>
    public float Progress => Length <= 0f ? 0f : MathX.Clamp01(time / Length);
    /// <summary>Times the clip reached its end.</summary>
    public int LoopCount { get; private set; }

    public void Play()
    {
        if (clip is null) { EngineLog.Warning("Video not played: it has no clip.", this); return; }
        if (paused) { paused = false; return; }
        if (playing) return;
        time = 0f;
        playing = true;
        Raise(Started);
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0f;
    }

    public override void OnEnable()
    {
        EffectsRegistry.Current.Videos.AddOnce(this);
        if (PlayOnAwake && clip is not null && !playing) Play();
    }

    public override void OnDisable()
    {
        EffectsRegistry.Current.Videos.Remove(this);
        Stop();
    }

    public override void Update()
    {
        if (!playing || paused || clip is null) return;
        time += Engine.Timing.Time.UnscaledDeltaTime * Math.Max(0f, PlaybackSpeed);
        if (time < clip.Length) return;
        LoopCount++;
        if (IsLooping) time %= clip.Length;
        else
        {
            time = clip.Length;
            playing = false;
        }
        Raise(LoopPointReached);
    }

    void Restart()
    {
        playing = false;
        paused = false;
        time = 0f;
        if (PlayOnAwake && clip is not null && !IsDestroyed && IsActiveAndEnabled) Play();
    }

    void Raise(Action<VideoPlayer>? handler)
    {
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { EngineLog.Error($"Video callback failed: {e}", this); }
    }
}
