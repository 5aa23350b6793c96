namespace Game.Screens;

/// <summary>The sound switch of the settings: stored as "sound_enabled" (on exactly when 1); listeners hear each change.</summary>
public sealed class UIMuteButton : Behaviour
{
    public const string SoundKey = "sound_enabled";

    public Image? icon;
    public Sprite? soundOnIcon;
    public Sprite? soundOffIcon;

    /// <summary>Raised after every toggle; holds one empty listener so raising it needs no check.</summary>
    public static event Action onSoundChanged = delegate { };

    public static bool soundOn
    {
        get => Settings.GetInt(SoundKey, 1) == 1;
        set => Settings.SetInt(SoundKey, value ? 1 : 0);
    }

    public override void Start() => SetIcon();

    public void CheckSound() => SetIcon();

    public void SetIcon()
    {
        if (icon.IsAlive()) icon.Sprite = soundOn ? soundOnIcon : soundOffIcon;
    }

    /// <summary>Back to the one empty listener of a fresh process (tests).</summary>
    internal static void ResetListeners() => onSoundChanged = delegate { };

    public void ToggleSound()
    {
        soundOn = !soundOn;
        SetIcon();
        onSoundChanged();
    }
}
