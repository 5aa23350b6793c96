namespace Game.Screens;

/// <summary>The haptics switch of the settings: stored as "haptics_enabled" (on exactly when 1), read at every typed haptic.</summary>
public sealed class UIHapticsButton : Behaviour
{
    public const string HapticsKey = "haptics_enabled";

    public Image? icon;
    public Sprite? hapticsOnIcon;
    public Sprite? hapticsOffIcon;

    public static bool hapticsOn
    {
        get => Settings.GetInt(HapticsKey, 1) == 1;
        set => Settings.SetInt(HapticsKey, value ? 1 : 0);
    }

    public override void Start() => SetIcon();

    public void SetIcon()
    {
        if (icon.IsAlive()) icon.Sprite = hapticsOn ? hapticsOnIcon : hapticsOffIcon;
    }

    public void ToggleHaptics()
    {
        hapticsOn = !hapticsOn;
        SetIcon();
    }
}
